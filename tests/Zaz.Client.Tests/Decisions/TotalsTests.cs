/*
 * Checks the final totals window, which these tests reach by pushing a GHZResult message whose
 * "big" flag is set, not by opening it directly. The constructor fixes the clock, Line builds one
 * seat's entry, and Open stores a room with three named players, pushes the result and steps
 * frames until the window can be read. Panel, Score, Winner and Text look up parts of the open
 * window, so they work only after Open.
 */
using Zaz.Client.Decisions;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Tests.Table;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Decisions;

/// <summary>
/// The final totals: per-seat panels, the best-total mark, the best round, the round-by-round table, the room
/// line, who dissolved it, and a hint that leaves every score readable.
/// </summary>
public sealed class TotalsTests : IDisposable
{
    const string Window = "Canvas/main/GhoTotal/";

    readonly DecisionScene scene = new();

    /// <summary>
    /// The 59 seconds are there to show that the time is cut to the minute and not rounded:
    /// 21:05:59 must read 21:05.
    /// </summary>
    public TotalsTests() => scene.Stage.ClientPlatform().LocalNow = () => new DateTime(2026, 3, 7, 21, 5, 59);

    public void Dispose()
    {
        scene.Dispose();
    }

    /// <summary>
    /// The total goes into "score", and the per-round scores into a separate "scores" array. The
    /// round's own names and points stay empty because this window is tested on the totals.
    /// </summary>
    static TypedObject Line(int seat, int total, int wins = 0, string[]? names = null, int[]? counts = null, int[]? rounds = null) => new TypedObject()
        .PutInt("seat", seat).PutIntArray("cards", []).PutInt("xi", 0).PutInt("fen", 0).PutInt("score", total)
        .PutUtfStringArray("names", []).PutIntArray("nums", [])
        .PutUtfStringArray("totalnames", names ?? []).PutIntArray("totalnums", counts ?? []).PutInt("times", wins)
        .PutIntArray("scores", rounds ?? []).PutObjectArray("huas", []);

    /// <summary>
    /// A breakseat of int.MinValue leaves the key out of the message, which is a different case
    /// from sending -1; both have to be read as nobody having dissolved the room.
    /// </summary>
    void Open(int breakseat, params TypedObject[] lines)
    {
        var result = new TypedObject().PutInt("seat", -1).PutBool("small", false).PutBool("big", true)
            .PutIntArray("cards", []).PutObjectArray("players", lines);
        if (breakseat != int.MinValue) result.PutInt("breakseat", breakseat);
        var room = new RoomMessage { Id = 246810, Round = 8, Players = [RoomMessage.Player(0, 100123, "甲"), RoomMessage.Player(1, 100456, "乙"), RoomMessage.Player(2, 100789, "丙")] };
        // The room must be in the table state before the result is pushed, since names, ids and
        // the room line are expected from it. The local player sits at seat 1.
        scene.Stage.TableState().Room = new Room(room.Build().GetObject("room"), 1, [], new SelectBoard(null), []);
        // The room's end, handed out inside a frame as the link does.
        scene.Link.Push("GHZResult", result);
        scene.Stage.Step(4);
    }

    Element Panel(int seat) => scene.Stage.Find(Window + "players/" + seat);

    /// <summary>
    /// Returns the component and not its string, because tests compare the colour as well as the
    /// content.
    /// </summary>
    Text Score(int seat) => Panel(seat).Find("score/Text")!.GetComponent<Text>()!;

    bool Winner(int seat) => Panel(seat).FindChild("winner")!.ActiveSelf;

    string Text(string path) => scene.Stage.Find(Window + path).GetComponent<Text>()!.Content;

    /// <summary>
    /// The mark goes to everyone who equals the best total, not to the first one found: 12, 12 and
    /// -24 gives two winners.
    /// </summary>
    [Fact]
    public void Two_players_tied_on_the_best_positive_total_both_get_the_mark()
    {
        Open(int.MinValue, Line(0, 12), Line(1, 12), Line(2, -24));

        Assert.Equal([true, true, false], new[] { 0, 1, 2 }.Select(Winner));
        Assert.Equal(FinalTotalsWindow.Yellow, Score(0).Color);
        Assert.Equal(FinalTotalsWindow.Yellow, Score(1).Color);
        Assert.NotEqual(FinalTotalsWindow.Yellow, Score(2).Color);
        Assert.Equal(["12", "12", "-24"], new[] { 0, 1, 2 }.Select(s => Score(s).Content));
    }

    /// <summary>
    /// The third number is negated when the line is built, so the rows stand for 0, 0, 0, then -3,
    /// 0, -3, then -1, -1, -2. In the first two the best total is 0, which is still not enough for
    /// a mark.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-3, 0, 3)]
    [InlineData(-1, -1, 2)]
    public void When_no_total_is_above_0_nobody_is_marked_and_nothing_is_yellow(int a, int b, int c)
    {
        Open(int.MinValue, Line(0, a), Line(1, b), Line(2, -c));

        Assert.Equal([false, false, false], new[] { 0, 1, 2 }.Select(Winner));
        Assert.All(new[] { 0, 1, 2 }, s => Assert.NotEqual(FinalTotalsWindow.Yellow, Score(s).Color));
    }

