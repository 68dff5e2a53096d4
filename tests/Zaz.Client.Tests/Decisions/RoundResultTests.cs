/*
 * Checks the window shown after a round by feeding it hand-built result messages and reading back
 * the element tree, the hints and the sent commands. Line and Meld build the parts of a message,
 * Result joins them, and Open puts the result and a room into the table state, opens the window
 * and steps some frames. Panel, Columns, Faces and Badge then reduce the tree to plain values.
 * Later tests press continue or Return and follow where that leads. The helpers share one scene,
 * so Open must run before a panel is looked up.
 */
using Zaz.Client.Decisions;
using Zaz.Client.Decisions.Templates;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Tests.Table;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Decisions;

/// <summary>The round result: panels, melds and their faces, the winning card, patterns, points and continue.</summary>
public sealed class RoundResultTests : IDisposable
{
    /// <summary>
    /// Ends with a slash because the tests append the child path directly, as in Window +
    /// "players/" + seat.
    /// </summary>
    const string Window = "Canvas/main/GhoResult/";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no window, sent command or
    /// log entry carries over from one case to the next.
    /// </summary>
    readonly DecisionScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The second argument stays at 3 because no test here varies it; the type and the cards are
    /// what the window is checked on.
    /// </summary>
    static TypedObject Meld(int type, params int[] cards) => RoomMessage.Meld(type, 3, cards);

    /// <summary>
    /// An array left out becomes an empty one, not a missing key, so a bare Line(1) is still a
    /// complete entry. The keys "fen" and "score" are the round's points and the running total: fen
    /// 5 and total 17 show as +5 and 17.
    /// </summary>
    static TypedObject Line(int seat, int fen = 0, int total = 0, int[]? hand = null, TypedObject[]? huas = null,
        string[]? names = null, int[]? nums = null, int xi = 0) => new TypedObject()
        .PutInt("seat", seat).PutIntArray("cards", hand ?? []).PutInt("xi", xi).PutInt("fen", fen).PutInt("score", total)
        .PutUtfStringArray("names", names ?? []).PutIntArray("nums", nums ?? [])
        .PutUtfStringArray("totalnames", []).PutIntArray("totalnums", []).PutInt("times", 0)
        .PutObjectArray("huas", huas ?? []);

    /// <summary>
    /// A winnerSeat of -1 stands for a drawn round. The "big" flag marks the last hand and decides
    /// whether continue leads to the totals or back into the room. "dianpao" is not put here, so a
    /// test that needs it adds it to the returned object.
    /// </summary>
    static TypedObject Result(int winnerSeat, bool big, int[] wall, params TypedObject[] lines) => new TypedObject()
        .PutInt("seat", winnerSeat).PutBool("small", true).PutBool("big", big).PutIntArray("cards", wall).PutObjectArray("players", lines);

    /// <summary>
    /// The local player sits at seat 0. The number 654321 is what the continue tests expect in the
    /// re-entry command, and round 3 lets them tell this room from the one in the answer, which is
    /// at round 4.
    /// </summary>
    static Room Room(int owner = 0)
    {
        var message = new RoomMessage { Owner = owner, Id = 654321, Round = 3 }.Build();
        return new Room(message.GetObject("room"), 0, [], new SelectBoard(null), []);
    }

    /// <summary>Opens the window as the table does after a round and runs its first frames.</summary>
    RoundResultWindow Open(TypedObject result, Room? room = null, bool fromVideo = false)
    {
        // The result and the room go into the table state before the window is opened, so they are
        // in place whenever the window reads them.
        scene.Stage.TableState().LastResult = new Result(result);
        scene.Stage.TableState().Room = room ?? Room();
        var window = scene.Stage.Windows().ClearOpen(RoundResultWindow.WindowName)!;
        var controller = window.GetComponent<RoundResultWindow>()!;
        // Room and replay flag are set on the controller before the first step, so no frame runs
        // with them unset.
        controller.room = scene.Stage.TableState().Room;
        controller.IsFromVideo = fromVideo;
        scene.Stage.Step(3);
        return controller;
    }

