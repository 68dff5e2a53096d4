/*
 * Checks how the local hand is laid out in columns: each column has a spacer before it, and slot 0
 * is the foot that cards settle towards. Most tests deal a hand, change slots, tags or gaps
 * directly or by messages, let HandController or a frame step act, and read the result through
 * scene.Columns(), slot colours and spacer widths. TableState carries the remembered columns and
 * cards from one entry to the next, so the order of recording and re-entering matters.
 */
using Zaz.Client.Shell;
using System.Numerics;
using Zaz.Client.Table;
using Zaz.Client.Table.Templates;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Table;

/// <summary>The hand's columns: tidying, locked columns, gaps opening and closing, greying and the remembered arrangement.</summary>
public sealed class HandLayoutTests : IDisposable
{
    readonly TableScene scene = new();

    public void Dispose() => scene.Dispose();

    HeadlessStage Stage => scene.Stage;

    /// <summary>
    /// Enters with the given cards and runs one frame so that positions can be read. By the
    /// grouping rule 1, 2, 3, 5, 5, 9 becomes [1, 2, 3], [5, 5], [9].
    /// </summary>
    void Deal(params int[] hand)
    {
        // Past round 1, so the once-a-room distance window does not cover the hand.
        scene.Enter(new RoomMessage { Round = 2, Hand = [.. hand] });
        Stage.Step();
    }

    [Fact]
    public void Tidying_closes_a_column_up_towards_slot_0_and_an_emptied_column_goes_with_its_spacer()
    {
        Deal(1, 2, 3, 5, 5, 9);
        var x = Enumerable.Range(0, 3).Select(i => scene.ColumnElement(i).AnchoredPosition.X).ToArray();
        // Counted before tidying: the one emptied column takes its spacer along, so two children
        // fewer must remain.
        var children = HandColumns.Live(scene.Hand).Count;

        // Leaves a hole at the foot of the first column and empties the second, so that one Tidy
        // has to do both jobs: drop 2 and 3 by one slot, and remove a column.
        scene.Slot(0, 0).Clean();
        scene.Slot(1, 0).Clean();
        scene.Slot(1, 1).Clean();
        scene.HandController.Tidy();
        Stage.Step();

        Assert.Equal([[2, 3], [9]], scene.Columns());
        Assert.Equal(children - 2, HandColumns.Live(scene.Hand).Count);
        // The column after the gap moves into the emptied column's place.
        Assert.Equal(x[1], scene.ColumnElement(1).AnchoredPosition.X);
        Assert.Equal(x[0], scene.ColumnElement(0).AnchoredPosition.X);
        // Every column still has a spacer before it.
        var live = HandColumns.Live(scene.Hand);
        // Spacers and columns alternate from FirstColumnIndex on, so steps of two land on columns
        // and i - 1 is the spacer in front.
        for (var i = HandColumns.FirstColumnIndex; i < live.Count; i += 2)
        {
            Assert.Equal(HandColumns.ColumnName, live[i].Name);
            Assert.Equal(HandColumns.SpacerName, live[i - 1].Name);
        }
    }

