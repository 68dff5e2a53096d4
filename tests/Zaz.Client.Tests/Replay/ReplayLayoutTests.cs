/*
 * Compares rectangles on screen to check where the replay puts its cards. The first test lays out
 * a live table from a room message, plays a recording that ends in the same position, and compares
 * the two through Layout, part by part. The others give the replay very wide hands and use
 * Overlaps to check that cards keep clear of one another's areas. Each replay is stepped until its
 * messages have played and the moving cards have landed, since positions read earlier could be
 * those of cards in flight.
 */
using System.Numerics;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Tests.Table;
using Zaz.Engine;

namespace Zaz.Client.Tests.Replay;

/// <summary>A replayed moment looks as the live table looked at it: plates, melds and dead cards in the same places.</summary>
public sealed class ReplayLayoutTests
{
    /// <summary>Per seat child: the plate, then each meld and each dead card, in order.</summary>
    static List<Rect>[] Layout(Element window) =>
        [.. Enumerable.Range(0, 3).Select(child =>
        {
            // Seats are taken by their place among the children, not by seat number, so both
            // windows are compared place by place on the screen.
            var seat = window.Find("players")!.GetChild(child)!;
            var parts = new List<Rect> { seat.Find("info")!.WorldRect };
            // Destroyed and hidden children are passed over, so templates and cards already
            // removed do not count as parts. Melds come before dead cards, which gives a part the
            // same index in both layouts.
            foreach (var area in new[] { "word", "bad" })
                parts.AddRange(seat.FindChild(area)!.Children.Where(c => c.Alive && c.ActiveSelf).Select(c => c.WorldRect));
            return parts;
        })];

    [Fact]
    public void Melds_and_dead_cards_of_a_replayed_moment_lie_where_the_live_table_showed_them()
    {
        // Declared outside the block because the rectangles must outlast the live table, which is
        // disposed before the replay scene is built.
        List<Rect>[] live;
        using (var table = new TableScene())
        {
            var room = new RoomMessage { Round = 2, Hand = [5, 5, 7, 10, 11, 13, 14, 16, 18, 19] };
            room.Players[0] = RoomMessage.Player(0).PutObjectArray("downhuas", [RoomMessage.Meld(31, 3, 12, 17, 20)]).PutIntArray("badcards", [9]);
            room.Players[1] = RoomMessage.Player(1).PutObjectArray("downhuas", [RoomMessage.Meld(33, 3, 15, 15, 15)]).PutIntArray("badcards", [8]);
            room.Players[2] = RoomMessage.Player(2).PutObjectArray("downhuas", [RoomMessage.Meld(32, 3, 4, 4, 4), RoomMessage.Meld(31, 3, 1, 2, 3)])
                .PutIntArray("badcards", [6, 14]);
            table.Enter(room);
            table.Stage.Step(3);
            live = Layout(table.Window);
        }

        using var scene = new ReplayScene();
        // Arrives at the live position by play. Seat 0 keeps dead card 9 and the meld 12 17 20,
        // seat 1 dead card 8 and three 15s, seat 2 dead cards 6 and 14 and two melds. The 3 that
        // seat 0 discards goes into seat 2's meld 1 2 3, so it has no Dead message and must not
        // appear in a row.
        var recording = new Recording()
            .Draw(0, 9).Dead(0)
            .Draw(1, 15).Meld(1, 33, 15, 15, 15).OutHint(1).Discard(1, 8).Dead(1)
            .Draw(2, 4).Meld(2, 32, 4, 4, 4).OutHint(2).Discard(2, 6).Dead(2)
            .Draw(0, 12).Meld(0, 31, 12, 17, 20).OutHint(0).Discard(0, 3).Meld(2, 31, 1, 2, 3)
            .OutHint(2).Discard(2, 14).Dead(2);
        scene.OpenReplay(recording.Build());
        // Allows 41 frames for each message, the longest pause at the default speed, and 120 more
        // for the last flights: 20 messages give 940 frames.
        scene.Stage.Step(41 * recording.Actions.Count + 120);
        var replayed = Layout(scene.ReplayWindow!);

        for (var child = 0; child < 3; child++)
        {
            // Checked before the parts, so that the loop below can use one index for both lists.
            Assert.Equal(live[child].Count, replayed[child].Count);
            for (var i = 0; i < live[child].Count; i++)
            {
                var (a, b) = (live[child][i], replayed[child][i]);
                // Position and size may each differ by less than half a unit, which lets rounding
                // through but not a shifted or rescaled card.
                Assert.True(Vector2.Distance(a.Min, b.Min) < 0.5f && Vector2.Distance(a.Size, b.Size) < 0.5f,
                    $"seat child {child}, part {i}: the table has it at {a}, the replay at {b}");
            }
        }
    }

