/*
 * Plays short recordings and checks what their messages leave behind, both in the replay's data
 * (hands, melds, cards left, seat to discard) and in the elements on screen. A test builds a
 * Recording, opens it through ReplayScene, steps the stage and then reads the result. Messages
 * with different names play about 41 frames apart at the default speed, so step counts such as 42,
 * 83 or 124 stop just after the first, second or third message. PlayThrough is for tests that need
 * just the end state. Choosing a seat or restarting replaces the window, so elements fetched
 * before it belong to the old one.
 */
using Zaz.Client.Decisions;
using Zaz.Client.Net.Records;
using Zaz.Client.Replay;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Tests.Replay;

/// <summary>What the replayed messages do to the replay's table: seats, hands, melds, dead cards, boards and the end.</summary>
public sealed class ReplayTableTests
{
    /// <summary>Enough frames for every message of a recording of <paramref name="messages"/> messages, and for their flights to land.</summary>
    static void PlayThrough(ReplayScene scene, int messages) => scene.Stage.Step(41 * messages + 120);

    /// <summary>
    /// Sorts the codes shown, so a hand can be compared without regard to how its cards are grouped
    /// into columns.
    /// </summary>
    static int[] Flat(Element hand) => [.. ReplayScene.HandShown(hand).SelectMany(c => c).Order()];

    /// <summary>
    /// The children start with the watched seat and go on in seat order, wrapping after 2: watching
    /// 2 gives 2, 0, 1. A userSeat of -1 leaves the signed-in user out of the round, and seat 0 is
    /// watched.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, new[] { "0", "1", "2" })]
    [InlineData(2, 2, new[] { "2", "0", "1" })]
    [InlineData(1, 1, new[] { "1", "2", "0" })]
    public void The_watched_seat_is_the_users_own_or_seat_0_and_sits_at_the_bottom(int userSeat, int watched, string[] childNames)
    {
        using var scene = new ReplayScene();
        var recording = new Recording { Owner = 1 };
        if (userSeat >= 0) recording.Ids[userSeat] = ReplayScene.UserId;
        scene.OpenReplay(recording.Draw(0, 1).Build());
        // One frame is well short of the first message at about frame 40, so the hands are still
        // as dealt.
        scene.Stage.Step();

        Assert.Equal(watched, scene.Stage.Session().ReplaySeat);
        var players = scene.ReplayWindow!.Find("players")!;
        Assert.Equal(childNames, players.Children.Select(c => c.Name));
        // The bottom hand must match the table's own grouping column by column; the other two
        // hands are compared below by their sorted codes.
        var bottom = TableWindow.CardsRuler(recording.Hands[watched]).Values.Select(c => c.ToArray()).ToList();
        Assert.Equal(bottom, ReplayScene.HandShown(scene.ReplayWindow!.Find("MyCards")!));
        for (var seat = 0; seat < 3; seat++)
        {
            // Found by seat number rather than place, so the same expectations hold whichever seat
            // is at the bottom.
            var element = players.FindChild(seat.ToString())!;
            Assert.True(element.ActiveSelf);
            Assert.Equal("玩家" + seat, element.Find("info/name")!.GetComponent<ScrollingName>()!.nickname);
            Assert.Equal((10 * seat).ToString(), ReplayScene.TextOf(element.Find("info/score/Text")));
            Assert.Equal(seat == 1, element.Find("info/owner")!.ActiveSelf);
            Assert.Equal(seat == 0, element.Find("info/fang")!.ActiveSelf);
            if (seat != watched) Assert.Equal([.. recording.Hands[seat].Order()], Flat(element.Find("handcards")!));
        }
    }

