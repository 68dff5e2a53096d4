/*
 * Feeds dissolve vote states to a headless client and reads back the window they produce: asker,
 * rows, buttons, countdown and hint. The constructor sets a three-seat room directly, with the
 * local player in seat 1, so names and the player's own answer can be resolved without entering a
 * table. States normally arrive through Vote, which pushes them over the link and steps frames;
 * replies to the player's own answer go through the scene's Answer. A breaker of -1 closes the
 * vote. The last tests open the wei warning and the same-address window by hand, with AnswerLog
 * recording what the former calls back.
 */
using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Tests.Table;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Decisions;

/// <summary>The dissolve vote window built from each state the server sends, and the two small windows nothing opens.</summary>
public sealed class DissolveVoteTests : IDisposable
{
    const string Window = "Canvas/window/BreakDeskBoard/board/";

    readonly DecisionScene scene = new();

    public DissolveVoteTests()
    {
        var room = new RoomMessage { MySeat = 1, Players = [RoomMessage.Player(0, name: "甲"), RoomMessage.Player(1, name: "乙"), RoomMessage.Player(2, name: "丙")] };
        scene.Stage.TableState().Room = new Room(room.Build().GetObject("room"), 1, [], new SelectBoard(null), []);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Both arrays are indexed by seat: selects tells whether a seat has answered, chooses what it
    /// answered. With chooses true, false, false and selects true, true, false, seat 0 agreed, seat
    /// 1 refused and seat 2 is still choosing. The outer object wraps the state under breakboard,
    /// as the message carries it.
    /// </summary>
    static TypedObject State(int breaker, int left, bool[] chooses, bool[] selects, string words = "超时未选择视为同意") =>
        new TypedObject().PutObject("breakboard", new TypedObject().PutInt("seat", breaker).PutInt("left", left)
            .PutBoolArray("chooses", chooses).PutBoolArray("selects", selects).PutUtfString("words", words));

    /// <summary>A state from the server, handed out inside a frame as the link does.</summary>
    void Vote(TypedObject state)
    {
        scene.Link.Push("GHZBreakBoard", state);
        scene.Stage.Step(3);
    }

    string Shown(string path) => scene.Stage.Find(Window + path).GetComponent<Text>()!.PlainText;

    /// <summary>
    /// The first child of players is not a seat's row, so it is skipped; after that the index is
    /// the seat. Dead rows are left out.
    /// </summary>
    string[] Rows() =>
        [.. scene.Stage.Find(Window + "players").Children.Skip(1).Where(c => c.Alive).Select(r => r.FindChild("Text")!.GetComponent<Text>()!.PlainText)];

    [Fact]
    public void A_state_shows_the_asker_the_text_the_rows_and_counts_down_whole_seconds()
    {
        Vote(State(0, 3, [true, false, false], [true, false, false]));

        Assert.Equal("玩家 甲 申请解散房间", Shown("player/Text"));
        Assert.Equal("超时未选择视为同意", Shown("title"));
        Assert.Equal(["甲  选择了同意", "乙  选择中", "丙  选择中"], Rows());
        Assert.True(scene.Stage.Find(Window + "noselect").ActiveInHierarchy);
        Assert.False(scene.Stage.Find(Window + "selected").ActiveSelf);
        // Three frames have already run in Vote and the label still reads 3: a number drops only
        // once a whole second has passed.
        Assert.Equal("(3)", Shown("countdown"));

        scene.Stage.Step(HeadlessStage.FramesPerSecond);
        Assert.Equal("(2)", Shown("countdown"));
        // Five seconds run with only two left, so this also shows that the count stops at 0
        // instead of going negative.
        scene.Stage.Step(5 * HeadlessStage.FramesPerSecond);
        Assert.Equal("(0)", Shown("countdown"));
        // The vote's end is the server's: the window stays.
        Assert.True(scene.Stage.Windows().IsAlive(DissolveVoteWindow.WindowName));
    }

    [Fact]
    public void The_countdown_of_a_full_five_minutes_stays_off_the_board_s_frame()
    {
        Vote(State(0, 300, [true, false, false], [true, false, false]));

        var board = scene.Stage.Find("Canvas/window/BreakDeskBoard/board").WorldRect;
        var countdown = scene.Stage.Find(Window + "countdown");
        // World units per layout unit, taking the board as 540 wide: drawn 270 wide, it gives 0.5,
        // and the 40-unit frame measures 20.
        var text = countdown.GetComponent<Text>()!;
        // Right-aligned: the text ends at the label's right edge; the frame is 40 units wide, as the dialogs' margins.
        var unit = board.Width / 540;
        Assert.Equal("(300)", text.PlainText);
        Assert.True(countdown.WorldRect.XMax <= board.XMax - 40 * unit, $"ends at {countdown.WorldRect.XMax}, the frame at {board.XMax - 40 * unit}");
        var heading = scene.Stage.Find(Window + "heading").GetComponent<Text>()!;
        // The countdown's left edge is its right edge less the text's own width; the heading's
        // right edge is its centre plus half its text width. The text widths are used because a
        // label's rectangle can be wider than what it shows.
        Assert.True(countdown.WorldRect.XMax - text.PreferredWidth * unit > heading.Element.WorldRect.Center.X + heading.PreferredWidth * unit / 2,
            "the countdown runs into the heading");
    }

    [Fact]
    public void A_negative_time_shows_0_and_never_counts()
    {
        Vote(State(2, -7, [false, false, true], [false, false, true]));

        Assert.Equal("(0)", Shown("countdown"));
        scene.Stage.Step(3 * HeadlessStage.FramesPerSecond);
        Assert.Equal("(0)", Shown("countdown"));
    }

    [Theory]
    [InlineData(true, "乙  选择了同意")]
    [InlineData(false, "乙  选择了不同意")]
    public void A_player_who_has_answered_sees_no_buttons_and_his_answer_in_his_row(bool agreed, string row)
    {
        // Seat 1 is the local player. Its selects flag is true in both cases and only chooses
        // varies, so the buttons must hide for a refusal just as for an agreement.
        Vote(State(0, 200, [true, agreed, false], [true, true, false]));

        Assert.False(scene.Stage.Find(Window + "noselect").ActiveSelf);
        Assert.True(scene.Stage.Find(Window + "selected").ActiveInHierarchy);
        Assert.Equal(row, Rows()[1]);
    }

    [Fact]
    public void Every_update_rebuilds_the_window_so_there_are_never_more_rows_than_seats()
    {
        Vote(State(0, 200, [true, false, false], [true, false, false]));
        Vote(State(0, 190, [true, false, true], [true, false, true]));
        // This state carries four answers for three seats; the surplus one must not produce a row.
        Vote(State(0, 180, [true, false, true, true], [true, false, true, true]));

        Assert.Equal(["甲  选择了同意", "乙  选择中", "丙  选择了同意"], Rows());
        Assert.Equal("(180)", Shown("countdown"));
        Assert.Single(scene.Stage.Find("Canvas/window").Children, c => c.Alive && c.Name == DissolveVoteWindow.WindowName);
    }

    [Fact]
    public void A_closing_state_closes_an_open_window_and_opens_none()
    {
        // The first closing state comes with no window open and empty arrays, the later one with a
        // window to close; neither may log an error.
        Vote(State(-1, 0, [], []));
        Assert.False(scene.Stage.Windows().IsAlive(DissolveVoteWindow.WindowName));

        Vote(State(0, 200, [true, false, false], [true, false, false]));
        Vote(State(-1, 0, [false, false, false], [false, false, false]));
        Assert.False(scene.Stage.Windows().IsAlive(DissolveVoteWindow.WindowName));
        Assert.Empty(scene.Log.Errors);
    }

    [Theory]
    [InlineData(new[] { true, true, false }, new[] { true, true, true }, "玩家 丙 不同意解散房间")]
    [InlineData(new[] { true, false, true }, new[] { true, true, true }, null)] // the local player refused: he knows
    [InlineData(new[] { true, true, true }, new[] { true, true, true }, null)] // everyone agreed: the room ends
    [InlineData(new bool[0], new bool[0], null)] // a closing state without the answers
    public void A_vote_that_ends_at_a_refusal_tells_the_others_who_refused(bool[] chooses, bool[] selects, string? hint)
    {
        // The window has to be open first, so that the closing state below ends a vote the player
        // was watching. In the first case seat 2 has answered and not agreed, which is why the
        // hint names 丙.
        Vote(State(0, 200, [true, false, false], [true, false, false]));

        Vote(State(-1, 0, chooses, selects));

        Assert.False(scene.Stage.Windows().IsAlive(DissolveVoteWindow.WindowName));
        Assert.Equal(hint, scene.Hint);
    }

    [Fact]
    public void Agreeing_sends_the_answer_and_the_reply_s_state_rebuilds_or_closes_the_window()
    {
        Vote(State(0, 200, [true, false, false], [true, false, false]));

        scene.Stage.Click(Window + "noselect/yes");
        var sent = Assert.Single(scene.Sent("GHZBreakBoard"));
        Assert.True(sent.GetBool("choose"));

        // The reply is a state with success added beside breakboard, so it refreshes the window
        // like a broadcast: the local row changes and the buttons go.
        scene.Answer("GHZBreakBoard", State(0, 199, [true, true, false], [true, true, false]).PutBool("success", true));
        Assert.Equal(["甲  选择了同意", "乙  选择了同意", "丙  选择中"], Rows());
        Assert.False(scene.Stage.Find(Window + "noselect").ActiveSelf);

        scene.Message("GHZBreakBoard", State(-1, 0, [], []));
        scene.Stage.Step();
        Assert.False(scene.Stage.Windows().IsAlive(DissolveVoteWindow.WindowName));
    }

    [Fact]
    public void A_refused_answer_shows_the_reason_and_leaves_the_window_as_it_was()
    {
        Vote(State(0, 200, [true, false, false], [true, false, false]));

        scene.Stage.Click(Window + "noselect/no");
        Assert.False(Assert.Single(scene.Sent("GHZBreakBoard")).GetBool("choose"));
        scene.Answer("GHZBreakBoard", DecisionScene.Refusal("没有正在进行的投票"));

        Assert.Equal("没有正在进行的投票", scene.Hint);
        // The buttons stay up, so the player can answer again after the refusal.
        Assert.True(scene.Stage.Find(Window + "noselect").ActiveInHierarchy);
        Assert.Equal(["甲  选择了同意", "乙  选择中", "丙  选择中"], Rows());
    }

    [Fact]
    public void A_vote_running_when_the_table_opens_brings_its_window()
    {
        var entry = new RoomMessage { Hand = [1, 2, 3] }.Build();
        // Here the state sits inside the room object, so the inner breakboard is taken out of its
        // wrapper first. This entry replaces the constructor's room, hence the default name 玩家2.
        entry.GetObject("room")!.PutObject("breakboard", State(2, 100, [false, false, true], [false, false, true]).GetObject("breakboard")!);
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(entry);
        scene.Stage.Step(2);

        Assert.True(scene.Stage.Windows().IsAlive(DissolveVoteWindow.WindowName));
        Assert.Equal("玩家 玩家2 申请解散房间", Shown("player/Text"));
    }

    /// <summary>
    /// Cards 1 and 20 are the ends of the range that has names; 0 and 21 lie just outside it and
    /// fall back to the words for "this card".
    /// </summary>
    [Theory]
    [InlineData(1, "有人偎了小一\n打出后本盘内你将不能再吃和碰")]
    [InlineData(20, "有人偎了大十\n打出后本盘内你将不能再吃和碰")]
    [InlineData(0, "有人偎了这张牌\n打出后本盘内你将不能再吃和碰")]
    [InlineData(21, "有人偎了这张牌\n打出后本盘内你将不能再吃和碰")]
    public void The_wei_warning_names_the_card_and_answers_whoever_opened_it(int card, string text)
    {
        var (asker, answers) = Answers();
        WeiWarning.Open(card, asker, answers.Answer);
        scene.Stage.Step();

        Assert.Equal(text, scene.Stage.Find("Canvas/window/FPF/weitip/txt").GetComponent<Text>()!.Content);
        scene.Stage.Click("Canvas/window/FPF/weitip/no");
        scene.Stage.Step();
        // Comparing the whole list proves that the callback ran exactly once, with false for the
        // no button.
        Assert.Equal([false], answers.Answers);
        Assert.False(scene.Stage.Windows().IsAlive(WeiWarning.WindowName));
    }

    [Fact]
    public void The_same_address_window_sends_nothing_and_waits_after_an_answer()
    {
        var window = scene.Stage.Windows().Window(SameAddressWindow.WindowName)!;
        scene.Stage.Step();
        scene.Stage.Click("Canvas/window/sameip/panel/yes");
        // The test calls this itself after the click. It puts the waiting text up and disables
        // both buttons, while the window stays open.
        window.GetComponent<SameAddressWindow>()!.WaitForOthers();
        scene.Stage.Step();

        Assert.Empty(scene.SentNames);
        Assert.Equal("等待其他人选择", scene.Stage.Find("Canvas/window/sameip/panel/txt").GetComponent<Text>()!.Content);
        Assert.False(scene.Stage.Find("Canvas/window/sameip/panel/yes").GetComponent<Button>()!.Interactable);
        Assert.False(scene.Stage.Find("Canvas/window/sameip/panel/no").GetComponent<Button>()!.Interactable);
    }

    (Element, AnswerLog) Answers()
    {
        // The log is a component of an element added to the stage, so the warning gets a live
        // asker along with the callback.
        var element = new Element("asker");
        var log = element.AddComponent<AnswerLog>();
        scene.Stage.AddRoot(element);
        return (element, log);
    }
}

/// <summary>
/// Keeps every answer in the order received instead of just the last, so a callback that ran twice
/// would show up as a second item.
/// </summary>
public sealed class AnswerLog : Behaviour
{
    public List<bool> Answers { get; } = [];

    public void Answer(bool yes) => Answers.Add(yes);
}
