/*
 * Checks by rectangle arithmetic that the parts around each seat stay on the screen and do not
 * cover one another. Each test enters a room built to crowd one area, with many melds, long hands,
 * an open board, a pile of dead cards or wide names, runs three frames so the layout settles, and
 * compares WorldRects through Overlap and Distance. Parts that are hidden or absent are filtered
 * out before comparing, so several tests also assert how many were found.
 */
using Zaz.Client.Table;
using Zaz.Protocol;
using Zaz.Client.Table.Templates;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Tests.Table;

/// <summary>Where a seat's parts stand on the table: melds by their own plate, names inside it, badges apart.</summary>
public sealed class SeatLayoutTests : IDisposable
{
    readonly TableScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Edges that merely touch do not count: the shared area must be more than 0.01 both wide and
    /// high, which also absorbs rounding.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.Intersect(b) is { Width: > 0.01f, Height: > 0.01f };

    Rect Plate(int seat) => scene.Seat(seat).Find("info")!.WorldRect;

    /// <summary>
    /// A missing parent yields an empty sequence, not an error, so callers need a count to notice
    /// that nothing was there. Only the child's own flag is looked at, not those of its ancestors.
    /// </summary>
    static IEnumerable<Element> Shown(Element? parent) => parent?.Children.Where(c => c.Alive && c.ActiveSelf) ?? [];

    [Fact]
    public void Every_seat_s_melds_lie_beside_its_own_plate_clear_of_the_hand_the_plates_and_each_other()
    {
        // Eighteen cards for a long hand, six melds for the local seat with one of four cards
        // among them, and melds at both other seats, so that all the rows compete for room at
        // once.
        var room = new RoomMessage { Hand = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18] };
        room.Players[0] = RoomMessage.Player(0).PutObjectArray("downhuas",
            [RoomMessage.Meld(31, 3, 12, 17, 20), RoomMessage.Meld(32, 1, 5, 5, 5), RoomMessage.Meld(31, 0, 6, 7, 8),
             RoomMessage.Meld(33, 3, 16, 16, 16), RoomMessage.Meld(31, 6, 11, 12, 13), RoomMessage.Meld(44, 12, 9, 9, 9, 9)]);
        room.Players[1] = RoomMessage.Player(1).PutObjectArray("downhuas", [RoomMessage.Meld(33, 3, 15, 15, 15), RoomMessage.Meld(32, 1, 4, 4, 4)]);
        room.Players[2] = RoomMessage.Player(2).PutObjectArray("downhuas", [RoomMessage.Meld(31, 0, 1, 2, 3)]);
        scene.Enter(room);
        scene.Stage.Step(3);