    /// <summary>
    /// Looks the panel up by the seat number used as its name, not by its place in the row: a line
    /// for seat 7 gives a panel named "7" even when it is the second one.
    /// </summary>
    Element Panel(int seat) => scene.Stage.Find(Window + "players/" + seat);

    /// <summary>
    /// Destroyed and hidden children are left out, so the count is that of the columns a player
    /// would see. The part is "hands" or "downs".
    /// </summary>
    static Element[] Columns(Element panel, string part) =>
        [.. panel.Find("cards/" + part)!.Children.Where(c => c.Alive && c.ActiveSelf)];

    /// <summary>The faces of a column's shown cards, top down.</summary>
    static string?[] Faces(Element column) =>
        [.. Enumerable.Range(0, 4).Select(i => column.FindChild(i.ToString())!).Where(c => c.ActiveSelf).Select(DecisionScene.Face)];

    /// <summary>
    /// Null means the badge is hidden, which lets a test tell a column without a badge from one
    /// with the wrong badge.
    /// </summary>
    static string? Badge(Element column) => column.FindChild("type")!.ActiveSelf ? DecisionScene.Face(column.FindChild("type")) : null;

    /// <summary>
    /// Gives the raw content with its colour tags. Tests that want the text as read use PlainText
    /// instead.
    /// </summary>
    static string Text(Element panel, string path) => panel.Find(path)!.GetComponent<Text>()!.Content;

    // How the round ended, as the line beside the title says it: winner, the seat that gave the card, patterns.
    public static TheoryData<int, int?, string[], int[], string> Endings => new()
    {
        { -1, null, [], [], "荒庄" },
        { 0, 2, ["红胡", "海底胡"], [2, 2], "玩家0 胡，玩家2 点炮　红胡×2 海底胡×2" },
        { 1, null, ["自摸", "黑胡"], [2, 3], "玩家1 胡　自摸×2 黑胡×3" },
        { 2, null, ["点胡"], [1], "玩家2 胡　点胡" },
        { 1, null, [], [], "玩家1 胡" },
    };

    /// <summary>
    /// A multiple of 1 is left unwritten and larger ones follow the name: 点胡 with 1 stays 点胡, while
    /// 黑胡 with 3 becomes 黑胡×3. With no patterns the line stops after the winner, without a trailing
    /// gap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void The_line_beside_the_title_says_how_the_round_ended(int winnerSeat, int? dianpao, string[] names, int[] nums, string expected)
    {
        // Patterns go on the winner's line alone. For a winner of -1 no seat matches, so the three
        // lines stay bare.
        var lines = Enumerable.Range(0, 3).Select(s => s == winnerSeat ? Line(s, names: names, nums: nums) : Line(s)).ToArray();
        var result = Result(winnerSeat, false, [], lines);
        // The key is added only when a seat gave the card; otherwise the message lacks it
        // altogether, and the expected line names no second player.
        if (dianpao is { } seat) result.PutInt("dianpao", seat);

        var window = Open(result);

        Assert.Equal(expected, Text(window.Element, "how"));
        // A drawn round is also stamped in large over the panels; a won one is not.
        Assert.Equal(winnerSeat < 0, window.Element.FindChild("drawn")!.ActiveSelf);
        // Its empty wall leaves no "底牌" with nothing after it.
        Assert.False(window.Element.FindChild("lefttitle")!.ActiveSelf);
    }