    [Fact]
    public void A_long_watched_hand_closes_its_columns_up_inside_the_screen_clear_of_its_seat_s_melds_and_plate()
    {
        using var scene = new ReplayScene();
        // Dealt in fifteen columns; after a peng fourteen, with the meld beside the plate.
        var recording = new Recording();
        // Twenty cards of fifteen different codes. No recorded player is the signed-in user, so
        // seat 0 is the one watched.
        recording.Hands[0] = [1, 4, 6, 8, 10, 11, 12, 12, 13, 14, 14, 15, 16, 16, 17, 18, 19, 19, 20, 20];
        recording.Draw(1, 12).Meld(0, 32, 12, 12, 12);
        scene.OpenReplay(recording.Build());
        scene.Stage.Step(41 * recording.Actions.Count + 120);

        var window = scene.ReplayWindow!;
        var seat = window.Find("players")!.GetChild(0)!;
        var melds = seat.FindChild("word")!.Children.Where(c => c.Alive && c.ActiveSelf).Select(c => c.WorldRect).ToArray();
        Assert.Single(melds);
        var columns = window.FindChild("MyCards")!.Children.Where(c => c.Alive && c.ActiveSelf).ToArray();
        Assert.Equal(14, columns.Length);
        var cards = columns.SelectMany(c => c.Children.Where(s => s.ActiveSelf)).Select(s => s.WorldRect).ToArray();
        // The peng takes two 12s from the hand, its third card coming from the draw: 20 - 2 = 18.
        // That was the whole column of 12s, hence one column fewer.
        Assert.Equal(18, cards.Length);
        var plate = seat.Find("info")!.WorldRect;
        foreach (var card in cards)
        {
            // The intersection equals the card just when the card lies wholly inside the window; a
            // card cut by an edge gives a smaller rectangle.
            Assert.True(card.Intersect(window.WorldRect) == card, $"a card {card} runs off the screen");
            Assert.False(Overlaps(card, plate), $"a card {card} lies under the plate {plate}");
            Assert.DoesNotContain(melds, m => Overlaps(m, card));
        }
    }

    // The other two hands lie face up along the top; a card shown for a side seat lands just below them.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_card_shown_for_a_side_seat_covers_none_of_the_hands_along_the_top(int seat)
    {
        using var scene = new ReplayScene();
        var recording = new Recording();
        // The widest hands the grouping lays out: fifteen columns each.
        recording.Hands[1] = [1, 4, 6, 8, 10, 11, 12, 12, 13, 14, 14, 15, 16, 16, 17, 18, 19, 19, 20];
        recording.Hands[2] = [1, 4, 6, 8, 10, 11, 12, 12, 13, 14, 14, 15, 16, 16, 17, 18, 19, 20, 20];
        // No Dead or Meld follows the draw, so the card is still on show when the positions are
        // read.
        recording.Draw(seat, 2);
        scene.OpenReplay(recording.Build());
        scene.Stage.Step(41 * recording.Actions.Count + 120);

        var window = scene.ReplayWindow!;
        var shown = window.GetComponentInChildren<Zaz.Client.Table.TableView>(includeInactive: true)!.Shown!;
        // Child 0 is the watched seat at the bottom, so children 1 and 2 are the hands along the
        // top. Columns and their slots are both filtered, because unused slots stay in the tree as
        // inactive children.
        var hands = Enumerable.Range(1, 2).SelectMany(child => window.Find("players")!.GetChild(child)!.FindChild("handcards")!.Children
            .Where(c => c.Alive && c.ActiveSelf).SelectMany(c => c.Children.Where(s => s.ActiveSelf))).Select(s => s.WorldRect).ToArray();
        // Without this the loop below would pass when no hand cards were found.
        Assert.NotEmpty(hands);
        foreach (var card in hands)
        {
            Assert.True(card.Intersect(window.WorldRect) == card, $"a hand card {card} runs off the screen");
            Assert.False(Overlaps(card, shown.WorldRect), $"the shown card {shown.WorldRect} covers a hand card {card}");
        }
    }

    /// <summary>
    /// Both sides of the shared area must exceed 0.01, so cards that merely touch along an edge, or
    /// meet within rounding, do not count as overlapping.
    /// </summary>
    static bool Overlaps(Rect a, Rect b) => a.Intersect(b) is { Width: > 0.01f, Height: > 0.01f };
}
