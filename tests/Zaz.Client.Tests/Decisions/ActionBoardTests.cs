/*
 * Drives the table's action board as a player would and checks which buttons show, what is asked
 * and which commands go out. A test usually calls Table to deal a hand, Offer to deliver a
 * "GHZSelectBoard" message and Step to advance the stage, then clicks or presses keys and reads
 * SentNames, Question or Buttons from the shared DecisionScene. Cards are numbers from 1 to 20,
 * where 1 to 10 are the small ones and 11 to 20 the big ones. Two questions can hold a command
 * back: giving up a hu, and breaking three of a kind with a peng.
 */
using Zaz.Client.Shell;
using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Tests.Table;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Decisions;

/// <summary>The action board on the table: its buttons, the two questions, what it sends and how it closes.</summary>
public sealed class ActionBoardTests : IDisposable
{
    const string Board = "Canvas/main/Gho/action/actions/";

    readonly DecisionScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Clears what entering the room sent, so that SentNames holds only what the board sends
    /// afterwards.
    /// </summary>
    void Table(params int[] hand)
    {
        scene.Enter(new RoomMessage { Hand = [.. hand] });
        scene.Link.Sent.Clear();
    }

    /// <summary>
    /// The two arrays run in parallel: cards[0] belongs to actions[0]. Each chi is a
    /// comma-separated text that, in these tests, starts with the offered card, as "5,3,4" does for
    /// a 5.
    /// </summary>
    void Offer(string[] actions, int[] cards, params string[] chis) =>
        scene.Message("GHZSelectBoard", new TypedObject().PutObject("selectboard", new TypedObject()
            .PutInt("seat", 0).PutUtfStringArray("actions", actions).PutIntArray("cards", cards).PutUtfStringArray("chis", chis)));

    Element Actions => scene.Stage.Find("Canvas/main/Gho/action/actions");

    /// <summary>
    /// Names in child order, which is how the tests check the order of the buttons. Elements no
    /// longer alive are skipped, but a hidden board's buttons still count.
    /// </summary>
    string[] Buttons => [.. Actions.Children.Where(c => c.Alive).Select(c => c.Name)];

    // Keys of the board: what each sends on a board of hu, peng and cancel.
    public static TheoryData<Key, string> BoardKeys => new()
    {
        { Key.Alpha1, "GHZHuCard" },
        { Key.H, "GHZHuCard" },
        { Key.Alpha2, "GHZPengCard" },
        { Key.P, "GHZPengCard" },
        { Key.C, "" },
        { Key.Alpha4, "" },
    };

    [Theory]
    [MemberData(nameof(BoardKeys))]
    public void Number_and_letter_keys_press_the_board_s_buttons_as_a_click_would(Key key, string sent)
    {
        // Two fives in hand, not three, so the peng goes out without the kan question.
        Table(1, 2, 3, 5, 5);
        Offer(["peng", "hu"], [5, 5]);
        scene.Stage.Step();

        scene.Stage.PressKey(key);

        // Empty means that nothing may be sent: C only raises the question about giving up the hu,
        // and Alpha4 has no button, as the board has three.
        Assert.Equal(sent.Length == 0 ? [] : [sent], scene.SentNames);
        if (sent.Length > 0) Assert.Equal(5, scene.Sent(sent)[0].GetInt("card"));
    }

    [Fact]
    public void Behind_an_open_window_the_board_s_keys_press_nothing()
    {
        Table(1, 2, 3, 5, 5);
        Offer(["peng", "hu"], [5, 5]);
        scene.Stage.Windows().Window("setting");
        scene.Stage.Step();

        // Space is among them, so the missing question matters as well: behind the window even the
        // cancel must not start.
        foreach (var key in new[] { Key.Space, Key.P, Key.H, Key.Alpha1 }) scene.Stage.PressKey(key);

        Assert.Empty(scene.SentNames);
        Assert.Null(scene.Question);
    }

