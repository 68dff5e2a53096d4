/*
 * Runs whole server messages through the open table and checks what they do to the room's data,
 * the picture and the sound. Tests open the table with Enter, which also steps one frame, send
 * named messages through the message handlers, and then step the stage. Data and voice change as
 * soon as a message is handled, while cards and melds take frames to reach their place, so many
 * checks come in pairs: right after the message and again on landing. Flight lengths are worked
 * out from the real distance between elements and the piece's own speed.
 */
using System.Numerics;
using Zaz.Client.Net.Records;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Table;

/// <summary>Drawn, discarded, dead and melded cards on the open table, as the server's messages move them.</summary>
public sealed class FlowTableTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own logged-in table, as xUnit builds the class anew for every one.
    /// </summary>
    readonly FlowTable table = new();

    public void Dispose() => table.Dispose();

    HeadlessStage Stage => table.Stage;

    /// <summary>
    /// The body shared by "GHZSendCard" (a drawn card) and "GHZOutCard" (a discard); only the
    /// function name tells them apart.
    /// </summary>
    static TypedObject SeatCard(int seat, int card) => new TypedObject().PutInt("seat", seat).PutInt("card", card);

    static TypedObject Select(int seat, TypedObject hua) => new TypedObject().PutInt("seat", seat).PutObject("hua", hua);

    [Fact]
    public void A_drawn_card_says_its_name_flies_from_the_pile_to_the_seat_and_shows_its_drawn_marker_on_arrival()
    {
        table.Enter(new RoomMessage { Hand = [1, 2, 3, 9, 9], Left = 22 });
        Stage.Step(70);
        var pile = table.Window.Find("desk/dun")!;
        var seatOut = table.Seat(1).FindChild("out")!;
        var counter = table.Window.FindChild("dun")!.GetComponent<WallCounter>()!;

        table.Message("GHZSendCard", SeatCard(1, 15));
        // The last two parts of the path are the player's sex and the card code: seat 1 speaks
        // with the clips of sex 2, seats 0 and 2 with those of sex 1.
        Assert.Equal("Voice/2/15", table.Played[^1]);
        var shown = Assert.Single(table.ShownCards());
        Assert.Same(shown, table.Window.FindChild("players")!.GetComponent<TableSeats>()!.View.Shown);
        Assert.Equal(pile.WorldPosition, shown.WorldPosition);
        // The count in the table's state drops from 22 to 21 on the message itself, before the
        // card has moved.
        Assert.Equal(21, Stage.TableState().WallLeft);

        // The distance must be taken before stepping, while the card still lies on the pile.
        var frames = FlowTable.Frames(Vector2.Distance(pile.WorldPosition, seatOut.WorldPosition), ShownCard.UnitSpeed * TableMotion.SpeedUnit);
        Stage.Step(frames - 1);
        Assert.False(shown.GetChild(0)!.ActiveSelf);
        Stage.Step();
        Assert.True(shown.GetChild(0)!.ActiveSelf);
        Assert.Equal(seatOut.WorldPosition, shown.WorldPosition);
        // It lands while still growing, and ends at full size half a second after it set off.
        Assert.True(shown.LocalScale.X < 1);
        // Growth takes 20 frames from the start, whatever the distance. This relies on a flight
        // shorter than that, as the check above confirms; a longer one would make the step count
        // negative.
        Stage.Step(20 - frames);
        Assert.Equal(Vector2.One, shown.LocalScale);
        Assert.Equal("big15", FlowScene.Face(shown));
        Assert.Equal("21", counter.lefttxt!.Content);
    }

    [Fact]
    public void A_new_deal_shows_the_pile_running_from_80_down_to_22_in_58_frames()
    {
        table.Enter(new RoomMessage { Id = 424242, Round = 2, Left = 80 });
        var dun = table.Window.FindChild("dun")!;
        var pile = dun.GetComponent<WallCounter>()!;
        table.Message("GHZSendCards", new TypedObject().PutIntArray("handcards", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20]));
        Assert.True(dun.ActiveSelf);
        Assert.Equal("80", pile.lefttxt!.Content);
        // The room jumps to 22 at once, while the label counts down by one a frame: 80 - 22 = 58
        // frames, so it reads 23 after 57.
        Assert.Equal(22, table.Room.left);
        Stage.Step(57);
        Assert.Equal("23", pile.lefttxt.Content);
        Stage.Step();
        Assert.Equal("22", pile.lefttxt.Content);
        // The label must stop at the room's count and not run on below it.
        Stage.Step(5);
        Assert.Equal("22", pile.lefttxt.Content);

        table.Message("GHZSendCard", SeatCard(1, 3));
        Stage.Step();
        Assert.Equal("21", pile.lefttxt.Content);
    }

    [Fact]
    public void A_new_card_replaces_the_shown_one_at_once_wherever_it_is()
    {
        table.Enter(new RoomMessage { Hand = [1, 2, 3], Left = 22 });
        table.Message("GHZSendCard", SeatCard(1, 15));
        // Leaves the first card in mid-flight, so its removal cannot depend on having arrived.
        Stage.Step(3);
        var first = Assert.Single(table.ShownCards());
        table.Message("GHZOutCard", SeatCard(2, 4));
        Assert.False(first.Alive);
        var second = Assert.Single(table.ShownCards());
        Assert.Equal("big4", FlowScene.Face(second));
        // Another seat's discard sets off from that seat's "info", unlike a drawn card, which
        // starts at the pile.
        Assert.Equal(table.Seat(2).FindChild("info")!.WorldPosition, second.WorldPosition);
        Assert.Equal(["Voice/2/15", "Voice/1/4"], table.Played.TakeLast(2));
        Assert.Equal(-1, table.Room.discardSeat);
    }

    [Fact]
    public void A_local_discard_starts_from_the_hand_and_stays_at_the_seat_without_marker()
    {
        table.Enter(new RoomMessage { Hand = [1, 2, 3], Left = 22 });
        table.Message("GHZOutCard", SeatCard(0, 3));
        var shown = Assert.Single(table.ShownCards());
        // Seat 0 is the local player, whose discard leaves from the hand rather than from the
        // seat's "info".
        Assert.Equal(table.Hand.WorldPosition, shown.WorldPosition);
        // Five seconds, far beyond the flight: a discard lies there until another message moves
        // it.
        Stage.Step(200);
        Assert.True(shown.Alive);
        Assert.Equal(table.Seat(0).FindChild("out")!.WorldPosition, shown.WorldPosition);
        Assert.False(shown.GetChild(0)!.ActiveSelf);
    }

    [Fact]
    public void A_card_nobody_takes_shrinks_into_the_seat_s_dead_row_and_lies_there_as_a_dead_card()
    {
        table.Enter(new RoomMessage { Hand = [1, 2, 3], Left = 22 });
        table.Message("GHZSendCard", SeatCard(2, 8));
        Stage.Step(100);
        var shown = Assert.Single(table.ShownCards());
        // The message names only the seat. Which card dies follows from the one shown, here the 8.
        table.Message("GHZChouCard", new TypedObject().PutInt("seat", 2));
        // The view lets go of the card at once, though its element goes on flying to the row and
        // dies only on landing.
        Assert.Null(table.Window.FindChild("players")!.GetComponent<TableSeats>()!.View.Shown);
        var row = table.Seat(2).FindChild("bad")!;
        var frames = FlowTable.Frames(Vector2.Distance(shown.WorldPosition, row.WorldPosition), ShownCard.UnitSpeed * TableMotion.SpeedUnit);
        Stage.Step(frames - 1);
        Assert.True(shown.Alive);
        Assert.InRange(shown.LocalScale.X, 0, 0.99f);
        // Until the landing the row may hold a place for the card, but nothing in it may be drawn.
        Assert.DoesNotContain(row.Children, c => c.Alive && c.GetComponent<Image>()!.Enabled);
        Stage.Step();
        Assert.False(shown.Alive);
        Stage.Step();
        var dead = row.Children.Single(c => c.Alive);
        Assert.Equal(8, dead.GetComponent<DeadCard>()!.card);
        Assert.True(dead.ActiveSelf && dead.GetComponent<Image>()!.Enabled);
        Assert.Equal("small8", FlowScene.Face(dead));
    }

    [Fact]
    public void Opening_in_mid_round_lays_the_face_up_card_at_its_seat_with_its_drawn_marker()
    {
        // Enter steps a single frame, too few for a card to grow to full size, so the checks below
        // show that it is laid down in place and not flown in.
        table.Enter(new RoomMessage { Hand = [1, 2, 3], LastSeat = 1, LastCard = 17, LastMo = true });
        var shown = Assert.Single(table.ShownCards());
        Assert.Equal(table.Seat(1).FindChild("out")!.WorldPosition, shown.WorldPosition);
        Assert.Equal(Vector2.One, shown.LocalScale);
        Assert.True(shown.GetChild(0)!.ActiveSelf);
        Assert.Equal("big17", FlowScene.Face(shown));
    }

    [Fact]
    public void A_four_card_meld_replaces_the_wei_of_its_card_and_its_points()
    {
        var room = new RoomMessage { Hand = [1, 2, 3], Left = 22 };
        // Type, points, then cards: a wei of fives worth 3 and a meld of nines worth 1, which give
        // the 4 shown below.
        room.Players[1] = FlowTable.Seated(1, FlowTable.Meld(33, 3, 5, 5, 5), FlowTable.Meld(32, 1, 9, 9, 9));
        table.Enter(room);
        Assert.Equal(["33-5", "32-9"], table.Names(1, "word"));
        Assert.Equal("桌面 4 息", table.Seat(1).FindChild("xi")!.GetComponent<Text>()!.Content);

        table.Message("GHZSendCard", SeatCard(1, 5));
        table.Message("GHZSelect", Select(1, FlowTable.Meld(43, 6, 5, 5, 5, 5)));
        // The wei leaves the area at once, but the new meld is still in flight and not yet among
        // the area's children.
        Assert.Equal(["32-9"], table.Names(1, "word"));
        var player = table.Room.players[1];
        // The points of the replaced wei go before the new ones count: 4 - 3 + 6 = 7. Adding alone
        // would give 10.
        Assert.Equal(7, player.xi);
        // The room's list already holds the new meld, at the end, while the picture catches up
        // only on landing.
        Assert.Equal([32, 43], player.laidMelds.Select(h => h.type));
        Assert.Equal("桌面 7 息", table.Seat(1).FindChild("xi")!.GetComponent<Text>()!.Content);
        // A piao is announced but has no voice cue; the drawn card's name was the last sound.
        Assert.Equal("Voice/2/5", table.Played[^1]);
        Assert.Equal("say_piao", FlowScene.Face(table.Seat(1).Find("say")!.GetChild(0)!));

        Stage.Step(200);
        Assert.Equal(["32-9", "43-5"], table.Names(1, "word"));
        Assert.Empty(table.ShownCards());
        var group = table.Seat(1).FindChild("word")!.FindChild("43-5")!;
        Assert.Equal(Vector2.One, group.LocalScale);
    }

    [Fact]
    public void A_meld_flies_from_the_seat_and_lands_in_its_area_with_the_word_and_voice()
    {
        table.Enter(new RoomMessage { Hand = [1, 2, 3], Left = 22 });
        table.Message("GHZOutCard", SeatCard(1, 12));
        table.Message("GHZSelect", Select(2, FlowTable.Meld(32, 1, 12, 12, 12)));
        Assert.Equal("Voice/1/peng", table.Played[^1]);
        // During its flight the group hangs under "temp" and joins the seat's "word" only on
        // arrival, so the area stays empty until the very last frame.
        Assert.Empty(table.Names(2, "word"));
        var group = table.Window.FindChild("temp")!.FindChild("32-12")!;
        var info = table.Seat(2).FindChild("info")!;
        var area = table.Seat(2).FindChild("word")!;
        Assert.Equal(info.WorldPosition, group.WorldPosition);

        var frames = FlowTable.Frames(Vector2.Distance(info.WorldPosition, area.WorldPosition), MeldRow.Speed * TableMotion.SpeedUnit);
        Stage.Step(frames - 1);
        Assert.Empty(table.Names(2, "word"));
        Stage.Step();
        Assert.Equal(["32-12"], table.Names(2, "word"));
        Assert.Equal("桌面 1 息", table.Seat(2).FindChild("xi")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_local_chi_takes_exactly_two_cards_out_of_the_hand()
    {
        table.Enter(new RoomMessage { Hand = [1, 2, 2, 4, 9, 9, 13], Left = 22 });
        Stage.Step();
        table.Message("GHZOutCard", SeatCard(2, 3));
        // The chi of the 3 taken from the table with the 1 and a 2 of the hand.
        table.Message("GHZSelect", Select(0, FlowTable.Meld(31, 3, 3, 1, 2)));
        Stage.Step();
        // The 3 came from the table, so only the 1 and a single 2 leave the hand: seven cards
        // become five and the other 2 stays. The room's cards and the shown columns are checked
        // separately because both must lose the same cards.
        Assert.Equal([2, 4, 9, 9, 13], table.Room.mycards.Order());
        Assert.Equal([2, 4, 9, 9, 13], table.HandCards().Order());
        Assert.Equal("Voice/1/chi", table.Played[^1]);
    }

    /// <summary>
    /// Both melds list four sixes, but in the first case the hand holds only three. The removal has
    /// to manage with the copies that are there and leave the other cards alone.
    /// </summary>
    [Theory]
    [InlineData(44, new[] { 6, 6, 6 })]
    [InlineData(443, new[] { 6, 6, 6, 6 })]
    public void A_local_qing_takes_every_copy_of_its_card_out_of_the_hand_and_plays_no_voice(int type, int[] sixes)
    {
        table.Enter(new RoomMessage { Hand = [.. sixes, 1, 7, 10], Left = 22 });
        Stage.Step();
        // Clears the sounds made by opening the table, so that the empty list below speaks for the
        // meld alone.
        table.Stage.RecordingAudio.Clear();
        table.Message("GHZSelect", Select(0, FlowTable.Meld(type, 12, 6, 6, 6, 6)));
        Stage.Step();
        Assert.Equal([1, 7, 10], table.Room.mycards.Order());
        Assert.Equal([1, 7, 10], table.HandCards().Order());
        Assert.Empty(table.Played);
        Assert.Equal("say_qing", FlowScene.Face(table.Seat(0).Find("say")!.GetChild(0)!));
    }

    [Fact]
    public void A_meld_of_the_card_being_dragged_ends_the_drag_and_the_card_is_gone()
    {
        table.Enter(new RoomMessage { Hand = [1, 9, 9, 13], Left = 22 });
        Stage.Step();
        // Takes the last nine in the hand and grips it 12 units below its top edge; the two moves
        // then carry it far enough up to count as a drag.
        var nine = HandColumns.Columns(table.Hand, shownOnly: true)
            .SelectMany(HandColumns.Slots).Last(s => s.card == 9).Element;
        var rect = nine.WorldRect;
        var grip = new Vector2(rect.Center.X, rect.YMax - 12);
        Stage.PointerDown(grip);
        Stage.PointerMove(grip + new Vector2(0, 30));
        Stage.PointerMove(grip + new Vector2(0, 60));
        Assert.NotNull(Stage.TableState().Drag.Slot);
        Assert.Equal(9, Stage.TableState().Drag.Card);

        table.Message("GHZOutCard", SeatCard(1, 9));
        // With the third nine on the table, the meld uses up both nines of the hand, including the
        // one held by the pointer.
        table.Message("GHZSelect", Select(0, FlowTable.Meld(32, 1, 9, 9, 9)));
        Stage.Step();
        Assert.Null(Stage.TableState().Drag.Slot);
        Assert.False(table.Window.FindChild(DraggedCard.ElementName)!.ActiveSelf);
        Assert.Equal([1, 13], table.Room.mycards.Order());
        // Letting go after the drag has been ended must not put the nine back into a column.
        Stage.PointerUp();
        Stage.Step(5);
        Assert.Equal([1, 13], table.HandCards().Order());
    }

    [Fact]
    public void A_seat_that_may_no_longer_win_shows_its_marker_and_says_meipai_for_two_seconds()
    {
        table.Enter(new RoomMessage { Hand = [1, 2, 3], Left = 22 });
        Stage.Step();
        table.Message("GHZNoHu", new TypedObject().PutInt("seat", 2));
        Assert.True(table.Seat(2).Find("info/nohu")!.ActiveSelf);
        var say = table.Seat(2).FindChild("say")!.GetComponent<SeatAnnouncement>()!;
        Assert.True(say.Showing);
        Assert.Equal("say_meipai", FlowScene.Face(say.Element.GetChild(0)!));
        // Two seconds are 80 frames: the word still shows on the 79th and is gone on the next.
        Stage.Step(79);
        Assert.True(say.Showing);
        Stage.Step();
        Assert.False(say.Showing);
    }
}