    /// <summary>
    /// The hands also show how loose cards are grouped: 1, 2, 3, 11, 11 becomes a run and a pair,
    /// whereas 7, 8 stays two columns of one card. The meld of three 9s goes to "downs" and so does
    /// not mix with the hand of seat 2.
    /// </summary>
    [Fact]
    public void Nobody_won_three_loser_panels_with_their_hands_no_xi_no_patterns_no_light()
    {
        Open(Result(-1, false, [3, 4, 5],
            Line(0, hand: [1, 2, 3, 11, 11]), Line(1, hand: [7, 8]), Line(2, hand: [20], huas: [Meld(32, 9, 9, 9)])));

        var panels = scene.Stage.Find(Window + "players").Children.Where(c => c.Alive).ToArray();
        Assert.Equal(["0", "1", "2"], panels.Select(p => p.Name));
        Assert.All(panels, p => Assert.Null(p.FindChild("xi")));
        Assert.All(panels, p => Assert.Null(p.FindChild("hutype")));
        Assert.All(panels, p => Assert.Null(p.FindChild("line")));

        Assert.Equal([["small1", "small2", "small3"], ["small11", "small11"]], Columns(Panel(0), "hands").Select(Faces));
        Assert.Equal([["small7"], ["small8"]], Columns(Panel(1), "hands").Select(Faces));
        Assert.Equal([["small20"]], Columns(Panel(2), "hands").Select(Faces));
        Assert.Equal([["small9", "small9", "small9"]], Columns(Panel(2), "downs").Select(Faces));
        Assert.Equal("32", Badge(Columns(Panel(2), "downs")[0]));
        // The wall's cards, in order, beside the hidden template.
        Assert.Equal(["small3", "small4", "small5"],
            scene.Stage.Find(Window + "leftcards").Children.Where(c => c.Alive && c.ActiveSelf).Select(DecisionScene.Face));
        Assert.Empty(scene.Log.Errors);
    }

    // A win on the first card leaves the whole wall: 22 cards, which ran under the share button.
    [Fact]
    public void A_full_wall_stays_clear_of_the_buttons()
    {
        // The codes wrap round within 1 to 20: index 19 gives 20, index 20 gives 1 and index 21
        // gives 2. That makes 22 cards without leaving the range of codes.
        Open(Result(0, false, [.. Enumerable.Range(0, 22).Select(i => 1 + i % 20)], Line(0), Line(1), Line(2)));

        var cards = scene.Stage.Find(Window + "leftcards").Children.Where(c => c.Alive && c.ActiveSelf).Select(c => c.WorldRect).ToArray();
        Assert.Equal(22, cards.Length);
        foreach (var button in new[] { "share", "continue" })
        {
            var rect = scene.Stage.Find(Window + button).WorldRect;
            // An overlap counts only when it is more than 0.01 both wide and high, so a card that
            // merely touches a button's edge passes.
            Assert.DoesNotContain(cards, c => c.Intersect(rect) is { Width: > 0.01f, Height: > 0.01f });
        }
        // A card's intersection with the row equals the card itself exactly when the card lies
        // wholly inside the row.
        Assert.All(cards, c => Assert.True(c.Intersect(scene.Stage.Find(Window + "leftcards").WorldRect) == c, $"a wall card {c} runs out of its row"));
    }

    /// <summary>
    /// The winner's hand holds 2, 7, 10, which forms one column, so the expected count is 1 or 0.
    /// Seat 0 lost, and its one-card hand has to show in each case; this proves that a missing
    /// winner's hand comes from the pattern and not from a layout that shows no hands.
    /// </summary>
    [Theory]
    [InlineData("一对胡", true)]
    [InlineData("无对胡", true)]
    [InlineData("黑胡", false)]
    public void Only_a_one_pair_or_no_pair_winner_also_shows_the_hand(string pattern, bool handShown)
    {
        Open(Result(1, false, [],
            Line(0, hand: [5]), Line(1, hand: [2, 7, 10], huas: [Meld(30, 2, 7, 10)], names: [pattern], nums: [2]), Line(2, hand: [6])));

        Assert.Equal(handShown ? 1 : 0, Columns(Panel(1), "hands").Length);
        Assert.Single(Columns(Panel(0), "hands"));
    }