    /// <summary>
    /// Mode 5 takes its wording from piao and wuxiping and shows the limit from up; mode 8 takes it
    /// from diao, choupengnowei and dui0dui1. The mode 5 rows go through the four combinations of
    /// their two flags, the mode 8 rows have their three flags all on or all off.
    /// </summary>
    [Theory]
    [InlineData(5, "五硬息玩法 100息封顶\n可飘 没有无息平", true, false, false, false, false)]
    [InlineData(5, "五硬息玩法 100息封顶\n可飘 有无息平", true, true, false, false, false)]
    [InlineData(5, "五硬息玩法 100息封顶\n不可飘 有无息平", false, true, false, false, false)]
    [InlineData(5, "五硬息玩法 100息封顶\n不可飘 没有无息平", false, false, false, false, false)]
    [InlineData(8, "八软息 九对半钓字\n忍碰后可偎 有一对胡和无对胡", false, false, true, true, true)]
    [InlineData(8, "八软息 九对半不钓字\n忍碰后不可偎 没有一对胡和无对胡", false, false, false, false, false)]
    public void The_rules_of_the_room_are_written_before_the_first_frame(int mode, string text, bool piao, bool wxp, bool diao, bool renpeng, bool duihu)
    {
        var room = new Room(new Zaz.Protocol.TypedObject().PutInt("mode", mode).PutInt("up", 100).PutBool("piao", piao)
            .PutBool("wuxiping", wxp).PutBool("diao", diao).PutBool("choupengnowei", renpeng).PutBool("dui0dui1", duihu));
        Assert.Equal(text, ReplayWindow.RuleText(room));

        using var scene = new ReplayScene();
        // The recording writes none of the rule flags, so this also covers a room without them:
        // they read as false and give the two negative phrases.
        scene.OpenReplay(new Recording { Mode = 5 }.Build());
        scene.Stage.Step();
        Assert.Equal("五硬息玩法 100息封顶\n不可飘 没有无息平", ReplayScene.TextOf(scene.ReplayWindow!.Find("desk/rule")));
    }

    /// <summary>
    /// Columns are the seat, its dealt hand, the melds in order, the hand left over and the names
    /// of the groups on the table. A name is the type and the first card as kept: a chi sent as [3,
    /// 4, 5] is kept as [5, 4, 3] and named 31-5. For the watched seat the first two kept cards, 5
    /// and 4, leave the hand, so [3, 4, 5, 12] becomes [3, 12]. In the last row the hand holds no
    /// 5, and taking one leaves it unchanged.
    /// </summary>
    public static TheoryData<int, int[], (int Type, int[] Cards)[], int[], string[]> Melds => new()
    {
        // Another seat (1, watching 0): a wei takes all but its last card.
        { 1, [5, 5, 9, 12], [(33, [5, 5, 5])], [9, 12], ["33-5"] },
        // A four over the seat's wei takes nothing more from the hand and replaces the wei.
        { 1, [5, 5, 9, 12], [(33, [5, 5, 5]), (44, [5, 5, 5, 5])], [9, 12], ["44-5"] },
        // The same four shown as 443 takes one card.
        { 1, [5, 5, 5, 9, 12], [(33, [5, 5, 5]), (443, [5, 5, 5, 5])], [9, 12], ["443-5"] },
        // A four with no earlier three takes all four.
        { 1, [9, 9, 9, 9, 12], [(44, [9, 9, 9, 9])], [12], ["44-9"] },
        { 1, [7, 7, 12], [(32, [7, 7, 7])], [12], ["32-7"] },
        // A chi received as [marked, b, c] is kept as [c, b, marked]: the marked card came from the table.
        { 1, [4, 5, 12], [(31, [3, 4, 5])], [12], ["31-5"] },
        // The watched seat: the first two cards of a chi, peng or wei, every card of anything else.
        { 0, [3, 4, 5, 12], [(31, [3, 4, 5])], [3, 12], ["31-5"] },
        { 0, [5, 5, 12], [(33, [5, 5, 5])], [12], ["33-5"] },
        { 0, [9, 9, 9, 9, 12], [(44, [9, 9, 9, 9])], [12], ["44-9"] },
        { 0, [12], [(33, [5, 5, 5]), (44, [5, 5, 5, 5])], [12], ["44-5"] },
    };

    [Theory]
    [MemberData(nameof(Melds))]
    public void A_meld_takes_from_the_hand_only_the_cards_that_came_from_it(int seat, int[] hand, (int Type, int[] Cards)[] melds,
        int[] handAfter, string[] groups)
    {
        using var scene = new ReplayScene();
        var recording = new Recording();
        recording.Hands[seat] = hand;
        // The draw and dead card after a meld keep two melds from being neighbours of the same
        // name, which would play a frame apart. They belong to seat 2, so the seat under test is
        // not touched.
        foreach (var (type, cards) in melds)
            recording.Meld(seat, type, cards).Draw(2, 1).Dead(2);
        scene.OpenReplay(recording.Build());

        PlayThrough(scene, recording.Actions.Count);

        Assert.Equal(handAfter, scene.Replay.recording!.PlayerCards[seat].Order());
        // The watched hand is shown in MyCards, another seat's in handcards under that seat.
        var shown = seat == scene.Stage.Session().ReplaySeat ? scene.ReplayWindow!.Find("MyCards")! : scene.Replay.Seat(seat)!.Find("handcards")!;
        Assert.Equal(handAfter, Flat(shown));
        Assert.Equal(groups, scene.Replay.Seat(seat)!.Find("word")!.Children.Where(c => c.Alive).Select(c => c.Name));
        // The room's own list must agree with the screen: a four laid over a wei counts as one
        // meld, not two.
        Assert.Equal(groups.Length, scene.Replay.recording.room.players[seat].laidMelds.Count);
    }