    [Fact]
    public void Space_passes_with_the_cancel_button_s_question_and_does_not_re_enter_the_room()
    {
        Table(1, 2, 3, 5, 5);
        Offer(["peng", "hu"], [5, 5]);
        scene.Stage.Step();

        scene.Stage.PressKey(Key.Space);
        Assert.Equal("确认要取消胡？", scene.Question);
        // While the question is up the board's keys wait.
        scene.Stage.PressKey(Key.Alpha1);
        // Alpha1 would have sent "GHZHuCard" had the key reached the board.
        Assert.Empty(scene.SentNames);
        scene.Confirm(true);
        // The whole list is compared, so a command for entering the room again would fail here.
        Assert.Equal(["GHZCancel"], scene.SentNames);
    }

    [Fact]
    public void Hu_comes_first_and_cancel_last_and_giving_up_the_hu_is_asked_about_first()
    {
        Table(1, 2, 3, 5, 5);
        Offer(["peng", "hu"], [5, 5]);
        scene.Stage.Step();

        // The offer named peng first, so this order is the board's own and not the message's.
        Assert.Equal(["hu", "peng", "cancel"], Buttons);
        Assert.True(Actions.ActiveInHierarchy);
        Assert.True(scene.Stage.Find("Canvas/main/Gho/action/back").ActiveInHierarchy);
        Assert.Equal("hu", DecisionScene.Face(scene.Stage.Find(Board + "hu/word")));
        Assert.Equal("peng", DecisionScene.Face(scene.Stage.Find(Board + "peng/word")));

        scene.Stage.Click(Board + "cancel");
        Assert.Equal("确认要取消胡？", scene.Question);
        // The click alone sends nothing; the command waits for the answer.
        Assert.Empty(scene.SentNames);

        // No keeps the board up and sends nothing; yes gives the hu up.
        scene.Confirm(false);
        scene.Stage.Step();
        Assert.Empty(scene.SentNames);
        Assert.Equal(["hu", "peng", "cancel"], Buttons);
        scene.Stage.Click(Board + "cancel");
        scene.Confirm(true);
        Assert.Equal(["GHZCancel"], scene.SentNames);
    }

    [Fact]
    public void Cancel_without_a_hu_on_offer_goes_at_once()
    {
        Table(1, 2, 3, 5, 5);
        // The same click as with a hu on offer, but this board has none to give up, so no question
        // comes between.
        Offer(["peng", "chi"], [5, 5], "5,3,4");
        scene.Stage.Step();

        scene.Stage.Click(Board + "cancel");
        Assert.Null(scene.Question);
        Assert.Equal(["GHZCancel"], scene.SentNames);
    }

    /// <summary>
    /// Two in hand raise no question; three or four do. The name comes from the number: 13 is 3
    /// above 10, hence "大三", while 10 itself is still small, hence "小十".
    /// </summary>
    [Theory]
    [InlineData(13, 2, null)]
    [InlineData(13, 3, "大三")]
    [InlineData(10, 3, "小十")]
    [InlineData(10, 4, "小十")]
    [InlineData(11, 3, "大一")]
    public void Peng_breaking_a_kan_is_asked_about_and_names_the_card(int card, int inHand, string? named)
    {
        // Puts inHand copies of the card in front of 1, 2 and 3, none of which is a tested card,
        // so the count stays exact.
        Table([.. Enumerable.Repeat(card, inHand), 1, 2, 3]);
        Offer(["peng"], [card]);
        scene.Stage.Step();

        scene.Stage.Click(Board + "peng");
        if (named == null)
        {
            Assert.Null(scene.Question);
        }
        else
        {
            Assert.Equal("您手里有一坎" + named + "，确认要碰吗？", scene.Question);
            Assert.Empty(scene.SentNames);
            scene.Confirm(true);
        }
        // Both ways end here: the command went out directly, or after the yes. Single also rules
        // out that it was sent twice.
        var sent = Assert.Single(scene.Sent("GHZPengCard"));
        Assert.Equal(card, sent.GetInt("card"));
    }