        var screen = scene.Window.WorldRect;
        var plates = new[] { 0, 1, 2 }.Select(Plate).ToArray();
        var hand = HandColumnsOf().Select(c => c.WorldRect).ToArray();
        Assert.NotEmpty(hand);
        var all = new List<Rect>();
        for (var seat = 0; seat < 3; seat++)
        {
            var melds = Shown(scene.Seat(seat).FindChild("word")).Select(m => m.WorldRect).ToArray();
            // Ties the shown melds to the room's data; with none shown, the checks in the loop
            // would pass without testing anything.
            Assert.Equal(scene.Room.players[seat].laidMelds.Count, melds.Length);
            foreach (var meld in melds)
            {
                // The intersection equals the meld only when the meld lies wholly inside the
                // screen. The same test serves for the other parts below.
                Assert.True(meld.Intersect(screen) == meld, $"seat {seat}'s meld {meld} runs off the screen");
                Assert.DoesNotContain(plates, p => Overlap(p, meld));
                Assert.DoesNotContain(hand, c => Overlap(c, meld));
                // The list runs on across the seats, so each meld is compared with those before
                // it, at its own seat and at the others, and each pair is tested once.
                Assert.DoesNotContain(all, other => Overlap(other, meld));
                all.Add(meld);
                // Nearer its own plate than any other.
                var own = Distance(meld, plates[seat]);
                Assert.All(new[] { 0, 1, 2 }.Where(s => s != seat), s => Assert.True(own < Distance(meld, plates[s]), $"seat {seat}'s meld {meld} is nearer seat {s}"));
            }
            // The row starts at the plate: the nearest meld stands right beside it.
            Assert.InRange(melds.Min(m => Distance(m, plates[seat])), 0, 12);
        }
    }

    /// <summary>
    /// The longest and the tallest hands there can be, with twenty cards (the dealer's, before his first
    /// discard): the deal that the grouping rule lays out in the most columns (fifteen: lone cards that join no
    /// run, and pairs), the most the hand holds; the same cards arranged by the player in fifteen columns with
    /// the tallest at the right end, under the board; and columns of four (which only the player's arrangement
    /// makes) at the right end of a shorter hand.
    /// </summary>
    static readonly Dictionary<string, (int[] Cards, int[][]? Arranged)> Hands = new()
    {
        ["widest deal"] = ([1, 4, 6, 8, 10, 11, 12, 12, 13, 14, 14, 15, 16, 16, 17, 18, 19, 19, 20, 20], null),
        ["widest, tall at the right"] = ([1, 4, 6, 8, 10, 11, 12, 12, 13, 14, 14, 15, 16, 16, 17, 18, 19, 19, 20, 20],
            [[1], [4], [6], [8], [10], [11], [12], [12], [13], [14], [14], [15], [16], [16, 17, 18, 19], [19, 20, 20]]),
        ["fours at the right"] = ([1, 3, 5, 7, 9, 11, 13, 15, 15, 15, 17, 17, 17, 18, 18, 18, 19, 20, 20, 20],
            [[1], [3], [5], [7], [9], [11], [13], [15, 15, 15, 19], [17, 17, 17, 20], [18, 18, 18, 20], [20]]),
    };

    public static TheoryData<string, string> LongHands()
    {
        // Three hands, each with nothing open, with the board and with the chooser, make nine
        // cases. Only the key is passed on, and the test looks the arrays up in Hands.
        var cases = new TheoryData<string, string>();
        foreach (var hand in Hands.Keys)
            foreach (var deciding in new[] { "", "board", "chooser" })
                cases.Add(hand, deciding);
        return cases;
    }

    [Theory]
    [MemberData(nameof(LongHands))]
    public void The_longest_hand_the_local_melds_the_board_or_chooser_and_the_plate_never_cover_each_other(string hand, string deciding)
    {
        var (cards, arranged) = Hands[hand];
        if (arranged != null)
        {
            // Has to happen before the room is entered, because the hand is laid out on entry.
            // Columns are keyed from 1, and the remembered cards must be the same twenty as the
            // hand or the rule's own layout would be tested instead.
            var table = scene.Stage.TableState();
            for (var i = 0; i < arranged.Length; i++) table.RememberedColumns[i + 1] = [.. arranged[i]];
            table.RememberedCards.AddRange(cards.Order());
        }
        var room = new RoomMessage { Round = 2, Hand = [.. cards] };
        room.Players[0] = RoomMessage.Player(0).PutObjectArray("downhuas",
            [RoomMessage.Meld(31, 3, 12, 17, 20), RoomMessage.Meld(32, 1, 5, 5, 5), RoomMessage.Meld(31, 0, 6, 7, 8), RoomMessage.Meld(33, 3, 16, 16, 16)]);
        scene.Enter(room);
        if (deciding.Length > 0)
        {
            scene.Message("GHZSelectBoard", new TypedObject().PutObject("selectboard", new TypedObject().PutInt("seat", 0)
                .PutUtfStringArray("actions", ["hu", "peng", "chi"]).PutIntArray("cards", [12, 12, 12])
                .PutUtfStringArray("chis", ["12,11,13", "12,13,14", "12,17,20", "12,2,2", "12,12,2"])));
        }
        // Opens the chooser directly with the five chi choices that the board message has just
        // stored in the room, so the message must come first.
        if (deciding == "chooser") scene.Stage.TableState().ChiChooser!.On(12, scene.Room.selectboard!.chis);
        scene.Stage.Step(3);

        var shown = HandColumnsOf().SelectMany(HandColumns.Slots).Where(s => s.Occupied).Select(s => s.Element.WorldRect).ToArray();
        // All twenty cards must be shown; a card dropped from the layout would otherwise escape
        // the overlap checks.
        Assert.Equal(cards.Length, shown.Length);
        var parts = new List<(string Name, Rect Rect)>();
        parts.AddRange(shown.Select((c, i) => ("hand card " + i, c)));
        parts.AddRange(Shown(scene.Seat(0).FindChild("word")).Select((m, i) => ("meld " + i, m.WorldRect)));
        parts.Add(("plate", Plate(0)));
        foreach (var panel in new[] { "action/back", "chi/panel" })
            if (scene.Window.Find(panel) is { ActiveInHierarchy: true } up) parts.Add((panel, up.WorldRect));
        // Twenty cards, four melds and the plate make 25. Board and chooser each add only one, to
        // 26, so the chooser takes the board's place and the two are never up together here.
        Assert.Equal(deciding.Length > 0 ? 26 : 25, parts.Count);

        var screen = scene.Window.WorldRect;
        foreach (var (name, rect) in parts)
        {
            Assert.True(rect.Intersect(screen) == rect, $"{name} {rect} runs off the screen");
            // Cards of one hand overlap each other by design; everything else stands apart.
            var group = name.Split(' ')[0];
            foreach (var (other, otherRect) in parts.Where(p => p.Name.Split(' ')[0] != group && string.CompareOrdinal(p.Name, name) > 0))
                Assert.False(Overlap(rect, otherRect), $"{name} {rect} overlaps {other} {otherRect}");
        }
    }

    [Fact]
    public void The_board_rises_over_a_tall_column_only_while_there_is_one_under_it()
    {
        // The rule lays these out without reaching the board, which gives the resting height that
        // the later steps are measured against.
        int[] cards = [1, 2, 3, 4, 5, 6, 9, 9, 9, 10];
        scene.Enter(new RoomMessage { Round = 2, Hand = [.. cards] });
        scene.Message("GHZSelectBoard", new TypedObject().PutObject("selectboard", new TypedObject().PutInt("seat", 0)
            .PutUtfStringArray("actions", ["hu", "peng", "chi"]).PutIntArray("cards", [9, 9, 9]).PutUtfStringArray("chis", [])));
        scene.Stage.Step(3);
        var board = scene.Window.Find("action/back")!;
        // Taken before anything is rearranged, as the last assertion wants exactly this rectangle
        // back.
        var resting = board.WorldRect;
        Assert.DoesNotContain(HandColumnsOf(), c => Overlap(c.WorldRect, resting));

        // The player's own arrangement puts a column of four under the board.
        var table = scene.Stage.TableState();
        // Six single cards and one column of four, with the same ten cards as the hand, so that
        // SendCards will use the arrangement.
        int[][] arranged = [[1], [2], [3], [4], [5], [6, 9, 9, 9], [10]];
        for (var i = 0; i < arranged.Length; i++) table.RememberedColumns[i + 1] = [.. arranged[i]];
        table.RememberedCards.AddRange(cards);
        var window = scene.Window.GetComponent<TableWindow>()!;
        // Lays the hand out again without re-entering the room, so the board stays open and has to
        // react to the new columns.
        window.SendCards([.. cards]);
        scene.Stage.Step(3);
        var top = HandColumnsOf().SelectMany(HandColumns.Slots).Where(s => s.Occupied).Max(s => s.Element.WorldRect.YMax);
        // The board's lower edge stands exactly Margin above the highest card in the hand, which
        // is the top of the column of four.
        Assert.Equal(top + ClearOfHand.Margin, board.WorldRect.YMin, 0.01f);

        // Laid out by the grouping rule again, the hand ends short of the board, which comes back down.
        HandColumns.ClearRecords(table);
        window.SendCards([.. cards]);
        scene.Stage.Step(3);
        Assert.Equal(resting, board.WorldRect);
    }

    // Sixteen fill the four rows the place has; a long round's pile (24: six rows) overlaps its rows instead.
    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    public void The_local_dead_cards_stand_clear_of_the_points_the_plates_the_melds_the_seconds_and_the_talk_button(int count)
    {
        // Order 0 gives the local seat the turn, so that its seconds are on show and can be
        // checked.
        var room = new RoomMessage { Round = 2, Hand = [1, 2, 3, 4], Order = 0 };
        // Five melds together with the dead cards, whose codes run 1, 8, 15, 2, 9 and so on: i * 7
        // % 20 plus 1 stays within 1 to 20 and repeats only after twenty cards.
        room.Players[0] = RoomMessage.Player(0).PutObjectArray("downhuas",
                [RoomMessage.Meld(31, 3, 12, 17, 20), RoomMessage.Meld(32, 1, 5, 5, 5), RoomMessage.Meld(31, 0, 6, 7, 8),
                 RoomMessage.Meld(33, 3, 16, 16, 16), RoomMessage.Meld(31, 6, 11, 12, 13)])
            .PutIntArray("badcards", [.. Enumerable.Range(0, count).Select(i => 1 + i * 7 % 20)]);
        scene.Enter(room);
        scene.Stage.Step(3);

        var seat = scene.Seat(0);
        var dead = Shown(seat.FindChild("bad")).Select(c => c.WorldRect).ToArray();
        Assert.Equal(count, dead.Length);
        var others = new List<(string Name, Rect Rect)> { ("plate", Plate(0)), ("next plate", Plate(1)), ("talk", scene.Window.FindChild("talk")!.WorldRect) };
        foreach (var path in new[] { "xi", "seconds" })
            if (seat.Find(path) is { ActiveInHierarchy: true } part) others.Add((path, part.WorldRect));
        others.AddRange(Shown(seat.FindChild("word")).Select((m, i) => ("meld " + i, m.WorldRect)));
        // Two plates, the talk button, the points, the seconds and five melds make ten. A smaller
        // count would mean that the points or the seconds were hidden and went untested.
        Assert.Equal(10, others.Count);
        foreach (var card in dead)
        {
            Assert.True(card.Intersect(scene.Window.WorldRect) == card, $"a dead card {card} runs off the screen");
            foreach (var (name, rect) in others) Assert.False(Overlap(card, rect), $"a dead card {card} overlaps the {name} {rect}");
        }
        // Index 2 is the talk button, so the order in which the list above is filled matters.
        Assert.DoesNotContain(others.Where(o => o.Name.StartsWith("meld")), m => Overlap(m.Rect, others[2].Rect));
    }

    /// <summary>
    /// Hidden columns are left out, because their rectangles would take part in the overlap checks.
    /// </summary>
    IEnumerable<Element> HandColumnsOf() => HandColumns.Columns(scene.Hand, shownOnly: true);

    /// <summary>The gap between two rectangles (0 when they touch or overlap).</summary>
    static float Distance(Rect a, Rect b)
    {
        // On each axis one difference is the gap and the other is negative; if the two spans
        // overlap both are negative or zero, and the gap counts as 0. Gaps of 3 across and 4 up
        // give a distance of 5.
        var dx = MathF.Max(0, MathF.Max(a.XMin - b.XMax, b.XMin - a.XMax));
        var dy = MathF.Max(0, MathF.Max(a.YMin - b.YMax, b.YMin - a.YMax));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// The flag tells whether the name must scroll: six Chinese characters still fit once the text
    /// has shrunk, ten do not fit even at the smallest size.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "我", false },
        { "小桥流水人家", false },
        { "测试friend-ea", false },
        { "一二三四五六七八九十", true },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_stays_inside_its_plate_shrinking_to_fit_and_scrolling_only_when_even_that_is_too_wide(string name, bool scrolls)
    {
        var room = new RoomMessage { Hand = [1, 2] };
        // The same name goes to all three seats, so each plate is tried with it.
        for (var seat = 0; seat < 3; seat++) room.Players[seat] = RoomMessage.Player(seat, name: name);
        scene.Enter(room);
        scene.Stage.Step(3);

        for (var seat = 0; seat < 3; seat++)
        {
            var plate = Plate(seat);
            var area = scene.Seat(seat).Find("info/name")!;
            // The label is the child inside the name area; it may be wider than the area, and it
            // is the area that cuts it.
            var label = area.GetChild(0)!.GetComponent<Text>()!;
            // Clear of the plate's border on both sides.
            Assert.True(area.WorldRect.XMin >= plate.XMin + 6 && area.WorldRect.XMax <= plate.XMax - 6, $"seat {seat}'s name {area.WorldRect} on its plate's border {plate}");
            Assert.InRange(label.FontSize, TableParts.SmallestNameSize, 15);
            // PreferredWidth is measured at the size finally chosen, so a name that counts as too
            // wide must already be at SmallestNameSize, which the other branch below checks.
            Assert.Equal(scrolls, label.PreferredWidth > area.Width);
            // A name that does not scroll has to lie inside its area, with one unit allowed on
            // either side.
            if (!scrolls) Assert.True(label.Element.WorldRect.XMin >= area.WorldRect.XMin - 1 && label.Element.WorldRect.XMax <= area.WorldRect.XMax + 1);
            else Assert.Equal(TableParts.SmallestNameSize, label.FontSize);
            Assert.True(area.GetComponent<ClipMask>() is { Enabled: true }, "a name is cut at its area, not at the plate's edge");
        }
        // A short name keeps the plate's size.
        if (name.Length == 1) Assert.Equal(15, scene.Seat(0).Find("info/name/Text")!.GetComponent<Text>()!.FontSize);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_badges_on_a_plate_the_turn_s_seconds_and_the_points_stand_apart_and_clear_of_the_picture(int seat)
    {
        // Owner, dealer and turn all fall on one seat, so its badges and seconds are up together,
        // the most crowded state the plate is tested in.
        scene.Enter(new RoomMessage { Hand = [1, 2], Owner = seat, Dealer = seat, Order = seat });
        scene.Stage.Step(3);

        var element = scene.Seat(seat);
        var parts = new[] { "info/owner", "info/fang", "info/state", "seconds", "info/score", "xi" }
            .Select(path => (path, element: element.Find(path)))
            .Where(p => p.element is { ActiveInHierarchy: true })
            .Select(p => (p.path, rect: p.element!.WorldRect))
            .ToArray();
        // Seat 0 shows one of the six listed parts fewer than the others. The exact count keeps a
        // hidden or renamed part from dropping out of the comparison unnoticed.
        Assert.Equal(seat == 0 ? 5 : 6, parts.Length);
        foreach (var (path, rect) in parts)
            foreach (var (other, otherRect) in parts.Where(p => string.CompareOrdinal(p.path, path) > 0))
                Assert.False(Overlap(rect, otherRect), $"seat {seat}: {path} {rect} overlaps {other} {otherRect}");
        var talk = scene.Window.FindChild("talk")!.WorldRect;
        Assert.DoesNotContain(parts, p => Overlap(p.rect, talk));
        // The corner badges may sit on the frame's corners; the seconds never touch the picture.
        var frame = element.Find("info/head/border")!.WorldRect;
        var seconds = element.Find("seconds")!.WorldRect;
        // Overlap lets touching edges pass, so the distance is asked for here: at least one unit
        // must lie between the seconds and the frame.
        Assert.True(Distance(seconds, frame) >= 1, $"seat {seat}: the seconds {seconds} touch the picture {frame}");
    }
}
