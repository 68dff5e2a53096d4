/*
 * Checks the table's moving pieces one at a time, frame by frame, on a headless stage. Tests lay
 * out elements on a FlowScene canvas, set a piece going with calls such as Move, FlyTo, Show or
 * ClickShow, step the stage by a counted number of frames and then read position, scale, parent,
 * faces or colours. A second is 40 frames, so many distances are computed from the pieces' own
 * speed constants to make a landing fall on a known frame. The ShownCard and Group helpers fill a
 * piece with its data while it is inactive and activate it last.
 */
using System.Numerics;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Table;

/// <summary>The shown card's flights, meld groups, flying rows and read-only hands, on small fixtures of their own.</summary>
public sealed class FlowPiecesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no elements or elapsed
    /// frames carry over from one test to the next.
    /// </summary>
    readonly FlowScene scene = new();

    public void Dispose() => scene.Dispose();

    HeadlessStage Stage => scene.Stage;

    /// <summary>
    /// The element stays inactive until the card code is set and the marker hangs under it, so the
    /// piece never becomes active half built. The marker must remain the first child, because the
    /// tests reach it with GetChild(0).
    /// </summary>
    Element ShownCard(int card, Vector2 at)
    {
        var element = scene.Place("show", at);
        element.SetActive(false);
        element.AddComponent<Image>();
        element.AddComponent<ShownCard>().card = card;
        var marker = new Element("mo");
        marker.SetParent(element);
        marker.SetActive(false);
        element.SetActive(true);
        return element;
    }

    /// <summary>Canvas units a shown card covers in a second at this speed.</summary>
    static float PerSecond(float speed) => Zaz.Client.Table.ShownCard.UnitSpeed * TableMotion.SpeedUnit * speed;

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_drawn_card_flies_at_its_speed_grows_in_half_a_second_and_shows_its_marker_on_arrival(float speed)
    {
        // A second's flight: exactly 40 frames.
        var distance = PerSecond(speed);
        // The distance scales with the speed, so pile and seat lie 40 frames apart in both cases
        // and the same step counts fit each.
        var pile = scene.Place("pile", new Vector2(100, 300));
        var seat = scene.Place("out", new Vector2(100 + distance, 300));
        var card = ShownCard(7, new Vector2(500, 500));
        Assert.Equal("big7", FlowScene.Face(card));

        // The card waits at (500, 500), away from the flight path, so finding it on the pile right
        // after this call shows that Move sets start position and zero scale itself, before a
        // frame has run.
        card.GetComponent<ShownCard>()!.Move(pile, seat, speed, true, "mo");
        Assert.Equal(pile.WorldPosition, card.WorldPosition);
        Assert.Equal(Vector2.Zero, card.LocalScale);

        Stage.Step(20);
        Assert.Equal(Vector2.One, card.LocalScale);
        // 20 + 19 = 39 frames, one short of the landing; the single Step below is the 40th.
        Stage.Step(19);
        Assert.False(card.GetChild(0)!.ActiveSelf);
        Assert.NotEqual(seat.WorldPosition, card.WorldPosition);
        Stage.Step();
        Assert.Equal(seat.WorldPosition, card.WorldPosition);
        Assert.True(card.GetChild(0)!.ActiveSelf);
        Assert.Same(seat, card.GetComponent<ShownCard>()!.destination);
        Assert.True(card.Alive);
    }

    [Fact]
    public void A_discarded_card_stays_where_it_lands_without_marker()
    {
        var seat = scene.Place("out", new Vector2(100 + PerSecond(1), 300));
        var card = ShownCard(3, new Vector2(100, 300));
        // With null as the start the card sets off from where it lies. Its flight takes 40 frames,
        // so 41 steps go past the landing and show that arriving does not remove it. Passing "out"
        // keeps the marker hidden, where "mo" reveals it.
        card.GetComponent<ShownCard>()!.Move(null, seat, 1, true, "out");
        Stage.Step(41);
        Assert.Equal(seat.WorldPosition, card.WorldPosition);
        Assert.True(card.Alive);
        Assert.False(card.GetChild(0)!.ActiveSelf);
    }

    [Fact]
    public void A_card_taken_into_a_meld_shrinks_away_and_is_gone_on_arrival()
    {
        var area = scene.Place("word", new Vector2(100 + PerSecond(1.5f), 300));
        var card = ShownCard(3, new Vector2(100, 300));
        // Passing false makes the card shrink instead of grow. Its scale reaches zero by frame 20,
        // but the element must live until the flight ends: still there at frame 39, gone by frame
        // 41.
        card.GetComponent<ShownCard>()!.Move(null, area, 1.5f, false, "get");
        Stage.Step(20);
        Assert.Equal(Vector2.Zero, card.LocalScale);
        Stage.Step(19);
        Assert.True(card.Alive);
        Stage.Step(2);
        Assert.False(card.Alive);
    }

    [Fact]
    public void A_dead_card_shrinks_on_its_way_and_a_dead_card_of_the_same_code_lies_in_the_row_instead()
    {
        var table = new Element("table");
        table.SetParent(scene.Canvas);
        var row = scene.Place("bad", new Vector2(260, 100), table);
        var card = ShownCard(13, new Vector2(100, 100));
        var maker = table.AddComponent<DeadCardMaker>();
        // The card has to sit inside the element that carries the maker, as that is where its dead
        // card comes from.
        card.SetParent(table);
        // One second to the left of the row: the landing is due on frame 40, and the 20 + 22 steps
        // below pass it by two.
        card.WorldPosition = row.WorldPosition - new Vector2(PerSecond(1), 0);

        card.GetComponent<ShownCard>()!.Move(null, row, 1, false, "bad");
        Stage.Step(20);
        Assert.Equal(Vector2.Zero, card.LocalScale);
        Stage.Step(22);
        Assert.False(card.Alive);
        var dead = Assert.Single(row.Children, c => c.Alive);
        Assert.Equal(13, dead.GetComponent<DeadCard>()!.card);
        Stage.Step();
        Assert.Equal("small13", FlowScene.Face(dead));
        // A single entry proves that the whole flight, landing included, asked for one dead card
        // and no more.
        Assert.Equal([13], maker.Made);
    }

    [Fact]
    public void Dead_cards_whose_flights_overlap_lie_in_the_row_in_the_order_they_died_not_the_order_they_landed()
    {
        var table = new Element("table");
        table.SetParent(scene.Canvas);
        var row = scene.Place("bad", new Vector2(260, 100), table);
        table.AddComponent<DeadCardMaker>();
        var far = ShownCard(13, new Vector2(100, 100));
        var near = ShownCard(5, new Vector2(100, 100));
        foreach (var card in new[] { far, near }) card.SetParent(table);
        // At speed 1 the far card needs two seconds (80 frames) and the near one half a second (20
        // frames), so the card that leaves first lands last.
        far.WorldPosition = row.WorldPosition - new Vector2(PerSecond(2), 0);
        near.WorldPosition = row.WorldPosition - new Vector2(PerSecond(0.5f), 0);

        far.GetComponent<ShownCard>()!.Move(null, row, 1, false, "bad");
        near.GetComponent<ShownCard>()!.Move(null, row, 1, false, "bad");
        // Frame 30 falls between the two landings; the 60 further steps reach frame 90, after
        // both.
        Stage.Step(30);
        Assert.False(near.Alive);
        Assert.True(far.Alive);
        Assert.Equal([5], Shown(row));
        Stage.Step(60);
        Assert.False(far.Alive);
        // 13 comes before 5 because its Move was called first. Appending each card to the row as
        // it lands would give 5, 13.
        Assert.Equal([13, 5], Shown(row));

        // Counts only live children whose picture is switched on, so a dead card that already
        // holds a place in the row but is not yet drawn is left out.
        static int[] Shown(Element row) => [.. row.Children.Where(c => c.Alive && c.GetComponent<Image>()!.Enabled)
            .Select(c => c.GetComponent<DeadCard>()!.card)];
    }

    /// <summary>Stands in for the replay window, which makes the dead cards of shown cards inside it.</summary>
    sealed class DeadCardMaker : Behaviour, IDeadCardMaker
    {
        public List<int> Made { get; } = [];

        /// <summary>
        /// The new element starts under the maker's own element; the caller is the one that brings
        /// it into the row, where the tests look for it.
        /// </summary>
        public Element? NewDeadCard(int card)
        {
            Made.Add(card);
            var dead = new Element("dead");
            dead.SetParent(Element);
            dead.AddComponent<Image>();
            dead.AddComponent<DeadCard>().card = card;
            return dead;
        }
    }

    /// <summary>
    /// Builds a group named by type and first card, such as "32-9", with four hidden slots showing
    /// the picture of code 0. The word is assigned before the group is activated, so the component
    /// has its meld from its first active moment. At least one card is needed for the name.
    /// </summary>
    MeldRow Group(Meld word, Element? parent = null)
    {
        var group = new Element(word.type + "-" + word.cards[0]);
        group.SetParent(parent ?? scene.Canvas);
        group.SetActive(false);
        for (var i = 0; i < 4; i++)
        {
            var position = new Element(i.ToString());
            position.SetParent(group);
            position.AddComponent<Image>().Sprite = scene.Stage.Live<Core>()!.PHZSmallCards[0];
            position.SetActive(false);
        }
        var component = group.AddComponent<MeldRow>();
        component.word = word;
        group.SetActive(true);
        return component;
    }

    /// <summary>
    /// Goes through the same wire object the server's melds arrive in, keeping the order of the
    /// cards; the points are fixed at 3.
    /// </summary>
    static Meld Meld(int type, params int[] cards)
    {
        var data = new Zaz.Protocol.TypedObject().PutInt("type", type).PutInt("xi", 3).PutIntArray("cards", cards);
        return new Meld(data);
    }

    /// <summary>
    /// Writes one entry per slot: the code of its picture, or "-" when the slot is off. A group of
    /// type 33 with three fives reads "0 0 5 -": two slots keep picture 0, the third shows its card
    /// and the fourth is unused.
    /// </summary>
    static string Faces(MeldRow group) =>
        string.Join(" ", group.Element.Children.Select(c => c.ActiveSelf ? FlowScene.Face(c)!.Replace("small", "") : "-"));

    /// <summary>
    /// The number of cards alone does not decide the slots: four cards of type 33 or 32 fill three,
    /// while 44, 443 and 43 fill four. Type 31 comes out in reverse, so 1, 2, 3 reads "3 2 1".
    /// </summary>
    [Theory]
    [InlineData(33, new[] { 5, 5, 5 }, "0 0 5 -")]
    [InlineData(33, new[] { 5, 5, 5, 5 }, "0 0 5 -")]
    [InlineData(44, new[] { 8, 8, 8, 8 }, "0 0 0 0")]
    [InlineData(443, new[] { 8, 8, 8, 8 }, "0 0 0 8")]
    [InlineData(32, new[] { 12, 12, 12, 12 }, "12 12 12 -")]
    [InlineData(43, new[] { 4, 4, 4, 4 }, "4 4 4 4")]
    [InlineData(31, new[] { 1, 2, 3 }, "3 2 1 -")]
    [InlineData(99, new[] { 6, 6, 6 }, "6 6 6 -")]
    public void A_group_shows_the_faces_its_type_allows(int type, int[] cards, string faces)
    {
        var group = Group(Meld(type, cards));
        Assert.Equal(faces, Faces(group));
    }

    [Fact]
    public void A_chi_greys_the_card_it_was_made_with()
    {
        // The chi was made with the 3 taken from the table (first on the wire, shown last).
        var group = Group(Meld(31, 3, 1, 2));
        Assert.Equal("2 1 3 -", Faces(group));
        var colours = group.Element.Children.Take(3).Select(c => c.GetComponent<Image>()!.Color).ToArray();
        Assert.Equal(MeldRow.Taken, colours[2]);
        Assert.Equal(Color.White, colours[0]);
        Assert.Equal(Color.White, colours[1]);
    }

    [Fact]
    public void A_group_grows_while_it_flies_and_joins_the_area_only_on_landing()
    {
        var hand = scene.Place("MyCards", new Vector2(100, 100));
        // One second straight above the hand at the group's own speed, so the landing is due on
        // frame 40.
        var area = scene.Place("word", new Vector2(100, 100 + MeldRow.Speed * TableMotion.SpeedUnit));
        var group = Group(Meld(32, 9, 9, 9));
        group.Move(hand, area, true, true);
        Assert.Equal(hand.WorldPosition, group.Element.WorldPosition);
        // The growth is over by frame 28 while the flight goes on, so full size and landing are
        // checked apart.
        Stage.Step(28);
        Assert.Equal(Vector2.One, group.Element.LocalScale);
        // A second's flight: the last of the 40 frames lands it.
        Stage.Step(11);
        Assert.NotSame(area, group.Element.Parent);
        Stage.Step();
        Assert.Same(area, group.Element.Parent);
        Assert.Same(area, group.meldArea);
        Assert.Equal(Vector2.One, group.Element.LocalScale);
        Assert.Equal(area.WorldPosition, group.Element.WorldPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_group_landing_before_its_scaling_ends_stays_at_full_size(bool scaleup)
    {
        // Only 200 units away, near enough to land within the 7 steps below while the scaling is
        // still under way.
        var area = scene.Place("word", new Vector2(300, 100));
        var group = Group(Meld(32, 9, 9, 9));
        group.Move(scene.Place("from", new Vector2(100, 100)), area, scaleup, true);
        Stage.Step(7);
        Assert.Same(area, group.Element.Parent);
        Assert.Equal(Vector2.One, group.Element.LocalScale);
        // Long enough for any leftover scaling to run out. If landing did not end it, a shrinking
        // group would finish at zero here.
        Stage.Step(40);
        Assert.Equal(Vector2.One, group.Element.LocalScale);
    }

    /// <summary>
    /// The group learns its seat from where it hangs: the fixture gives the number only as the name
    /// of the element above "word".
    /// </summary>
    MeldRow QingAt(string seatName)
    {
        var seat = new Element(seatName);
        seat.SetParent(scene.Canvas);
        var area = new Element("word");
        area.SetParent(seat);
        return Group(Meld(44, 6, 6, 6, 6), area);
    }

    [Fact]
    public void The_owner_of_a_hidden_qing_sees_its_faces_for_two_seconds()
    {
        Stage.TableState().Room = FakeTable.RoomWith(123456);
        Stage.TableState().Room!.myseat = 1;
        var group = QingAt("1");
        Assert.Equal("0 0 0 0", Faces(group));

        group.ClickShow();
        Assert.Equal("6 6 6 6", Faces(group));
        Stage.Step(40);
        Assert.Equal("6 6 6 6", Faces(group));
        // A second tap a second in starts the two seconds again.
        group.ClickShow();
        // 40 + 79 = 119 frames after the first tap, well past its 80, yet only 79 after the
        // second. The faces stay up only if the second tap restarted the count; two more steps end
        // it.
        Stage.Step(79);
        Assert.Equal("6 6 6 6", Faces(group));
        Stage.Step(2);
        Assert.Equal("0 0 0 0", Faces(group));
    }

    [Theory]
    [InlineData("0", 44)]
    [InlineData("1", 443)]
    [InlineData("1", 33)]
    public void Nobody_peeks_at_another_seat_s_qing_nor_at_other_melds(string seatName, int type)
    {
        Stage.TableState().Room = FakeTable.RoomWith(123456);
        Stage.TableState().Room!.myseat = 1;
        var group = QingAt(seatName);
        // The type changes on the meld the built group already holds, so the faces are read again
        // afterwards as the baseline and only the tap lies between the two readings.
        group.word!.type = type;
        var before = Faces(group);
        group.ClickShow();
        Assert.Equal(before, Faces(group));
    }

    [Fact]
    public void A_flying_row_hands_its_colours_to_the_row_it_lands_on_and_goes()
    {
        Element Row(string name, Vector2 at, int count, Color colour)
        {
            var row = scene.Place(name, at);
            for (var i = 0; i < count; i++)
            {
                var card = new Element("c" + i);
                card.SetParent(row);
                card.AddComponent<Image>().Color = colour;
            }
            return row;
        }
        var grey = new Color(0.8f, 0.8f, 0.8f, 1);
        var flying = Row("fly", new Vector2(0, 0), 3, grey);
        // The target has one card fewer than the flying row, so the surplus colour must be dropped
        // without failing.
        var target = Row("target", new Vector2(300, 200), 2, Color.White);
        flying.AddComponent<FlyingCardRow>().FlyTo(target);
        // Cards in flight must not catch pointer hits meant for what lies beneath them.
        Assert.False(flying.GetChild(0)!.GetComponent<Image>()!.RaycastTarget);

        // 0.1 s of delay, then 0.4 s of flight.
        Stage.Step(19);
        Assert.True(flying.Alive);
        Assert.Equal(Color.White, target.GetChild(0)!.GetComponent<Image>()!.Color);
        // Delay and flight make 4 + 16 = 20 frames. At 19 the target is still white; at 21 the row
        // is gone and its colours are handed over.
        Stage.Step(2);
        Assert.False(flying.Alive);
        Assert.All(target.Children, c => Assert.Equal(grey, c.GetComponent<Image>()!.Color));
    }

    [Fact]
    public void A_read_only_hand_shows_its_columns_by_the_grouping_rule_and_a_new_hand_replaces_them()
    {
        var hand = scene.Place("cards", new Vector2(100, 100));
        var template = new Element("column");
        template.SetParent(hand);
        // The template stays inactive as the first child of the hand; columns are added after it.
        template.SetActive(false);
        for (var i = 0; i < 4; i++)
        {
            var slot = new Element(i.ToString());
            slot.SetParent(template);
            slot.AddComponent<Image>();
            slot.AddComponent<CardFace>();
            slot.SetActive(false);
        }
        var view = hand.AddComponent<ShownHand>();

        // Skips the template and columns already destroyed, then lists the active slots of each
        // column, as in "3,4,5 | 12,17,20".
        string Columns() => string.Join(" | ", hand.Children.Skip(1).Where(c => c.Alive).Select(column =>
            string.Join(",", column.Children.Where(s => s.ActiveSelf).Select(s => FlowScene.Face(s)!.Replace("small", "")))));

        view.Show([17, 2, 7, 10, 3, 4, 5, 12, 20]);
        Stage.Step();
        Assert.Equal("2,7,10 | 3,4,5 | 12,17,20", Columns());
        Assert.False(template.ActiveSelf);

        view.Show([9, 9, 9, 9, 1]);
        Stage.Step();
        Assert.Equal("1 | 9,9,9,9", Columns());
        // The template plus two new columns: the three columns of the first hand must really have
        // left the hand, not just been hidden.
        Assert.Equal(3, hand.ChildCount);
    }
}