    [Fact]
    public void Melds_announce_their_word_and_only_piao_and_qing_play_no_voice()
    {
        using var scene = new ReplayScene();
        // The melds are the first and third messages, at about frames 41 and 123. Seat 1 has sex 2
        // in the recording, so its voices come from Voice/2.
        var recording = new Recording().Meld(1, 32, 7, 7, 7).Draw(2, 1).Meld(1, 44, 9, 9, 9, 9).Draw(2, 2);
        scene.OpenReplay(recording.Build());
        var say = scene.Replay.Seat(1)!.Find("say")!;

        scene.Stage.Step(42);
        Assert.Contains("Voice/2/peng", scene.Stage.RecordingAudio.PlayedNames);
        Assert.Equal("say_peng", say.GetChild(0)!.GetComponent<Image>()!.Sprite?.Name);

        // Frame 124 is just past the second meld; type 44 shows the qing picture, and no clip of
        // that name may have been played.
        scene.Stage.Step(82);
        Assert.Equal("say_qing", say.GetChild(0)!.GetComponent<Image>()!.Sprite?.Name);
        Assert.DoesNotContain(scene.Stage.RecordingAudio.PlayedNames, n => n.EndsWith("/qing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_drawn_card_flies_to_the_seat_and_a_dead_one_lands_in_the_seats_row_as_a_dead_card_of_this_window()
    {
        using var scene = new ReplayScene();
        scene.OpenReplay(new Recording().Draw(1, 7).Dead(1).Build());

        scene.Stage.Step(42);
        Assert.Contains("Voice/2/7", scene.Stage.RecordingAudio.PlayedNames);
        // Kept so that the same element can be checked again once the card is dead.
        var shown = scene.Replay.View.Shown!;
        Assert.Equal(7, shown.GetComponent<ShownCard>()!.card);
        // The draw takes one from the 22 cards the recording starts with.
        Assert.Equal(21, scene.Replay.recording!.room.left);

        // The dead card is due at about frame 82; these 161 further frames play it and let its
        // flight end.
        PlayThrough(scene, 1);
        Assert.Null(scene.Replay.View.Shown);
        // The shown card is destroyed, and the seat's row gets an element with a DeadCard
        // component in its place.
        Assert.False(shown.Alive);
        var dead = Assert.Single(scene.Replay.Seat(1)!.Find("bad")!.Children, c => c.Alive);
        Assert.Equal(7, dead.GetComponent<DeadCard>()!.card);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_discard_leaves_the_hand_and_clears_the_seat_to_discard()
    {
        using var scene = new ReplayScene();
        // Seat 0 is dealt a single 20, so after the discard its hand must hold none. The closing
        // OutHint is due at about frame 123, after the checks, and so cannot set discardSeat
        // again.
        var recording = new Recording().OutHint(0).Discard(0, 20).OutHint(2);
        scene.OpenReplay(recording.Build());

        scene.Stage.Step(42);
        Assert.Equal(0, scene.Replay.recording!.room.discardSeat);
        scene.Stage.Step(41);
        Assert.Equal(-1, scene.Replay.recording.room.discardSeat);
        Assert.DoesNotContain(20, scene.Replay.recording.PlayerCards[0]);
        Assert.DoesNotContain(20, Flat(scene.ReplayWindow!.Find("MyCards")!));
        Assert.Equal(20, scene.Replay.View.Shown!.GetComponent<ShownCard>()!.card);
    }

    [Fact]
    public void The_watched_seats_boards_show_for_looking_and_its_cancel_is_hinted_briefly()
    {
        using var scene = new ReplayScene();
        // No two neighbours share a name, so the six messages play about 41 frames apart. Seat 0
        // is watched; the board and cancel of seat 1 are there to show that another seat's choices
        // stay off the screen.
        var recording = new Recording().Board(1, ["peng"], [7]).Draw(2, 1).Board(0, ["peng", "hu"], [7, 7]).Cancel(1).Draw(2, 2).Cancel(0);
        scene.OpenReplay(recording.Build());
        var actions = scene.ReplayWindow!.Find("action/actions")!;

        scene.Stage.Step(42);
        Assert.False(actions.ActiveSelf);

        scene.Stage.Step(82);
        Assert.True(actions.ActiveSelf);
        // The buttons have an order of their own: the board was recorded as peng, hu, and cancel
        // is added at the end.
        Assert.Equal(["hu", "peng", "cancel"], actions.Children.Where(c => c.Alive).Select(c => c.Name));

        // Another seat's cancel says nothing; the watched seat's is hinted for 0.8 s.
        scene.Stage.Step(41);
        Assert.Null(scene.Hint);
        scene.Stage.Step(82);
        Assert.Equal("选择了取消", scene.Hint);
        Assert.False(actions.ActiveSelf);
        // At about 40 frames a second 0.8 s is 32 frames, so after 34 more the hint has gone.
        scene.Stage.Step(34);
        Assert.Null(scene.Hint);
    }

    [Fact]
    public void A_seat_that_may_not_win_shows_its_mark_and_says_so()
    {
        using var scene = new ReplayScene();
        scene.OpenReplay(new Recording().Add("GHZNoHu", new Zaz.Protocol.TypedObject().PutInt("seat", 2)).Build());

        // The single message plays at about frame 40, so its mark and picture are read while the
        // announcement is fresh.
        scene.Stage.Step(42);

        var seat = scene.Replay.Seat(2)!;
        Assert.True(seat.Find("info/nohu")!.ActiveSelf);
        Assert.Equal("say_meipai", seat.Find("say")!.GetChild(0)!.GetComponent<Image>()!.Sprite?.Name);
    }

    [Fact]
    public void A_recorded_name_the_replay_does_not_know_is_skipped_even_when_it_names_one_of_the_windows_operations()
    {
        using var scene = new ReplayScene();
        // Close and RePlay would shut or restart the window if a recorded name were run as one of
        // its operations. The draw at the end shows that playback carries on after them.
        var recording = new Recording().Add("Close").Add("RePlay").Add("GHZBlack").Draw(1, 4);
        scene.OpenReplay(recording.Build());

        // Asks for two messages' worth, 202 frames, which still covers the four, due by about
        // frame 164.
        PlayThrough(scene, 2);

        Assert.NotNull(scene.ReplayWindow);
        // Skipped messages count in the index too, so the draw is number 3.
        Assert.Equal(3, scene.Replay.index);
        Assert.Equal(4, scene.Replay.View.Shown!.GetComponent<ShownCard>()!.card);
        Assert.Null(scene.Hint);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void Tapping_another_seat_starts_the_round_again_from_the_deal_seen_from_there()
    {
        using var scene = new ReplayScene();
        var recording = new Recording().Discard(0, 20).Meld(2, 32, 6, 6, 6).OutHint(1);
        scene.OpenReplay(recording.Build());
        PlayThrough(scene, 3);
        // Holds the old window, since ReplayWindow looks the window up by name and will find the
        // new one after the tap.
        var old = scene.ReplayWindow!;
        Assert.DoesNotContain(20, scene.Replay.recording!.PlayerCards[0]);

        scene.Stage.Click(scene.Replay.Seat(2)!.Find("info")!.Path);
        scene.Stage.Step();

        Assert.False(old.Alive);
        Assert.Equal(2, scene.Stage.Session().ReplaySeat);
        var replay = scene.Replay;
        // -1 means that nothing has been played yet in the new window.
        Assert.Equal(-1, replay.index);
        Assert.Equal(["2", "0", "1"], scene.ReplayWindow!.Find("players")!.Children.Select(c => c.Name));
        Assert.Equal([.. recording.Hands[2].Order()], Flat(scene.ReplayWindow!.Find("MyCards")!));
        // Seat 0 has its discarded 20 back, so the new run starts from the dealt hands and not
        // from those the first run changed.
        Assert.Equal([.. recording.Hands[0].Order()], Flat(replay.Seat(0)!.Find("handcards")!));
        Assert.DoesNotContain(replay.Seat(2)!.Find("word")!.Children, c => c.Alive);
    }

    [Fact]
    public void The_restart_control_plays_the_round_again_from_the_same_seat()
    {
        using var scene = new ReplayScene();
        var recording = new Recording().Discard(1, 18);
        scene.OpenReplay(recording.Build());
        PlayThrough(scene, 1);
        // Moves to seat 1 first: seat 0 is the default here, so a restart from there could not
        // show that the chosen seat is kept.
        scene.Stage.Click(scene.Replay.Seat(1)!.Find("info")!.Path);
        // The tap started the round again; 43 frames play its one message, which takes the single
        // 18 out of seat 1's hand.
        scene.Stage.Step(43);
        Assert.Equal(1, scene.Stage.Session().ReplaySeat);
        Assert.Equal(0, scene.Replay.index);
        Assert.DoesNotContain(18, scene.Replay.recording!.PlayerCards[1]);

        var first = scene.ReplayWindow!;
        scene.Stage.Click(first.Find("controls/replay")!.Path);
        // Read before any frame is stepped: the control is disabled by the click itself, so a
        // second press cannot ask for another restart.
        Assert.False(first.GetComponent<ReplayWindow>()!.restartButton!.Interactable);
        scene.Stage.Step();

        Assert.Equal(1, scene.Stage.Session().ReplaySeat);
        Assert.Equal(-1, scene.Replay.index);
        Assert.Contains(18, scene.Replay.recording!.PlayerCards[1]);
    }

    /// <summary>
    /// Seat 2 has sex 1 in the recording, hence Voice/1/hu. A winner of -1 stands for a round
    /// nobody won, which plays the huangzhuang animation instead of a seat's announcement.
    /// </summary>
    [Theory]
    [InlineData(2, "Voice/1/hu")]
    [InlineData(-1, null)]
    public void The_end_of_a_round_announces_it_and_two_seconds_later_shows_the_result_over_the_records(int winnerSeat, string? voice)
    {
        using var scene = new ReplayScene();
        scene.OpenReplay(new Recording().Draw(2, 4).Result(winnerSeat).Build());
        // The result is the second message, due at about frame 82, so two frames or more of its
        // wait have already passed here.
        scene.Stage.Step(84);
        // Fetched now because the Replay property throws once the window has closed, and the room
        // is still needed below.
        var replay = scene.Replay;

        if (voice != null)
        {
            Assert.Contains(voice, scene.Stage.RecordingAudio.PlayedNames);
            Assert.Equal("say_hu", replay.Seat(winnerSeat)!.Find("say")!.GetChild(0)!.GetComponent<Image>()!.Sprite?.Name);
        }
        else
        {
            Assert.True(scene.ReplayWindow!.Find("huangzhuang")!.GetComponent<AnimationPlayer>()!.IsPlayingNamed("huangzhuang"));
        }
        Assert.Equal(winnerSeat, scene.Stage.TableState().LastResult!.winnerSeat);
        Assert.Null(scene.Stage.Windows().Find("GhoResult"));

        // Two seconds are about 80 frames, which with those already passed brings the result
        // window up.
        scene.Stage.Step(80);

        Assert.Null(scene.ReplayWindow);
        var result = scene.Stage.Windows().Find("GhoResult")!.GetComponent<RoundResultWindow>()!;
        Assert.True(result.IsFromVideo);
        // The result window is handed the very room object the replay worked on, not an equal one.
        Assert.Same(replay.recording!.room, result.room);
        Assert.Equal(["battle", "GhoResult"], scene.Shell.WindowsOn("window"));
    }

    [Fact]
    public void A_dissolved_room_closes_the_replay_with_a_hint()
    {
        using var scene = new ReplayScene();
        // With small and big both false the result means a dissolved room: the replay closes as
        // soon as the message plays, without the two-second wait or a result window, and the
        // records window is still there.
        scene.OpenReplay(new Recording().Result(-1, small: false).Build());

        scene.Stage.Step(43);

        Assert.Null(scene.ReplayWindow);
        Assert.Equal("房间已解散", scene.Hint);
        Assert.Null(scene.Stage.Windows().Find("GhoResult"));
        Assert.NotNull(scene.RecordsWindow);
    }
}