    /// <summary>
    /// The melds are typed 32, 30 and 0. The last one has type 0 and is passed over, so the mark
    /// falls on the 30 meld at index 1, on its third card, child "2".
    /// </summary>
    [Fact]
    public void The_winning_card_is_the_last_card_of_the_last_typed_meld_gold_and_lit()
    {
        Open(Result(0, false, [],
            Line(0, huas: [Meld(32, 4, 4, 4), Meld(30, 1, 2, 3), Meld(0, 8, 8)], xi: 12), Line(1), Line(2)));

        var downs = Columns(Panel(0), "downs");
        Assert.Equal(3, downs.Length);
        var gold = downs[1].FindChild("2")!;
        Assert.Equal(RoundResultWindow.HuGold, gold.GetComponent<Image>()!.Color);
        // Walks the other images of the columns, badges included, so a second gold card anywhere
        // in the melds fails the test.
        Assert.All(downs.SelectMany(c => c.Children).Where(c => c != gold && c.GetComponent<Image>() != null),
            c => Assert.NotEqual(RoundResultWindow.HuGold, c.GetComponent<Image>()!.Color));
        var light = Panel(0).Find("line/hu")!;
        Assert.True(light.ActiveSelf);
        // The light sits under the panel's "line" and not under the card, so the two are compared
        // in world coordinates.
        Assert.Equal(gold.WorldPosition, light.WorldPosition);
        Assert.Equal("本局息数: 12", Text(Panel(0), "xi"));
        // The pair has two cards: no type badge.
        Assert.Null(Badge(downs[2]));
        Assert.Equal("30", Badge(downs[1]));
    }