    [Fact]
    public void Tidying_keeps_each_card_s_colour_as_it_moves_down()
    {
        scene.Enter(new RoomMessage { Round = 2, Hand = [4, 5, 6], Blacks = [6] });
        Stage.Step();
        Assert.Equal(HandColumns.Grey, scene.Slot(0, 2).Colour);

        // With the 4 gone, the black 6 moves from slot 2 to slot 1. The grey must go with it, and
        // slot 0, now holding the 5, must stay white.
        scene.Slot(0, 0).Clean();
        scene.HandController.Tidy();

        Assert.Equal([[5, 6]], scene.Columns());
        Assert.Equal(HandColumns.White, scene.Slot(0, 0).Colour);
        Assert.Equal(HandColumns.Grey, scene.Slot(0, 1).Colour);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_locked_column_unlocks_once_it_holds_two_cards_or_fewer(int left, bool locked)
    {
        Deal(6, 6, 6, 6);
        var column = scene.ColumnElement(0);
        column.Tag = HandColumns.LockedTag;

        // Clears from the top slot down to index left, leaving that many cards: with left = 3 only
        // slot 3 goes and the lock holds, with left = 2 slots 3 and 2 go and Tidy removes the
        // lock.
        for (var slot = 3; slot >= left; slot--) scene.Slot(0, slot).Clean();
        scene.HandController.Tidy();

        Assert.Equal(locked ? HandColumns.LockedTag : HandColumns.UnlockedTag, column.Tag);
    }

    [Fact]
    public void A_card_of_a_locked_column_cannot_be_picked_up()
    {
        Deal(6, 6, 6, 9);
        scene.ColumnElement(0).Tag = HandColumns.LockedTag;

        // The pointer goes down on the column's last card and moves 120 units aside. The drag
        // state is read before Release, while a drag that had started would still be live.
        scene.Hold(scene.Grip(0, 2), scene.Grip(0, 2) + new Vector2(120, 0));
        Assert.Null(Stage.TableState().Drag.Slot);
        Assert.False(scene.DragImage.ActiveSelf);
        scene.Release();

        Assert.Equal([[6, 6, 6], [9]], scene.Columns());
    }

    [Fact]
    public void A_gap_opens_at_300_units_a_second_up_to_60_waits_two_frames_once_unasked_then_closes()
    {
        Deal(1, 5, 9);
        // Child index of the spacer just after the first column, which is the gap between the
        // first two columns.
        var gap = HandColumns.IndexOf(scene.ColumnElement(0)) + 1;
        var spacer = HandColumns.At(scene.Hand, gap)!;
        var widths = new List<float>();
        for (var frame = 0; frame < 10; frame++)
        {
            // A request lasts only briefly, so Insert has to be repeated each frame to keep the
            // gap open.
            scene.HandController.Insert(gap);
            Stage.Step();
            widths.Add(HandColumns.Width(spacer));
        }
        for (var frame = 0; frame < 12; frame++)
        {
            Stage.Step();
            widths.Add(HandColumns.Width(spacer));
        }

        // One frame moves the width by 7.5, so 60 is reached in frame 8 and held while asked
        // through frame 10. Frame 11, the first without a request, still shows 60; frame 12 starts
        // closing and frame 19 reaches 0.
        Assert.Equal([7.5f, 15, 22.5f, 30, 37.5f, 45, 52.5f, 60, 60, 60, 60, 52.5f, 45, 37.5f, 30, 22.5f, 15, 7.5f, 0, 0, 0, 0], widths);
    }

    [Fact]
    public void Only_one_gap_is_open_at_a_time()
    {
        Deal(1, 5, 9);
        var first = HandColumns.IndexOf(scene.ColumnElement(0)) + 1;
        var second = HandColumns.IndexOf(scene.ColumnElement(1)) + 1;
        for (var frame = 0; frame < 10; frame++)
        {
            scene.HandController.Insert(first);
            Stage.Step();
        }
        for (var frame = 0; frame < 20; frame++)
        {
            // Both gaps are asked for in the same frame, and the one already open wins: the second
            // stays at 0 for as long as the first is still requested.
            scene.HandController.Insert(first);
            scene.HandController.Insert(second);
            Stage.Step();
            Assert.Equal(0, HandColumns.Width(HandColumns.At(scene.Hand, second)!));
        }
        var total = new List<float>();
        // Now only the second is asked for. Closing and opening take eight frames each at 7.5 a
        // frame, so twenty leave room for the wait and the whole handover.
        for (var frame = 0; frame < 20; frame++)
        {
            scene.HandController.Insert(second);
            Stage.Step();
            total.Add(HandColumns.Width(HandColumns.At(scene.Hand, first)!) + HandColumns.Width(HandColumns.At(scene.Hand, second)!));
        }

        // The sum may pass 60 by one frame's step of 7.5, the allowance for one gap still closing
        // while the other starts to open.
        Assert.All(total, t => Assert.InRange(t, 0, 60 + 7.5f));
        Assert.Equal(60, HandColumns.Width(HandColumns.At(scene.Hand, second)!));
        Assert.Equal(0, HandColumns.Width(HandColumns.At(scene.Hand, first)!));
    }

    /// <summary>
    /// In the second hand the ten odd cards stand alone and the five even ones form pairs, which
    /// makes fifteen columns. The third is one long run that the rule would group, so its twenty
    /// columns need a remembered arrangement.
    /// </summary>
    public static TheoryData<int[], int> Hands => new()
    {
        { [1, 2, 3, 5, 5, 9], 3 },
        // Fifteen columns by the rule; twenty once the player has put every card on its own.
        { [1, 3, 5, 7, 9, 11, 13, 15, 17, 19, 2, 2, 4, 4, 6, 6, 8, 8, 10, 10], 15 },
        { [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20], 20 },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void Every_column_stays_on_the_screen_left_of_the_local_seat_and_in_order(int[] hand, int columns)
    {
        if (columns == 20)
        {
            var table = Stage.TableState();
            // Remembered columns are keyed from 1, and the remembered cards must equal the hand
            // dealt next, or the arrangement is not used. Both therefore have to be filled before
            // Deal.
            for (var i = 0; i < hand.Length; i++) table.RememberedColumns[i + 1] = [hand[i]];
            table.RememberedCards.AddRange(hand);
        }
        Deal(hand);
        Stage.Step();

        var rects = HandColumns.Columns(scene.Hand, shownOnly: true).Select(c => c.WorldRect).ToList();
        Assert.Equal(columns, rects.Count);
        Assert.True(rects[^1].XMax <= scene.Seat(0).Find("info")!.WorldRect.XMin, "the last column reaches the local seat's plate");
        for (var i = 1; i < rects.Count; i++)
        {
            var step = rects[i].XMin - rects[i - 1].XMin;
            // Neighbouring columns may be squeezed until they overlap, but at least half a card's
            // width stays visible; 4 units between cards is the widest spacing.
            Assert.InRange(step, TableTemplate.CardWidth / 2, TableTemplate.CardWidth + 4);
        }
        // A hand that fits keeps its columns apart.
        if (columns <= 12) Assert.Equal(TableTemplate.CardWidth + 4, rects[1].XMin - rects[0].XMin, 3);
    }

    [Fact]
    public void A_card_code_the_game_does_not_know_is_shown_tinted_red()
    {
        // The unknown 25 still takes a slot and a column of its own, and no error is logged; only
        // the tint sets it apart.
        Deal(3, 25);

        Assert.Equal([[3], [25]], scene.Columns());
        Assert.Equal(HandColumns.Red, scene.Slot(1, 0).Colour);
        Assert.Equal(HandColumns.White, scene.Slot(0, 0).Colour);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void Re_entering_with_the_recorded_hand_shows_the_player_s_own_columns_and_one_card_more_falls_back_to_the_rule()
    {
        Deal(1, 2, 3, 9);
        // The player moves the 9 onto the 1, 2, 3 column (it becomes full).
        scene.Hold(scene.Grip(1, 0), scene.Grip(0, 2) + new Vector2(0, -40));
        scene.Release();
        Assert.Equal([[1, 2, 3, 9]], scene.Columns());

        // Stores which cards the arrangement belongs to. Without them a later entry has nothing to
        // match its hand against.
        HandColumns.RecordCards(Stage.Windows());
        Assert.Equal([1, 2, 3, 9], Stage.TableState().RememberedCards);
        // The match ignores order: 9, 3, 2, 1 brings back the column 1, 2, 3, 9.
        scene.Enter(new RoomMessage { Round = 2, Hand = [9, 3, 2, 1] });
        Stage.Step();
        Assert.Equal([[1, 2, 3, 9]], scene.Columns());

        // Used again for the same hand, until the lobby forgets it.
        scene.Enter(new RoomMessage { Round = 2, Hand = [1, 2, 3, 9] });
        Stage.Step();
        Assert.Equal([[1, 2, 3, 9]], scene.Columns());

        // Five cards no longer equal the four recorded, so the rule groups them afresh and the
        // player's column of four is gone.
        scene.Enter(new RoomMessage { Round = 2, Hand = [1, 2, 3, 9, 10] });
        Stage.Step();
        Assert.Equal([[1, 2, 3], [9, 10]], scene.Columns());
    }

    [Fact]
    public void Recording_an_empty_column_keeps_it_as_an_empty_list()
    {
        Deal(1, 5);
        // Cleaned without a Tidy, so the empty column is still there when the arrangement is
        // recorded. It keeps key 2 with an empty list, while the remembered cards hold only the 1.
        scene.Slot(1, 0).Clean();

        scene.HandController.RecordArrangement();

        Assert.Equal([[1], []], Stage.TableState().RememberedColumns.Values.Select(c => c.ToArray()).ToArray());
        Assert.Equal([1, 2], Stage.TableState().RememberedColumns.Keys);
        Assert.Equal([1], Stage.TableState().RememberedCards);
    }

    [Fact]
    public void A_black_card_for_the_local_seat_greys_every_copy_once_and_nothing_else_changes_it()
    {
        Deal(5, 5, 8);
        var seat = scene.Room.myseat;

        scene.Message("GHZBlack", new Zaz.Protocol.TypedObject().PutInt("seat", seat).PutInt("card", 5));
        Assert.Equal([5], scene.Room.blockedCards);
        Assert.Equal(HandColumns.Grey, scene.Slot(0, 0).Colour);
        Assert.Equal(HandColumns.Grey, scene.Slot(0, 1).Colour);
        Assert.Equal(HandColumns.White, scene.Slot(1, 0).Colour);

        // A repeat must not enter the card twice, and a message for the next of the three seats
        // must leave the local hand alone, so the 8 stays white.
        scene.Message("GHZBlack", new Zaz.Protocol.TypedObject().PutInt("seat", seat).PutInt("card", 5));
        scene.Message("GHZBlack", new Zaz.Protocol.TypedObject().PutInt("seat", (seat + 1) % 3).PutInt("card", 8));
        Assert.Equal([5], scene.Room.blockedCards);
        Assert.Equal(HandColumns.White, scene.Slot(1, 0).Colour);
    }

    [Fact]
    public void A_black_message_with_the_whole_list_replaces_it_and_frees_the_cards_left_out()
    {
        Deal(5, 5, 8);
        var seat = scene.Room.myseat;
        scene.Message("GHZBlack", new Zaz.Protocol.TypedObject().PutInt("seat", seat).PutInt("card", 5));
        scene.Message("GHZBlack", new Zaz.Protocol.TypedObject().PutInt("seat", seat).PutInt("card", 8));

        // A kan of fives broken: the fives are ordinary cards again, the eight stays black.
        scene.Message("GHZBlack", new Zaz.Protocol.TypedObject().PutInt("seat", seat).PutInt("card", 5).PutIntArray("blacks", [8]));

        Assert.Equal([8], scene.Room.blockedCards);
        Assert.Equal(HandColumns.White, scene.Slot(0, 0).Colour);
        Assert.Equal(HandColumns.White, scene.Slot(0, 1).Colour);
        Assert.Equal(HandColumns.Grey, scene.Slot(1, 0).Colour);
    }

    [Fact]
    public void A_layout_with_no_cards_only_writes_its_log_line()
    {
        Deal(4);
        var room = scene.Window.GetComponent<TableWindow>()!;

        // An empty layout clears the column that the deal put there and leaves a log line in its
        // place, not an error.
        room.SendCards([]);
        Stage.Step();

        Assert.Empty(scene.Columns());
        Assert.Contains(scene.Log.Lines, l => l.Message == TableWindow.NoCardsLog);
        Assert.Empty(scene.Log.Errors);
    }
}
