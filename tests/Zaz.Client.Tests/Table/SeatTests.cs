/*
 * Drives the card table through scripted server messages and checks what the window and the room
 * record show afterwards. A typical test fills a RoomMessage, passes it to scene.Enter, which
 * handles the answer and runs one frame, then sends further messages with scene.Message and reads
 * elements back by path. Messages are handled synchronously, but some effects appear only on a
 * later frame, so tests call Stage.Step or Stage.Advance before reading those. Two theories check
 * text alone: one builds a Room directly, the other asks TableSeats for the distance text.
 */
using Zaz.Client.Tests.Net;
using System.Numerics;
using Zaz.Client.Decisions;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Table.Templates;
using Zaz.Client.Talk;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Table;

/// <summary>Opening the table from the room record: seats, markers, the frame's texts, and the end of a round.</summary>
public sealed class SeatTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the room, settings and
    /// windows of one case do not reach the next; Dispose closes the scene.
    /// </summary>
    readonly TableScene scene = new();

    public void Dispose() => scene.Dispose();

    HeadlessStage Stage => scene.Stage;

    /// <summary>
    /// The seats' parent. Seats are named by seat number but placed by distance from the local
    /// seat, so look them up by name through scene.Seat and use the child index only to check
    /// order.
    /// </summary>
    Element Players => scene.Window.FindChild("players")!;

    /// <summary>
    /// A missing element counts as not shown, and only the element's own switch is read, not its
    /// parents'.
    /// </summary>
    static bool Shown(Element? e) => e is { ActiveSelf: true };

    /// <summary>
    /// Child order is (mySeat + i) % 3. For mySeat 1 that gives "1", "2", "0", so seat 2 has
    /// sibling index 1 and seat 0 has index 2.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "0", "1", "2" })]
    [InlineData(1, new[] { "1", "2", "0" })]
    [InlineData(2, new[] { "2", "0", "1" })]
    public void The_local_seat_is_always_the_first_child_and_the_next_seats_follow_in_order(int mySeat, string[] names)
    {
        scene.Enter(new RoomMessage { MySeat = mySeat, Hand = [1, 2, 3] });

        Assert.Equal(names, Players.Children.Select(c => c.Name));
        Assert.Equal("玩家" + mySeat, scene.Seat(mySeat).Find("info/name")!.GetComponent<ScrollingName>()!.nickname);
        // The next seat sits at the right: the talk bubbles rely on its being the second child.
        Assert.Equal(1, scene.Seat((mySeat + 1) % 3).SiblingIndex);
        // The plates must lie wholly on their own side of x = 480: the next seat to the right, the
        // one after it to the left.
        Assert.True(scene.Seat((mySeat + 1) % 3).Find("info")!.WorldRect.XMin > 480);
        Assert.True(scene.Seat((mySeat + 2) % 3).Find("info")!.WorldRect.XMax < 480);
    }

    [Fact]
    public void In_a_room_with_two_players_only_their_seats_show()
    {
        var room = new RoomMessage { Hand = [] };
        // Build turns a null entry into a record with id -1 that still carries its seat number, so
        // the players array keeps three entries.
        room.Players[2] = null;
        scene.Enter(room);

        Assert.True(Shown(scene.Seat(0)));
        Assert.True(Shown(scene.Seat(1)));
        Assert.False(Shown(scene.Seat(2)));
    }

    [Fact]
    public void Opening_round_1_before_the_deal_shows_the_invitation_and_nothing_of_a_round()
    {
        var room = new RoomMessage { Round = 1, Hand = [] };
        // Seat 1 carries a meld and a dead card on purpose: the empty "word" and "bad" areas below
        // show that such data is not drawn before the first deal.
        room.Players[1] = RoomMessage.Player(1).PutObjectArray("downhuas", [RoomMessage.Meld(32, 1, 4, 4, 4)]).PutIntArray("badcards", [7]);
        scene.Enter(room);

        Assert.False(Stage.TableState().RoundOn);
        Assert.True(Shown(scene.Window.Find("desk/invite")));
        Assert.False(Shown(scene.Window.FindChild("dun")));
        for (var seat = 0; seat < 3; seat++)
        {
            Assert.Empty(scene.Seat(seat).FindChild("word")!.Children);
            Assert.Empty(scene.Seat(seat).FindChild("bad")!.Children);
            Assert.False(Shown(scene.Seat(seat).FindChild("xi")));
            Assert.False(Shown(scene.Seat(seat).FindChild("ready")));
        }
        Assert.Empty(scene.Columns());
    }

    [Fact]
    public void Opening_between_rounds_shows_the_pile_and_the_ready_marks_and_the_local_seat_counts_as_ready()
    {
        // An empty hand with round 3 counts as a round being on, while the same empty hand in
        // round 1 shows the invitation.
        var room = new RoomMessage { Round = 3, Hand = [], Left = 17 };
        room.Players[0] = RoomMessage.Player(0).PutBool("ready", false);
        room.Players[1] = RoomMessage.Player(1).PutBool("ready", true);
        room.Players[2] = RoomMessage.Player(2).PutBool("ready", false);
        scene.Enter(room);

        Assert.True(Stage.TableState().RoundOn);
        Assert.True(Shown(scene.Window.FindChild("dun")));
        Assert.Equal("17", scene.Window.Find("dun")!.GetComponentInChildren<WallCounter>()!.lefttxt!.Content);
        Assert.False(Shown(scene.Window.Find("desk/invite")));
        Assert.True(Shown(scene.Seat(0).FindChild("ready")));
        Assert.True(Shown(scene.Seat(1).FindChild("ready")));
        Assert.False(Shown(scene.Seat(2).FindChild("ready")));
        // The message said ready = false for seat 0, yet the record reads true: the local seat's
        // flag is changed in the data as well as on screen.
        Assert.True(scene.Room.players[0].ready);
        // The mark sits beside the plate: the name and the picture stay in view.
        for (var seat = 0; seat < 3; seat++)
        {
            // Width is zero or less when the rectangles do not overlap sideways, so edges that
            // touch are accepted.
            var mark = scene.Seat(seat).FindChild("ready")!.WorldRect;
            foreach (var part in new[] { "info/name", "info/head" })
                Assert.True(mark.Intersect(scene.Seat(seat).Find(part)!.WorldRect).Width <= 0, $"seat {seat}'s ready mark covers its {part}");
        }
    }

    [Fact]
    public void A_deal_hides_the_ready_marks_and_the_invitation_and_runs_the_pile_from_80()
    {
        var room = new RoomMessage { Round = 2, Hand = [] };
        room.Players[1] = RoomMessage.Player(1).PutBool("ready", true);
        scene.Enter(room);
        // The cards arrive unsorted. The record must hold them sorted, and the columns are then
        // built as the run 1, 2, 3 and the single 20.
        scene.Message("GHZSendCards", new TypedObject().PutIntArray("handcards", [3, 1, 2, 20]));
        Stage.Step();

        Assert.Equal([1, 2, 3, 20], scene.Room.mycards);
        Assert.Equal([[1, 2, 3], [20]], scene.Columns());
        Assert.Equal(22, scene.Room.left);
        Assert.Equal(22, Stage.TableState().WallLeft);
        for (var seat = 0; seat < 3; seat++) Assert.False(Shown(scene.Seat(seat).FindChild("ready")));
        // One frame after the deal both animations must be running: the dealing one on "sendcard"
        // and the raise on the hand itself.
        Assert.True(scene.Window.FindChild("sendcard")!.GetComponent<AnimationPlayer>()!.IsPlayingNamed("sendcard"));
        Assert.True(scene.Hand.GetComponent<AnimationPlayer>()!.IsPlayingNamed("cardsraise"));
        // The hand's place is compared only after twenty more frames, because the raise is still
        // playing at the check above; by then it must rest exactly at the template's position.
        Stage.Step(20);
        Assert.Equal(HandColumns.HandName, scene.Hand.Name);
        Assert.Equal(TableTemplate.HandLeft, scene.Hand.AnchoredPosition.X);
        Assert.Equal(TableTemplate.HandBottom, scene.Hand.AnchoredPosition.Y);
    }

    [Fact]
    public void The_frame_shows_the_round_the_rules_and_the_room_number_and_remembers_the_room()
    {
        // The rule text also depends on what Build sends: "up" is 100, which gives the cap, and
        // the options for 飘 and 无息平 are left out, which reads as not allowed.
        scene.Enter(new RoomMessage { Id = 654321, Round = 2, Rounds = 8, Mode = 5, Hand = [1] });

        Assert.Equal("第 2/8 局", scene.Window.Find("desk/round")!.GetComponent<Text>()!.Content);
        Assert.Equal("654321", scene.Window.Find("desk/info/id")!.GetComponent<Text>()!.Content);
        Assert.Equal("五硬息玩法\n100息封顶 不可飘\n没有无息平", scene.Window.Find("desk/info/rule")!.GetComponent<Text>()!.Content);
        // Entering stores the room number under RoomKey; the test of the local player leaving
        // expects it to be 0 again afterwards.
        Assert.Equal(654321, Stage.Settings.GetInt(Core.RoomKey));
        Assert.Same(Stage.TableState().Seats, Players.GetComponent<TableSeats>());
    }

    /// <summary>
    /// Columns are mode, piao, diao, renpengwei, duihu, top, wxp and the expected text. Mode 5
    /// words the cap, piao and wxp; modes 8 and 0 share a heading and word diao, renpengwei and
    /// duihu instead.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool, int, bool, string> Rules => new()
    {
        { 5, true, false, false, false, 80, true, "五硬息玩法\n80息封顶 可飘\n有无息平" },
        { 8, false, true, true, true, 0, false, "八软息 九对半钓字\n忍碰后可偎\n有一对胡和无对胡" },
        { 0, false, false, false, false, 0, false, "八软息 九对半不钓字\n忍碰后不可偎\n没有一对胡和无对胡" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_rule_summary_follows_the_mode_and_the_options(int mode, bool piao, bool diao, bool renpengwei, bool duihu, int top, bool wxp, string text)
    {
        // RuleText needs only a Room, so no table is opened. Mind the key "choupengnowei": true
        // under it gives the line 忍碰后可偎, despite the "no" in its name.
        var room = new Room(new TypedObject().PutInt("mode", mode).PutBool("piao", piao).PutBool("diao", diao)
            .PutBool("choupengnowei", renpengwei).PutBool("dui0dui1", duihu).PutInt("up", top).PutBool("wuxiping", wxp), 0, [], new SelectBoard(null), []);

        Assert.Equal(text, TableSeats.RuleText(room));
    }

    [Fact]
    public void A_rebuilt_seat_shows_its_melds_dead_cards_points_and_markers_at_once()
    {
        var room = new RoomMessage { Hand = [1, 2], Owner = 1, Dealer = 2 };
        // The player record holds no point total, so the 4 expected below is the sum of the two
        // melds' xi, 3 + 1. Owner and dealer are different seats so that their markers cannot be
        // confused.
        room.Players[1] = RoomMessage.Player(1)
            .PutObjectArray("downhuas", [RoomMessage.Meld(33, 3, 5, 5, 5), RoomMessage.Meld(31, 1, 1, 2, 3)])
            .PutIntArray("badcards", [9, 14]).PutBool("nohu", true).PutInt("score", -7);
        scene.Enter(room);
        var seat = scene.Seat(1);

        // Each meld element is named by its type and its last card here: type 31 with cards 1, 2,
        // 3 becomes "31-3".
        Assert.Equal(["33-5", "31-3"], seat.FindChild("word")!.Children.Select(c => c.Name));
        Assert.Equal([9, 14], seat.FindChild("bad")!.Children.Select(c => c.GetComponent<DeadCard>()!.card));
        Assert.Equal("桌面 4 息", seat.FindChild("xi")!.GetComponent<Text>()!.Content);
        Assert.Equal(4, scene.Room.players[1].xi);
        Assert.Equal("-7", seat.Find("info/score/Text")!.GetComponent<Text>()!.Content);
        Assert.True(Shown(seat.Find("info/nohu")));
        Assert.True(Shown(seat.Find("info/owner")));
        Assert.False(Shown(scene.Seat(0).Find("info/owner")));
        // The dealer's mark is on the dealer's seat, wherever the owner sits.
        Assert.Equal([false, false, true], new[] { 0, 1, 2 }.Select(s => Shown(scene.Seat(s).Find("info/fang"))));
    }

    [Fact]
    public void The_seat_to_play_is_marked_with_the_seconds_since_its_turn_began_and_the_count_starts_again_for_the_next()
    {
        scene.Enter(new RoomMessage { Hand = [1, 2], Order = 1 });
        // Gives the text only when both the turn mark and the seconds are shown, so a null in the
        // lists below means the seat is not marked as playing.
        string? Counter(int seat) => Shown(scene.Seat(seat).Find("turn")) && Shown(scene.Seat(seat).Find("seconds")) ? scene.Seat(seat).Find("seconds/Text")!.GetComponent<Text>()!.Content : null;

        Stage.Advance(5);
        Assert.Equal([null, "5秒", null], new[] { 0, 1, 2 }.Select(Counter));

        scene.Message("GHZOutHint", new TypedObject().PutInt("order", 2));
        // Fractions are cut off, not rounded: 2.5 seconds read as 2, and after 100 more the 102.5
        // seconds read as 102.
        Stage.Advance(2.5);
        Assert.Equal([null, null, "2秒"], new[] { 0, 1, 2 }.Select(Counter));
        // No local timeout: a long think only counts on.
        Stage.Advance(100);
        Assert.Equal("102秒", Counter(2));

        // The table waits while the room votes on its end: the count holds, and goes on once the vote fails.
        static TypedObject Vote(int asker) => new TypedObject().PutObject("breakboard", new TypedObject().PutInt("seat", asker)
            .PutInt("left", 300).PutBoolArray("chooses", [true, false, false]).PutBoolArray("selects", [true, asker < 0, false]));
        // Vote(0) opens the vote with seat 0 asking. Vote(-1) has no asker and marks seat 1 as
        // having answered with a refusal, which ends it. The 60 seconds between are not counted,
        // so 102.5 plus 3 reads as 105.
        scene.Message("GHZBreakBoard", Vote(0));
        Stage.Advance(60);
        Assert.Equal("102秒", Counter(2));
        scene.Message("GHZBreakBoard", Vote(-1));
        Stage.Advance(3);
        Assert.Equal("105秒", Counter(2));
    }

    [Fact]
    public void A_player_sitting_down_and_leaving_shows_and_hides_the_seat()
    {
        var room = new RoomMessage { Hand = [] };
        room.Players[2] = null;
        scene.Enter(room);

        scene.Message("GHZPlayerIn", RoomMessage.Player(2, name: "新来的").PutInt("score", 3));
        Assert.True(Shown(scene.Seat(2)));
        Assert.Equal("新来的", scene.Room.players[2].nickname);
        Assert.Equal("3", scene.Seat(2).Find("info/score/Text")!.GetComponent<Text>()!.Content);

        scene.Message("GHZPlayerOut", new TypedObject().PutInt("seat", 2));
        Assert.False(Shown(scene.Seat(2)));
        // Leaving keeps the record in its place and sets its id to -1, the same value Build sends
        // for an empty seat.
        Assert.Equal(-1, scene.Room.players[2].id);
    }

    [Fact]
    public void The_local_player_leaving_goes_back_to_the_lobby_with_the_server_s_words()
    {
        scene.Enter(new RoomMessage { Hand = [] });
        // Checked first so that the zero at the end proves the number was cleared, not that it was
        // missing from the start.
        Assert.NotEqual(0, scene.Stage.Settings.GetInt(Core.RoomKey));

        scene.Message("GHZPlayerOut", new TypedObject().PutInt("seat", 0).PutUtfString("hint", "房间已解散"));
        // The windows are compared after a frame has run, once the change to the lobby has taken
        // effect.
        Stage.Step();

        Assert.True(scene.Stage.Windows().IsAlive("lobby"));
        Assert.False(scene.Stage.Windows().IsAlive("Gho"));
        Assert.Equal("房间已解散", scene.Stage.HintText());
        // Nothing is left for Space to go back to.
        Assert.Equal(0, scene.Stage.Settings.GetInt(Core.RoomKey));
    }

    /// <summary>
    /// The picture index is the new status plus one: -1 gives 0, 0 gives 1 and 1 gives 2. The
    /// earlier status does not matter.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(1, 1, 2)]
    [InlineData(1, -1, 0)]
    [InlineData(1, 0, 1)]
    public void A_status_change_shows_the_seat_s_status_picture_and_is_remembered(int from, int to, int picture)
    {
        var room = new RoomMessage { Hand = [] };
        room.Players[1] = RoomMessage.Player(1).PutInt("state", from);
        scene.Enter(room);

        scene.Message("GHZStatus", new TypedObject().PutInt("seat", 1).PutInt("status", to));

        var controller = Players.GetComponent<TableSeats>()!;
        Assert.Same(controller.status[picture], scene.Seat(1).Find("info/state")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(to, scene.Room.players[1].state);
    }

    /// <summary>
    /// A line is said only when the status enters or leaves 1. Moving between 0 and -1 is silent,
    /// and so is a repeated 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "我回来了")]
    [InlineData(-1, 1, "我回来了")]
    [InlineData(1, 1, null)]
    [InlineData(1, -1, "我离开一下")]
    [InlineData(1, 0, "我离开一下")]
    [InlineData(0, -1, null)]
    public void Coming_back_and_going_away_are_said_once_at_the_seat(int from, int to, string? line)
    {
        var room = new RoomMessage { Hand = [] };
        room.Players[1] = RoomMessage.Player(1).PutInt("state", from);
        scene.Enter(room);

        scene.Message("GHZStatus", new TypedObject().PutInt("seat", 1).PutInt("status", to));
        // The same status is sent twice: the second message changes nothing, so one bubble at most
        // may exist.
        scene.Message("GHZStatus", new TypedObject().PutInt("seat", 1).PutInt("status", to));
        Stage.Step();

        var said = scene.Window.GetComponentsInChildren<SpeechBubble>().Select(b => b.Element.GetComponentInChildren<Text>()!.Content).ToList();
        Assert.Equal(line == null ? [] : [line], said);
    }

    [Fact]
    public void The_local_seat_s_status_is_not_shown()
    {
        scene.Enter(new RoomMessage { Hand = [] });

        scene.Message("GHZStatus", new TypedObject().PutInt("seat", 0).PutInt("status", -1));

        // The entry message carries no state, and the record still reads 1 after a message of -1,
        // so a status sent for the local seat changes neither the data nor the picture.
        Assert.Equal(1, scene.Room.players[0].state);
        Assert.False(Shown(scene.Seat(0).Find("info/state")));
    }

    /// <summary>
    /// Each array holds x, y pairs for seats 0, 1 and 2, and a 0, 0 pair means the position is
    /// unknown. In the first row seats 1 and 2 differ by 2 units, about 222 m, and seats 0 and 1 by
    /// 1 unit, about 111 m. Without the viewed seat's position no distance can be told.
    /// </summary>
    public static TheoryData<float[], bool, string> Cards => new()
    {
        // Seat 1 is viewed from seat 0; seat 2 is the third player. Positions 1/1000 of a degree apart are 111 m.
        { [28000, 112000, 28001, 112000, 28003, 112000], true, "与玩家‘玩家2’相距约222米\n我与该玩家相距约111米" },
        { [28000, 112000, 0, 0, 28003, 112000], true, "未获取到该玩家位置信息" },
        { [0, 0, 28001, 112000, 28003, 112000], true, "与玩家‘玩家2’相距约222米\n" },
        { [28000, 112000, 28001, 112000, 0, 0], true, "我与该玩家相距约111米" },
        { [28000, 112000, 28001, 112000, 28003, 112000], false, "我与该玩家相距约111米" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_player_card_tells_the_distances_it_can(float[] at, bool third, string text)
    {
        var room = new RoomMessage { Hand = [] };
        for (var seat = 0; seat < 3; seat++)
            room.Players[seat] = RoomMessage.Player(seat).PutFloat("x", at[seat * 2]).PutFloat("y", at[seat * 2 + 1]);
        // Clearing the seat after the loop drops its position too, so the last row expects no line
        // about the third player although its array has coordinates for one.
        if (!third) room.Players[2] = null;
        scene.Enter(room);

        Assert.Equal(text, Stage.TableState().Seats!.GetPlayerLocation(1));
    }

    [Fact]
    public void A_tap_on_a_seat_s_picture_opens_the_player_card()
    {
        scene.Enter(new RoomMessage { Hand = [] });

        // The click goes to a screen point, not to the element, so the picture must really receive
        // input there.
        Stage.Click(scene.Seat(1).Find("info/head")!.WorldRect.Center);

        Assert.True(scene.Stage.Windows().IsAlive("info"));
    }

    [Fact]
    public void A_round_nobody_won_plays_huangzhuang_and_the_round_result_opens_two_seconds_later()
    {
        scene.Enter(new RoomMessage { Hand = [1, 2, 3] });

        // Seat -1 means nobody won, which is what selects the huangzhuang animation.
        scene.Message("GHZResult", new TypedObject().PutBool("small", true).PutInt("seat", -1));
        Assert.True(scene.Window.FindChild("huangzhuang")!.GetComponent<AnimationPlayer>()!.IsPlayingNamed("huangzhuang"));
        // The two checks bracket the delay: the table is still open after 79 frames and has been
        // replaced after 81.
        Stage.Step(79);
        Assert.True(scene.Stage.Windows().IsAlive("Gho"));
        Stage.Step(2);

        Assert.True(scene.Stage.Windows().IsAlive("GhoResult"));
        Assert.False(scene.Stage.Windows().IsAlive("Gho"));
        Assert.NotNull(Stage.TableState().LastResult);
    }

    [Fact]
    public void The_winner_says_hu_with_their_voice()
    {
        // RoomMessage.Player gives seat 1 the sex 1 + 1 % 2 = 2, which matches the 2 in the clip's
        // path. The provider is added before the result arrives so that the clip can be found.
        var sounds = new MemoryResourceProvider().Add("Voice/2/hu", new AudioClip("hu", new float[80], 1, 8000));
        Stage.Resources.AddProvider(sounds);
        scene.Enter(new RoomMessage { Hand = [1, 2, 3] });

        scene.Message("GHZResult", new TypedObject().PutBool("small", true).PutInt("seat", 1));
        Stage.Step();

        Assert.Contains(Stage.RecordingAudio.Played, p => p.Clip.Name == "hu");
    }

    [Fact]
    public void A_result_while_the_table_is_closed_opens_the_round_result_or_the_lobby_without_a_room()
    {
        scene.Enter(new RoomMessage { Hand = [] });
        // With the table closed there is no animation to wait for, so the result window must be
        // alive at once, with no frame run in between.
        scene.Stage.Windows().ClearOpen("lobby");
        scene.Message("GHZResult", new TypedObject().PutBool("small", true).PutInt("seat", 0));
        Assert.True(scene.Stage.Windows().IsAlive("GhoResult"));

        Stage.TableState().Room = null;
        scene.Message("GHZResult", new TypedObject().PutBool("small", true).PutInt("seat", 0));
        Assert.True(scene.Stage.Windows().IsAlive("lobby"));

        // The room is still null here: a "big" result opens the total without one, unlike a
        // "small" result, which falls back to the lobby.
        scene.Message("GHZResult", new TypedObject().PutBool("big", true));
        Assert.True(scene.Stage.Windows().IsAlive("GhoTotal"));
    }
}