    /// <summary>
    /// Both melds have three cards, so child "2" is the last card in each. The loser's would be
    /// gold too if the mark depended on the melds without regard to the winner's seat.
    /// </summary>
    [Fact]
    public void Only_the_winner_s_panel_gets_the_mark_even_when_a_loser_s_melds_end_the_same_way()
    {
        Open(Result(2, false, [], Line(0, huas: [Meld(32, 4, 4, 4)]), Line(1), Line(2, huas: [Meld(30, 1, 2, 3)])));

        Assert.NotEqual(RoundResultWindow.HuGold, Columns(Panel(0), "downs")[0].FindChild("2")!.GetComponent<Image>()!.Color);
        Assert.Equal(RoundResultWindow.HuGold, Columns(Panel(2), "downs")[0].FindChild("2")!.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// The face small0 is a card's back. Type 33 turns up just the last card, so 6, 6, 6 reads
    /// back, back, 6; types 43 and 34 show every card. Two cards of type 33 get no badge, which
    /// shows that the badge depends on the card count as well as the type.
    /// </summary>
    [Theory]
    [InlineData(33, new[] { 6, 6 }, new[] { "small0", "small6" }, null)]
    [InlineData(33, new[] { 6, 6, 6 }, new[] { "small0", "small0", "small6" }, "33")]
    [InlineData(44, new[] { 9, 9, 9, 9 }, new[] { "small0", "small0", "small0", "small9" }, "44")]
    [InlineData(443, new[] { 9, 9, 9, 9 }, new[] { "small0", "small0", "small0", "small9" }, "44")]
    [InlineData(43, new[] { 12, 12, 12, 12 }, new[] { "small12", "small12", "small12", "small12" }, "43")]
    [InlineData(34, new[] { 15, 15, 15 }, new[] { "small15", "small15", "small15" }, "34")]
    public void Melds_show_their_faces_and_backs_by_type_with_the_type_badge(int type, int[] cards, string[] faces, string? badge)
    {
        Open(Result(-1, false, [], Line(0, huas: [Meld(type, cards)]), Line(1), Line(2)));

        var column = Assert.Single(Columns(Panel(0), "downs"));
        Assert.Equal(faces, Faces(column));
        Assert.Equal(badge, Badge(column));
        // Type 443 is held as 44 in the stored result as well, so code that reads the record after
        // the window has opened meets 44 and not the number that was sent.
        if (type == 443) Assert.Equal(44, scene.Stage.TableState().LastResult!.players[0].huas[0].type);
    }

    /// <summary>
    /// Compares real rectangles after layout, so a change to card height, column spacing or panel
    /// size can break it even when the faces and badges are right.
    /// </summary>
    [Fact]
    public void Type_badges_stand_inside_their_panel_clear_of_its_rim_and_of_every_card_s_face()
    {
        // Four-card melds on the winner's golden panel and on a loser's: the tallest columns there are.
        Open(Result(1, false, [],
            Line(0, huas: [Meld(43, 12, 12, 12, 12), Meld(32, 9, 9, 9)]),
            Line(1, huas: [Meld(443, 18, 18, 18, 18), Meld(44, 1, 1, 1, 1), Meld(30, 2, 7, 10), Meld(0, 17, 17)]),
            Line(2)));

        // Seat 2 has neither hand nor melds, hence no columns to measure.
        foreach (var seat in new[] { 0, 1 })
        {
            var panel = Panel(seat).WorldRect;
            foreach (var column in Columns(Panel(seat), "downs").Concat(Columns(Panel(seat), "hands")))
            {
                var cards = Enumerable.Range(0, 4).Select(i => column.FindChild(i.ToString())!).Where(c => c.ActiveSelf).Select(c => c.WorldRect).ToArray();
                // Y grows upwards here: YMin is the lower edge and YMax the upper one, and the
                // clearance is kept from both rims.
                foreach (var card in cards) Assert.True(card.YMin >= panel.YMin + RimClearance && card.YMax <= panel.YMax - RimClearance, $"seat {seat}: a card {card} on its panel's rim {panel}");
                // Pairs and hand columns can have a hidden badge. Their cards have been checked by
                // now, so just the badge checks are skipped.
                if (column.FindChild("type") is not { ActiveSelf: true } type) continue;
                var badge = type.WorldRect;
                Assert.True(badge.YMin >= panel.YMin + RimClearance, $"seat {seat}: the badge {badge} sits on its panel's rim {panel}");
                // Under the column: over its last card at most that card's lower margin, below the face.
                Assert.True(badge.YMax <= cards.Min(c => c.YMin) + RoundResultTemplate.CardHeight / 5 + 0.01f, $"seat {seat}: the badge {badge} covers a face of {string.Join(", ", cards)}");
            }
        }
    }

    /// <summary>How far inside its panel's edge a card or a badge keeps, clear of the painted rim.</summary>
    const float RimClearance = 5;

    /// <summary>
    /// The cards 5, 3, 4 are shown as 4, 3, 5, so the taken 5 ends up as child "2". Child "0" is
    /// checked for white to prove that the grey is not put on the whole column.
    /// </summary>
    [Fact]
    public void A_chi_greys_the_card_it_took()
    {
        // Received taken card first; the record shows it last.
        Open(Result(-1, false, [], Line(0, huas: [Meld(31, 5, 3, 4)]), Line(1), Line(2)));

        var column = Assert.Single(Columns(Panel(0), "downs"));
        Assert.Equal(new string?[] { "small4", "small3", "small5" }, Faces(column));
        Assert.Equal(RoundResultWindow.Grey, column.FindChild("2")!.GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, column.FindChild("0")!.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// Zero gets neither sign nor colour, and a loss keeps its own minus. The running total of 17
    /// stays unsigned though it is positive, so the plus belongs to the round's points alone.
    /// </summary>
    [Theory]
    [InlineData(5, "积分: <color=yellow>+5</color>", "+5")]
    [InlineData(0, "积分: 0", "0")]
    [InlineData(-5, "积分: -5", "-5")]
    public void A_gain_is_a_yellow_plus_nothing_and_losses_are_plain(int points, string text, string shown)
    {
        Open(Result(-1, false, [], Line(0, fen: points, total: 17), Line(1), Line(2)));

        var label = Panel(0).FindChild("score")!.GetComponent<Text>()!;
        Assert.Equal(text, label.Content);
        Assert.Equal("积分: " + shown, label.PlainText);
        Assert.Equal("累计积分: 17", Text(Panel(0), "totalscore"));
    }

    /// <summary>
    /// The third name has no seal image: its element is still made, with a null face and no logged
    /// error, and its multiple of 2 still gets a badge. The multiple of 1 adds no child at all.
    /// </summary>
    [Fact]
    public void Patterns_get_their_seal_and_a_multiple_badge_only_above_1()
    {
        Open(Result(0, false, [], Line(0, huas: [Meld(30, 1, 2, 3)], names: ["红胡", "自摸", "不存在"], nums: [3, 1, 2]), Line(1), Line(2)));

        var seals = Panel(0).FindChild("hutype")!.Children.Where(c => c.Alive).ToArray();
        Assert.Equal(["红胡", "自摸", "不存在"], seals.Select(s => s.Name));
        Assert.Equal(["红胡", "自摸", null], seals.Select(DecisionScene.Face));
        var three = Assert.Single(seals[0].Children);
        Assert.Equal("nums3", DecisionScene.Face(three));
        Assert.Equal(new System.Numerics.Vector2(40, 0), three.AnchoredPosition);
        Assert.Empty(seals[1].Children);
        Assert.Equal("nums2", DecisionScene.Face(Assert.Single(seals[2].Children)));
        Assert.Empty(scene.Log.Errors);
    }

    /// <summary>
    /// The owner is put at seat 2 so that the two marks fall on different panels; with the default
    /// owner 0 they would coincide and a mix-up would pass.
    /// </summary>
    [Fact]
    public void Panels_name_their_players_and_mark_the_owner_and_seat_0()
    {
        Open(Result(-1, false, [], Line(0), Line(1), Line(2)), Room(owner: 2));
        scene.Stage.Step(2);

        Assert.Equal("玩家1", Panel(1).Find("info/name/Text")!.GetComponent<Text>()!.PlainText);
        Assert.Equal([false, false, true], new[] { 0, 1, 2 }.Select(s => Panel(s).Find("info/owner")!.ActiveSelf));
        Assert.Equal([true, false, false], new[] { 0, 1, 2 }.Select(s => Panel(s).Find("info/fang")!.ActiveSelf));
    }

    /// <summary>
    /// With "big" true the press must send nothing, as the empty list of GHZEnterRoom commands
    /// shows.
    /// </summary>
    [Fact]
    public void Continue_on_the_last_hand_opens_the_totals_instead_of_re_entering()
    {
        Open(Result(-1, true, [], Line(0), Line(1), Line(2)));

        scene.Stage.Click(Window + "continue");
        scene.Stage.Step();
        Assert.True(scene.Stage.Windows().IsAlive(FinalTotalsWindow.WindowName));
        Assert.False(scene.Stage.Windows().IsAlive(RoundResultWindow.WindowName));
        Assert.Empty(scene.Sent("GHZEnterRoom"));
    }

    /// <summary>
    /// Follows the whole exchange: the press sends the room number with the current location, and
    /// only the answer swaps the result window for the table.
    /// </summary>
    [Fact]
    public void Continue_sits_down_again_and_the_answer_rebuilds_the_table()
    {
        Open(Result(-1, false, [], Line(0), Line(1), Line(2)));

        scene.Stage.Click(Window + "continue");
        var ask = Assert.Single(scene.Sent("GHZEnterRoom"));
        Assert.Equal(654321, ask.GetInt("no"));
        Assert.Equal(scene.Shell.Location.Loca.X, ask.GetFloat("x"));
        Assert.Equal(scene.Shell.Location.Loca.Y, ask.GetFloat("y"));

        var entry = new RoomMessage { Id = 654321, Round = 4, Hand = [1, 2, 3] }.Build();
        scene.Answer("GHZEnterRoom", entry);
        Assert.True(scene.Stage.Windows().IsAlive("Gho"));
        Assert.False(scene.Stage.Windows().IsAlive(RoundResultWindow.WindowName));
        // Round 4 comes from the answer; the room that Open stored was at round 3, so this shows
        // the room was replaced.
        Assert.Equal(4, scene.Room.thisround);
    }

    // One press after the last round shows the totals; it does not also leave them at once.
    [Fact]
    public void Return_after_the_last_round_opens_the_totals_and_stays_there()
    {
        Open(Result(-1, true, [], Line(0), Line(1), Line(2)));

        scene.Stage.PressKey(Key.Return);
        // Several frames run after the single press, so that a totals window reacting to the same
        // key would have had time to open the lobby.
        scene.Stage.Step(3);

        Assert.True(scene.Stage.Windows().IsAlive(FinalTotalsWindow.WindowName));
        Assert.False(scene.Stage.Windows().IsAlive("lobby"));
    }

    /// <summary>
    /// The key is pressed twice, first with a question in front and then without it. The single
    /// command at the end shows that the first press was dropped and not held back until the
    /// question closed.
    /// </summary>
    [Fact]
    public void Return_goes_on_as_continue_does_unless_a_window_stands_in_front()
    {
        Open(Result(-1, false, [], Line(0), Line(1), Line(2)));
        var question = scene.Stage.Windows().Window(ConfirmWindow.WindowName)!;
        scene.Stage.Step();
        scene.Stage.PressKey(Key.Return);
        Assert.Empty(scene.Sent("GHZEnterRoom"));

        question.Destroy();
        scene.Stage.Step();
        scene.Stage.PressKey(Key.Return);
        Assert.Equal(654321, Assert.Single(scene.Sent("GHZEnterRoom")).GetInt("no"));
    }

    /// <summary>
    /// The reason 房间号错误 is replaced by a hint of the window's own and leads to the lobby. Another
    /// reason is shown word for word and the result window stays, so the player can press again.
    /// </summary>
    [Theory]
    [InlineData("房间号错误", "房间已解散", true)]
    [InlineData("服务器忙", "服务器忙", false)]
    public void A_refused_re_entry_goes_to_the_lobby_only_when_the_room_is_gone(string reason, string hint, bool toLobby)
    {
        Open(Result(-1, false, [], Line(0), Line(1), Line(2)));

        scene.Stage.Click(Window + "continue");
        scene.Answer("GHZEnterRoom", DecisionScene.Refusal(reason));
        Assert.Equal(hint, scene.Hint);
        Assert.Equal(toLobby, scene.Stage.Windows().IsAlive("lobby"));
        Assert.Equal(!toLobby, scene.Stage.Windows().IsAlive(RoundResultWindow.WindowName));
    }

    /// <summary>
    /// The result is marked as the last hand, yet no totals open: the replay flag takes precedence
    /// over "big". The check on SentNames covers commands of any name.
    /// </summary>
    [Fact]
    public void Continue_from_a_replay_only_closes_the_window()
    {
        Open(Result(-1, true, [], Line(0), Line(1), Line(2)), fromVideo: true);

        scene.Stage.Click(Window + "continue");
        scene.Stage.Step();
        Assert.False(scene.Stage.Windows().IsAlive(RoundResultWindow.WindowName));
        Assert.False(scene.Stage.Windows().IsAlive(FinalTotalsWindow.WindowName));
        Assert.Empty(scene.SentNames);
    }

    /// <summary>
    /// The names come without nums, the meld has five cards for a column of four places, and winner
    /// seat 5 matches no line. Card code 99 falls back to the face small0. The empty error log
    /// matters as much as the layout.
    /// </summary>
    [Fact]
    public void A_result_with_odd_arrays_lays_out_what_it_can()
    {
        // Two lines only, a multiple with no count, a seat out of range and an unknown card code.
        Open(Result(5, false, [99], Line(0, hand: [0, 25]), Line(7, huas: [Meld(33, 3, 3, 3, 3, 3)], names: ["自摸"])));

        Assert.Equal(["0", "7"], scene.Stage.Find(Window + "players").Children.Where(c => c.Alive).Select(c => c.Name));
        Assert.Equal(["small0"], scene.Stage.Find(Window + "leftcards").Children.Where(c => c.Alive && c.ActiveSelf).Select(DecisionScene.Face));
        Assert.Empty(scene.Log.Errors);
    }
}