    /// <summary>
    /// A win count above 0 is coloured red and 0 stays plain. Seat 1 has no patterns, so its list
    /// must hold no living child, hidden or not.
    /// </summary>
    [Fact]
    public void A_panel_shows_the_player_wins_and_pattern_counts_and_the_room_line_its_number_rounds_and_time()
    {
        Open(int.MinValue, Line(0, 30, wins: 3, names: ["自摸", "红胡"], counts: [2, 1]), Line(1, 0), Line(2, -30));
        scene.Stage.Step(2);

        Assert.Equal("甲", Panel(0).Find("name/Text")!.GetComponent<Text>()!.PlainText);
        Assert.Equal("100123", Panel(0).FindChild("id")!.GetComponent<Text>()!.Content);
        Assert.Equal("胡牌次数 <color=red>3</color> 次", Panel(0).Find("info/window/layout/hu")!.GetComponent<Text>()!.Content);
        Assert.Equal("胡牌次数 0 次", Panel(1).Find("info/window/layout/hu")!.GetComponent<Text>()!.Content);
        Assert.Equal(["自摸 2 次", "红胡 1 次"],
            Panel(0).Find("info/window/layout/cj")!.Children.Where(c => c.Alive && c.ActiveSelf).Select(c => c.GetComponent<Text>()!.Content));
        Assert.DoesNotContain(Panel(1).Find("info/window/layout/cj")!.Children, c => c.Alive);
        Assert.Equal("房号:246810", Text("back/bg/id"));
        Assert.Equal("共8局", Text("back/bg/round"));
        Assert.Equal("2026/03/07 21:05", Text("back/bg/time"));
        Assert.Equal("", Text("back/break/Text"));
    }

    /// <summary>
    /// Rounds 2 and 4 are 0 for all three seats and so are headed as drawn. The total column
    /// repeats the sent score and is not a sum: seat 1's rounds add up to 2 while its cell reads
    /// -2. A best round has to be above 0, so seat 2, with 0 at most, has none.
    /// </summary>
    [Fact]
    public void The_round_table_has_each_seats_score_by_round_marks_a_drawn_round_and_the_panels_name_the_best_round()
    {
        Open(int.MinValue, Line(0, 14, rounds: [-4, 0, 18, 0]), Line(1, -2, rounds: [8, 0, -6, 0]), Line(2, -12, rounds: [-4, 0, -12, 0]));

        string Cell(string row, string column) => Text("rounds/" + row + "/" + column);
        Assert.Equal(["1", "2 荒", "3", "4 荒", "总分"], new[] { "1", "2", "3", "4", "total" }.Select(c => Cell("head", c)));
        Assert.Equal(["甲", "-4", "0", "+18", "0", "+14"], new[] { "name", "1", "2", "3", "4", "total" }.Select(c => Cell("0", c)));
        Assert.Equal(["乙", "+8", "-6", "-2"], new[] { "name", "1", "3", "total" }.Select(c => Cell("1", c)));
        Assert.Equal(["-4", "-12", "-12"], new[] { "1", "3", "total" }.Select(c => Cell("2", c)));
        // The local player (seat 1 here) reads his own row in gold.
        Assert.Equal(UiKit.Gold, scene.Stage.Find(Window + "rounds/1/name").GetComponent<Text>()!.Color);

        string Best(int seat) => Panel(seat).Find("info/window/layout/best")!.GetComponent<Text>()!.PlainText;
        Assert.Equal(["最佳一局 +18（第3局）", "最佳一局 +8（第1局）", "最佳一局 无"], new[] { 0, 1, 2 }.Select(Best));
    }

    [Fact]
    public void Without_round_scores_there_is_no_table()
    {
        Open(2, Line(0, 0), Line(1, 0), Line(2, 0));

        Assert.False(scene.Stage.Find(Window + "rounds").ActiveSelf);
    }

    /// <summary>
    /// The hint is a long file path, to make it wide. An intersection of zero width with each score
    /// and with the round table means that nothing is covered.
    /// </summary>
    [Fact]
    public void A_hint_such_as_the_share_one_covers_no_score()
    {
        Open(int.MinValue, Line(0, 14, rounds: [-4, 18]), Line(1, -2, rounds: [8, -10]), Line(2, -12, rounds: [-4, -8]));

        var hint = scene.Stage.Windows().Hint("截图已保存：/home/player/.local/share/zaz/screenshot.jpg")!;
        scene.Stage.Step(2);
        var covered = hint.WorldCorners.Bounds;
        var scores = new[] { 0, 1, 2 }.Select(s => Panel(s).FindChild("score")!).Append(scene.Stage.Find(Window + "rounds"));
        Assert.All(scores, score => Assert.Equal(0, covered.Intersect(score.WorldCorners.Bounds).Width));
    }

    /// <summary>
    /// Seat 2 belongs to 丙 in the room that Open builds, so the name is looked up by seat.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, "")]
    [InlineData(-1, "")]
    [InlineData(2, "由丙解散")]
    public void Who_dissolved_the_room_is_named_only_when_someone_did(int breakseat, string shown)
    {
        Open(breakseat, Line(0, 0), Line(1, 0), Line(2, 0));
        scene.Stage.Step(2);

        Assert.Equal(shown, scene.Stage.Find(Window + "back/break/Text").GetComponent<Text>()!.PlainText);
    }

    /// <summary>
    /// Runs the same checks for the key and the button, so the two ways out cannot drift apart.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continue_or_Return_goes_back_to_the_lobby(bool byKey)
    {
        Open(int.MinValue, Line(0, 0), Line(1, 0), Line(2, 0));

        if (byKey) scene.Stage.PressKey(Key.Return);
        else scene.Stage.Click(Window + "continue");
        scene.Stage.Step();
        Assert.True(scene.Stage.Windows().IsAlive("lobby"));
        Assert.False(scene.Stage.Windows().IsAlive(FinalTotalsWindow.WindowName));
    }
}