    [Fact]
    public void Refusing_the_kan_question_keeps_the_board_so_another_choice_can_be_made()
    {
        // Three sevens, so the peng would break a kan and is asked about.
        Table(7, 7, 7, 1, 2);
        Offer(["peng", "chi"], [7, 7], "7,8,9");
        scene.Stage.Step();

        scene.Stage.Click(Board + "peng");
        scene.Confirm(false);
        scene.Stage.Step();
        Assert.Empty(scene.SentNames);
        // The refused peng is offered again with the others; the no answers the question only and
        // does not use up the choice.
        Assert.Equal(["peng", "chi", "cancel"], Buttons);
        scene.Stage.Click(Board + "cancel");
        Assert.Equal(["GHZCancel"], scene.SentNames);
    }

    /// <summary>
    /// A card of 0 stands for no card to show. The peng case has a card but no picture, since only
    /// hu and qing show theirs. The picture is named "small" plus the card number, even for 15.
    /// </summary>
    [Theory]
    [InlineData("hu", 0, null)]
    [InlineData("hu", 15, "small15")]
    [InlineData("qing", 4, "small4")]
    [InlineData("qing", 0, null)]
    [InlineData("peng", 4, null)]
    public void Hu_and_qing_show_their_card_unless_it_is_0(string action, int card, string? face)
    {
        Table(1, 2, 3);
        Offer([action], [card]);
        scene.Stage.Step();

        var shown = scene.Stage.Find(Board + action + "/card");
        Assert.Equal(face != null, shown.ActiveInHierarchy);
        if (face != null) Assert.Equal(face, DecisionScene.Face(shown));
    }

    /// <summary>
    /// The command is formed from the action: "qing" becomes "GHZ" + "Qing" + "Card". A hu with
    /// card 0 still sends that 0.
    /// </summary>
    [Theory]
    [InlineData("hu", 0, "GHZHuCard")]
    [InlineData("qing", 6, "GHZQingCard")]
    [InlineData("wei", 8, "GHZWeiCard")]
    [InlineData("zhao", 9, "GHZZhaoCard")]
    public void Other_actions_send_their_formed_command_with_the_card_even_without_a_caption(string action, int card, string command)
    {
        Table(1, 2, 3);
        Offer([action], [card]);
        scene.Stage.Step();

        scene.Stage.Click(Board + action);
        var sent = Assert.Single(scene.Sent(command));
        Assert.Equal(card, sent.GetInt("card"));
        // Builds the name by the same rule and checks that it is the only command sent, so no
        // cancel or second action went along.
        Assert.Equal(["GHZ" + char.ToUpperInvariant(action[0]) + action[1..] + "Card"], scene.SentNames);
    }

    [Fact]
    public void A_refused_action_shows_the_reason_and_keeps_the_board_a_taken_one_closes_it()
    {
        Table(1, 2, 3);
        Offer(["hu"], [3]);
        scene.Stage.Step();

        scene.Stage.Click(Board + "hu");
        // The click has only sent the request; the board waits for this answer to decide whether
        // it closes.
        scene.Answer("GHZHuCard", DecisionScene.Refusal("现在不能胡"));
        Assert.Equal("现在不能胡", scene.Hint);
        Assert.Equal(["hu", "cancel"], Buttons);
        Assert.True(Actions.ActiveInHierarchy);

        scene.Stage.Click(Board + "hu");
        scene.Answer("GHZHuCard", DecisionScene.Ok());
        // Closing removes the action buttons but leaves cancel in place under the now inactive
        // board, so Buttons still lists it.
        Assert.Equal(["cancel"], Buttons);
        Assert.False(Actions.ActiveSelf);
        Assert.False(scene.Stage.Find("Canvas/main/Gho/action/back").ActiveSelf);
    }

