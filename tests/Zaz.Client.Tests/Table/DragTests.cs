/*
 * Plays whole drags on a headless table and checks the hand's columns, the drag image, the drag
 * state and the commands sent to the server. A test deals a hand, grips a card by column and slot,
 * holds it over a point and lets go. Where the flight itself matters the test calls
 * Stage.PointerUp and steps the frames on its own; elsewhere it calls scene.Release, after which a
 * card dropped on the hand has already landed. A discard stays open until a reply carrying the
 * same father number is pushed, and several tests depend on that waiting state.
 */
using System.Numerics;
using Zaz.Client.Table;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Tests.Table;

/// <summary>Picking a card up, dropping it into the hand, and offering it as a discard.</summary>
public sealed class DragTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts on its own
    /// table and closes it in Dispose.
    /// </summary>
    readonly TableScene scene = new();

    public void Dispose() => scene.Dispose();

    HeadlessStage Stage => scene.Stage;

    /// <summary>
    /// Cards listed in blacks come out grey, and null counts as none. With myTurn false the discard
    /// line is not up, so a card let go high cannot be offered.
    /// </summary>
    void Deal(int[] hand, int[]? blacks = null, bool myTurn = true)
    {
        // Past round 1, so the once-a-room distance window does not cover the hand.
        scene.Enter(new RoomMessage { Round = 2, Hand = [.. hand], Blacks = [.. blacks ?? []] });
        Stage.Step();
        if (myTurn) scene.MyTurn();
    }

    /// <summary>The pointer over column <paramref name="column"/>'s reference point, <paramref name="dx"/> to its right, low over the hand.</summary>
    Vector2 Beside(int column, float dx, float y = 40) =>
        new(HandCard.RowLeft + scene.ColumnElement(column).AnchoredPosition.X + dx, y);

    /// <summary>
    /// The limit itself still belongs to the hand: exactly 0.48 goes back, and only more than that
    /// is a discard. The hand 1, 2, 3, 9 is laid out as [1, 2, 3] and [9], so Grip(1, 0) takes the
    /// lone 9.
    /// </summary>
    [Theory]
    [InlineData(0.47, false)]
    [InlineData(0.48, false)]
    [InlineData(0.49, true)]
    [InlineData(0.8, true)]
    public void A_card_released_above_048_of_the_height_is_offered_as_a_discard_and_below_it_goes_back(double share, bool offered)
    {
        Deal([1, 2, 3, 9]);

        scene.Hold(scene.Grip(1, 0), new Vector2(480, TableScene.Height(share)));
        scene.Release();

        var sent = scene.Sent(GameCommands.GHZOutCard);
        if (offered)
        {
            Assert.Equal(9, Assert.Single(sent).GetInt("card"));
            // The server's answer is paired with its request by this number; the tests for a
            // refused and an accepted discard push their reply with it.
            Assert.True(sent[0].GetInt("father") > 0);
            // Out of the hand until the server answers (its column waits empty for the tidy); the discard line hides meanwhile.
            Assert.Equal([[1, 2, 3], []], scene.Columns());
            Assert.True(scene.DragImage.ActiveSelf);
            Assert.False(scene.Window.FindChild("outline")!.ActiveSelf);
        }
        else
        {
            Assert.Empty(sent);
            Assert.Equal([[1, 2, 3], [9]], scene.Columns());
            Assert.False(scene.DragImage.ActiveSelf);
        }
        // The room's own list keeps the 9 in both cases. Offering a card changes only what is
        // displayed; the card leaves mycards when the server accepts it.
        Assert.Equal([1, 2, 3, 9], scene.Room.mycards);
    }

    [Fact]
    public void Without_the_discard_line_a_card_released_high_goes_back_into_the_hand()
    {
        Deal([1, 2, 3, 9], myTurn: false);

        // A height of 400 is enough for a discard in other tests, so at 450 the missing line is
        // the only thing that holds the card back.
        scene.Hold(scene.Grip(1, 0), new Vector2(480, 450));
        scene.Release();

        Assert.Empty(scene.Sent(GameCommands.GHZOutCard));
        Assert.Equal([[1, 2, 3], [9]], scene.Columns());
    }

    [Fact]
    public void Picking_up_slot_0_closes_the_column_at_once_and_letting_go_in_place_puts_the_card_on_top()
    {
        Deal([1, 2, 3]);
        // Taken before the hold, because the column closes up as soon as the card leaves it. The
        // target 30 units higher is still over the same column.
        var from = scene.Grip(0, 0);

        scene.Hold(from, from + new Vector2(0, 30));
        Assert.Equal([[2, 3]], scene.Columns());
        Assert.Equal(1, Stage.TableState().Drag.Card);
        Assert.True(scene.DragImage.ActiveSelf);
        scene.Release();

        // The 1 left slot 0 but comes back at the end of the column, in slot 2, because a drop
        // adds the card after those already there.
        Assert.Equal([[2, 3, 1]], scene.Columns());
        Assert.False(scene.DragImage.ActiveSelf);
        Assert.Equal(HandColumns.White, scene.Slot(0, 2).Colour);
        // An empty Slot together with Flying off is the idle state.
        Assert.Null(Stage.TableState().Drag.Slot);
        Assert.False(Stage.TableState().Drag.Flying);
    }

    [Fact]
    public void The_dropped_card_flies_to_its_slot_from_the_second_frame_and_shows_there_on_landing()
    {
        Deal([1, 2, 3, 9]);
        scene.Hold(scene.Grip(1, 0), Beside(0, 0, 150));
        // No frame is stepped after the pointer goes up, so the checks below see the state at the
        // moment of release: the slot already holds the 9 but is fully transparent, and the image
        // has not begun to move.
        Stage.PointerUp();
        var slot = scene.Slot(0, 3);
        Assert.Equal(9, slot.card);
        Assert.Equal(0, slot.Colour.A);
        Assert.True(Stage.TableState().Drag.Flying);
        Assert.False(Tween.IsRunning(scene.DragImage));

        Stage.Step();
        Assert.True(Tween.IsRunning(scene.DragImage));
        // StepUntil is bounded at 40 frames, so a card that never lands fails here instead of
        // hanging the test.
        Assert.True(Stage.StepUntil(() => !scene.DragImage.ActiveSelf, 40));

        Assert.Equal(HandColumns.White, slot.Colour);
        // The image ends exactly where the slot is, so the swap from one to the other causes no
        // visible jump.
        Assert.Equal(slot.Element.WorldPosition, scene.DragImage.WorldPosition);
        Assert.False(Stage.TableState().Drag.Flying);
    }

    [Fact]
    public void Hovering_25_units_right_of_a_column_low_over_the_hand_opens_the_gap_and_dropping_there_makes_a_new_column()
    {
        Deal([1, 2, 3, 5, 5, 9]);
        // Spacers sit among the columns as elements of the hand, so the one right after column 0
        // is the gap between [1, 2, 3] and [5, 5].
        var gap = HandColumns.At(scene.Hand, HandColumns.IndexOf(scene.ColumnElement(0)) + 1)!;

        scene.Hold(scene.Grip(2, 0), Beside(0, 25));
        Stage.Step(6);
        Assert.True(HandColumns.Width(gap) > 0);
        scene.Release();

        Assert.Equal([[1, 2, 3], [9], [5, 5]], scene.Columns());
        Stage.Step(20);
        // The new column has taken the place, so the spacer that was opened for it must shrink
        // back to nothing.
        Assert.Equal(0, HandColumns.Width(gap));
    }

    /// <summary>
    /// Split gives -1 for the left side, 0 for the column itself and 1 for the right. The offsets
    /// 15 and 22 lie on either side of the 20 unit limit, so 15 still joins the column and 22 asks
    /// for a gap.
    /// </summary>
    [Theory]
    [InlineData(-22, -1)]
    [InlineData(-15, 0)]
    [InlineData(0, 0)]
    [InlineData(15, 0)]
    [InlineData(22, 1)]
    public void The_side_of_a_column_is_told_only_more_than_20_units_off_its_reference_point(float dx, int side)
    {
        Deal([1, 5, 9]);

        scene.Hold(scene.Grip(2, 0), Beside(1, dx));

        Assert.Equal(side, Stage.TableState().Drag.Slot!.Split());
    }

    [Fact]
    public void Above_the_lowest_band_of_the_hand_no_gap_opens_and_the_card_joins_the_column()
    {
        Deal([1, 5, 9]);

        // The offset of 25 is the one that opens a gap at height 40; only the height of 120
        // differs, so it alone makes the 9 join [1].
        scene.Hold(scene.Grip(2, 0), Beside(0, 25, 120));
        Stage.Step(6);
        Assert.All(HandColumns.Live(scene.Hand).Where(c => c.Name == HandColumns.SpacerName), s => Assert.Equal(0, HandColumns.Width(s)));
        scene.Release();

        Assert.Equal([[1, 9], [5]], scene.Columns());
    }

    /// <summary>
    /// Taking one 12 from its pair leaves fifteen columns standing, so a new one would be the
    /// sixteenth and the card goes back. Taking the lone 1 empties its column, which leaves
    /// fourteen and room for one more.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 12, 12 }, true)]
    [InlineData(0, new[] { 1 }, false)]
    public void A_hand_of_the_most_columns_makes_no_new_one_but_a_lone_card_may_still_move_to_a_gap(int from, int[] before, bool goesBack)
    {
        // Fifteen columns: lone cards and pairs.
        Deal([1, 4, 6, 8, 10, 11, 12, 12, 13, 14, 14, 15, 16, 16, 17, 18, 19, 19, 20, 20]);
        Assert.Equal(HandColumns.MostColumns, scene.Columns().Count);
        Assert.Equal(before, scene.Columns()[from]);

        // Left of column 10, where the columns closed up leave a gap to be opened.
        scene.Hold(scene.Grip(from, before.Length - 1), Beside(10, -22));
        Stage.Step(6);
        scene.Release();
        Stage.Step(20);

        var columns = scene.Columns();
        Assert.Equal(HandColumns.MostColumns, columns.Count);
        Assert.Equal(20, columns.Sum(c => c.Length));
        // Back in its own column, or alone in the gap, its emptied column gone.
        Assert.Equal(before, columns[goesBack ? from : 9]);
    }

    [Fact]
    public void A_full_column_is_refused_and_the_card_goes_back_to_its_own_column()
    {
        Deal([6, 6, 6, 6, 9, 10]);

        // Grip(1, 1) is the 10. The pointer is straight over the four 6s and too high for a gap,
        // so joining that column is the only thing the drop could do.
        scene.Hold(scene.Grip(1, 1), Beside(0, 0, 150));
        scene.Release();

        Assert.Equal([[6, 6, 6, 6], [9, 10]], scene.Columns());
    }

    [Fact]
    public void A_grey_card_stays_grey_through_the_drag_the_flight_and_the_landing()
    {
        Deal([1, 2, 3, 9], blacks: [9]);
        Assert.Equal(HandColumns.Grey, scene.Slot(1, 0).Colour);

        scene.Hold(scene.Grip(1, 0), Beside(0, 0, 150));
        Assert.Equal(HandColumns.Grey, scene.DragImage.GetComponent<Image>()!.Color);
        Stage.PointerUp();
        // The waiting slot keeps its grey and only the alpha is 0, so landing needs no new
        // decision about the colour.
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 0), scene.Slot(0, 3).Colour);
        Stage.Step(30);

        Assert.Equal([[1, 2, 3, 9]], scene.Columns());
        Assert.Equal(HandColumns.Grey, scene.Slot(0, 3).Colour);
        // The 1 in the same column stays white: grey belongs to the card and does not spread to
        // its new neighbours.
        Assert.Equal(HandColumns.White, scene.Slot(0, 0).Colour);
    }

    [Fact]
    public void A_discard_the_server_refuses_comes_back_with_its_reason_and_the_discard_line()
    {
        Deal([1, 2, 3, 9]);
        scene.Hold(scene.Grip(1, 0), new Vector2(480, 400));
        scene.Release();
        var father = Assert.Single(scene.Sent(GameCommands.GHZOutCard)).GetInt("father");

        scene.Link.Push("GHZOutCard", LinkScene.Reply(false, "这张牌不能打"), father);
        // Forty frames leave time for the refused card to fly back to its column before the hand
        // is read.
        Stage.Step(40);

        Assert.Equal("这张牌不能打", scene.Stage.HintText());
        Assert.Equal([[1, 2, 3], [9]], scene.Columns());
        Assert.True(scene.Window.FindChild("outline")!.ActiveSelf);
        Assert.False(Stage.TableState().Drag.OverDiscard);
        Assert.False(scene.DragImage.ActiveSelf);
        Assert.Equal([1, 2, 3, 9], scene.Room.mycards);
    }

    [Fact]
    public void An_accepted_discard_leaves_the_hand_and_is_shown_at_the_local_seat()
    {
        Deal([1, 2, 3, 9]);
        scene.Hold(scene.Grip(0, 1), new Vector2(480, 400));
        scene.Release();
        var father = Assert.Single(scene.Sent(GameCommands.GHZOutCard)).GetInt("father");

        scene.Link.Push("GHZOutCard", LinkScene.Reply().PutInt("seat", 0).PutInt("card", 2), father);
        Stage.Step(3);

        Assert.Equal([1, 3, 9], scene.Room.mycards);
        Assert.Equal([[1, 3], [9]], scene.Columns());
        Assert.False(scene.DragImage.ActiveSelf);
        Assert.Null(Stage.TableState().Drag.Slot);
        // A discardSeat of -1 means that no seat has to discard any more.
        Assert.Equal(-1, scene.Room.discardSeat);
        Assert.Equal(2, Stage.TableState().Seats!.View.Shown!.GetComponent<ShownCard>()!.card);
        // The next card may be picked up again.
        scene.Hold(scene.Grip(1, 0), Beside(0, 0, 150));
        Assert.NotNull(Stage.TableState().Drag.Slot);
    }

    [Fact]
    public void While_a_discard_waits_for_its_answer_no_other_card_can_be_picked_up_or_sent()
    {
        Deal([1, 2, 3, 9]);
        scene.Hold(scene.Grip(1, 0), new Vector2(480, 400));
        scene.Release();

        // The 3 is tried twice, once let go over the hand and once above the discard line, since
        // both ways must be shut while the 9 is waiting.
        scene.Hold(scene.Grip(0, 2), new Vector2(480, 100));
        scene.Release();
        scene.Hold(scene.Grip(0, 2), new Vector2(480, 420));
        scene.Release();

        Assert.Single(scene.Sent(GameCommands.GHZOutCard));
        Assert.Equal([[1, 2, 3], []], scene.Columns());
        Assert.Equal(9, Stage.TableState().Drag.Card);
    }

    [Fact]
    public void A_new_layout_during_a_drag_cancels_it_and_the_next_drag_works()
    {
        Deal([1, 2, 3, 9]);
        scene.Hold(scene.Grip(1, 0), Beside(0, 0, 150));
        Stage.PointerUp();
        // The hand is laid out again while the card is in flight.
        scene.Window.GetComponent<TableWindow>()!.SendCards(scene.Room.mycards);
        Stage.Step(30);

        Assert.False(Stage.TableState().Drag.Flying);
        Assert.Equal([[1, 2, 3], [9]], scene.Columns());
        scene.Hold(scene.Grip(1, 0), Beside(0, 0, 150));
        Assert.NotNull(Stage.TableState().Drag.Slot);
    }

    [Fact]
    public void A_table_rebuilt_in_the_middle_of_a_drag_starts_idle()
    {
        Deal([1, 2, 3, 9]);
        scene.Hold(scene.Grip(1, 0), new Vector2(480, 400));
        scene.Release();

        // The discard was never answered, and a waiting discard blocks every pick-up. The hold
        // below works only if entering the room again resets the drag state.
        scene.Enter(new RoomMessage { Round = 2, Hand = [1, 2, 3, 9] });
        Stage.Step();
        scene.MyTurn();
        scene.Hold(scene.Grip(1, 0), Beside(0, 0, 150));

        Assert.NotNull(Stage.TableState().Drag.Slot);
        Assert.Equal(9, Stage.TableState().Drag.Card);
    }
}