    [Fact]
    public void Closing_a_board_never_opened_keeps_the_cancel_button()
    {
        Table(1, 2, 3);
        // Closed twice with no offer before, as the cancel button must survive each close for the
        // next board to use it.
        scene.Stage.TableState().ActionBoard?.DisableBoard();
        scene.Stage.TableState().ActionBoard?.DisableBoard();
        scene.Stage.Step();

        Assert.Equal(["cancel"], Buttons);
        Assert.False(Actions.ActiveSelf);

        // The board still works afterwards, cancel last.
        Offer(["chi"], [2], "2,1,3");
        scene.Stage.Step();
        Assert.Equal(["chi", "cancel"], Buttons);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_claim_broadcast_closes_the_board_and_a_new_board_replaces_the_old_one()
    {
        Table(1, 2, 3, 5, 5);
        Offer(["peng", "chi"], [5, 5], "5,3,4");
        scene.Stage.Step();
        // Arrives while the first board is still open. The chi has to vanish and peng must not
        // appear twice, so the old buttons are replaced and not added to.
        Offer(["hu", "peng"], [5, 5]);
        scene.Stage.Step();
        Assert.Equal(["hu", "peng", "cancel"], Buttons);

        // The claim comes from seat 1, not from the player the board was offered to, and still
        // closes it.
        scene.Message("GHZSelect", new TypedObject().PutInt("seat", 1).PutObject("hua", RoomMessage.Meld(32, 1, 5, 5, 5)));
        scene.Stage.Step();
        Assert.Equal(["cancel"], Buttons);
        Assert.False(Actions.ActiveSelf);
    }

    [Fact]
    public void A_pending_board_of_the_local_seat_is_offered_again_when_the_table_opens()
    {
        var room = new RoomMessage { Hand = [4, 4, 9], Order = -1 };
        var entry = room.Build();
        // The offer travels inside the room entry itself, as no separate "GHZSelectBoard" message
        // follows when the table opens.
        entry.PutObject("selectboard", new TypedObject().PutInt("seat", 0)
            .PutUtfStringArray("actions", ["peng"]).PutIntArray("cards", [4]).PutUtfStringArray("chis", []));
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(entry);
        scene.Stage.Step();

        Assert.Equal(["peng", "cancel"], Buttons);
    }

    [Fact]
    public void A_replayed_board_shows_the_same_buttons_but_nothing_is_sent_from_it()
    {
        Table(1, 2, 3);
        var board = new SelectBoard(new TypedObject().PutInt("seat", 0)
            .PutUtfStringArray("actions", ["peng", "hu"]).PutIntArray("cards", [5, 5]).PutUtfStringArray("chis", []));
        // Opens the board directly, without a server message. If there were no board to call, the
        // button check below would fail.
        scene.Stage.TableState().ActionBoard?.EnableBoardFromVideo(board);
        scene.Stage.Step();

        Assert.Equal(["hu", "peng", "cancel"], Buttons);
        scene.Stage.Click(Board + "hu");
        scene.Stage.Click(Board + "peng");
        scene.Stage.Click(Board + "cancel");
        scene.Stage.Step();
        Assert.Empty(scene.SentNames);
        // A live board would ask before giving up the hu; on a replay cancel must not even raise
        // the question.
        Assert.Null(scene.Question);
    }

    /// <summary>
    /// The cases sit on the edges: 10 is the last small card, 11 starts again at one as a big card,
    /// and 20 is the big ten.
    /// </summary>
    [Theory]
    [InlineData(1, "小一")]
    [InlineData(10, "小十")]
    [InlineData(11, "大一")]
    [InlineData(19, "大九")]
    [InlineData(20, "大十")]
    public void Card_names_read_size_then_numeral(int card, string name) => Assert.Equal(name, ActionBoard.CardName(card));
}
