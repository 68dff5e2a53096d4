/*
 * Checks the path from a seed to a dealt table: the deck's make-up, its repeatable shuffle, how it
 * is cut into three hands and a wall, and what the deal lays down at once. Deck supplies the
 * cards, Round deals them, and nothing is dealt out as events until Begin is called. Most tests
 * read those events directly, while the last one goes through Play, which calls Begin itself and
 * keeps the events.
 */
using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

public sealed class DeckAndDealTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    [InlineData(-7L)]
    [InlineData(long.MaxValue)]
    public void A_shuffle_holds_the_eighty_cards_four_of_each(long seed)
    {
        var deck = Deck.Shuffled(seed);

        Assert.Equal(Card.Total, deck.Length);
        // Twenty kinds times four makes the eighty, so a card lost to a duplicate shows up here
        // even though the length still fits.
        Assert.All(Enumerable.Range(Card.Min, Card.Kinds), c => Assert.Equal(4, deck.Count(d => d == c)));
    }

    [Fact]
    public void The_same_seed_gives_the_same_order_and_another_seed_another()
    {
        Assert.Equal(Deck.Shuffled(12345), Deck.Shuffled(12345));
        Assert.NotEqual(Deck.Shuffled(12345), Deck.Shuffled(12346));
        // Seed 0 must shuffle like another seed, not leave the deck in its sorted order.
        Assert.NotEqual(Deck.Ordered(), Deck.Shuffled(0));
    }

    [Fact]
    public void A_stored_seed_keeps_dealing_the_same_cards()
    {
        // Pinned: recorded rounds are replayed from their seed, so the generator must never change.
        Assert.Equal([10, 10, 15, 16, 12, 13, 18, 4, 16, 2], Deck.Shuffled(42)[..10]);
    }

    [Fact]
    public void New_seeds_come_from_the_secure_source_and_differ()
    {
        // The set drops repeats, so the test fails only if all eight seeds are equal; one chance
        // repeat does not break it.
        var seeds = Enumerable.Range(0, 8).Select(_ => Deck.NewSeed()).ToHashSet();
        Assert.True(seeds.Count > 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_dealer_gets_twenty_the_others_nineteen_in_seat_order_and_twenty_two_stay(int dealer)
    {
        // Card i of the deck is i mod 20 + 1: each hand's first card tells which slice it got.
        var deck = Enumerable.Range(0, Card.Total).Select(i => i % 20 + 1).ToArray();
        // With dealer 1, seat 1 takes cards 0-19, seat 2 cards 20-38 and seat 0 cards 39-57, which
        // leaves 80 - 58 = 22 in the wall.
        var round = Round.FromDeck(new RoomOptions(), dealer, deck);

        var dealt = round.Begin().OfType<HandDealt>().ToDictionary(h => h.Seat, h => h.Cards);

        Assert.Equal(20, dealt[dealer].Length);
        Assert.Equal(19, dealt[(dealer + 1) % 3].Length);
        Assert.Equal(19, dealt[(dealer + 2) % 3].Length);
        Assert.Equal(Enumerable.Range(1, 20), dealt[dealer]);
        Assert.Equal(Enumerable.Range(1, 19), dealt[(dealer + 1) % 3]);
        // The third slice starts at card 39, whose value is 39 mod 20 + 1 = 20, and goes on with 1
        // to 18; hands arrive sorted, hence the Order.
        Assert.Equal(Enumerable.Range(1, 18).Append(20).Order(), dealt[(dealer + 2) % 3]);
        Assert.Equal(22, round.WallLeft);
        Assert.Equal([dealer], round.Expecting.Select(e => e.Seat));
        Assert.Equal(ExpectKind.Discard, round.Expecting[0].Kind);
    }

    [Fact]
    public void A_round_dealt_from_a_seed_replays_event_for_event()
    {
        var options = new RoomOptions();
        var first = Round.Deal(options, 1, 777).Begin();
        var again = Round.Deal(options, 1, 777).Begin();

        // Compared as text because a record holding an ImmutableArray compares the array by
        // reference, so equal hands from two rounds would count as different.
        Assert.Equal(first.Select(Describe.Event), again.Select(Describe.Event));
        Assert.Equal(777, Round.Deal(options, 1, 777).Seed);
    }

    [Fact]
    public void A_deck_that_is_not_the_eighty_cards_is_refused()
    {
        var deck = Deck.Ordered();
        // Still eighty cards, but now five twos, so the length alone cannot give it away; the
        // second case is one card short instead.
        deck[0] = 2;
        Assert.Throws<ArgumentException>(() => Round.FromDeck(new RoomOptions(), 0, deck));
        Assert.Throws<ArgumentException>(() => Round.FromDeck(new RoomOptions(), 0, Deck.Ordered()[1..]));
    }

    [Fact]
    public void A_dealt_four_is_laid_down_concealed_and_a_dealt_three_is_a_black_kan()
    {
        var play = Play.Start("5*4 6*3 1 2 3 4", "B4", "B8", "B1");

        // A four from the deal has no source: -1 stands for the seat and 0 for the card.
        Assert.Equal(new MeldLaid(0, Hua.Of(MeldType.Four, 5, 5, 5, 5), null, -1, 0), play.Single<MeldLaid>());
        Assert.Equal(new BlackAdded(0, 6), play.Single<BlackAdded>());
        // The four is laid before anyone plays: the dealt hand itself still shows it.
        Assert.Equal(Hand.Of("1 2 3 4 5*4 6*3"), play.All<HandDealt>().Single(h => h.Seat == 0).Cards.ToArray());
        Assert.IsType<HandDealt>(play.Events[0]);
        Assert.True(play.Events.ToList().IndexOf(play.Single<MeldLaid>()) < play.Events.ToList().FindIndex(e => e is CardShown or MustDiscard));

        var own = play.View(0);
        // Unlike the four, the three sixes stay in the hand and are listed as a kan besides.
        Assert.Equal("1 2 3 4 6 6 6", play.HandOf(0));
        Assert.Equal([6], own.Kans.ToArray());
        Assert.Equal([6], own.Blacks.ToArray());
        Assert.Equal(9, own.Melds[0].Single().Xi);
        // Another seat sees that there is a four but not of what.
        Assert.Equal([0, 0, 0, 0], play.View(1).Melds[0].Single().Cards.ToArray());
        Assert.Equal(9, play.View(1).Melds[0].Single().Xi);
        // Eleven dealt, four laid: seven is a resting size, so the dealer draws rather than discards.
        Assert.Equal(new CardShown(0, Hand.C("B1"), true), play.Single<CardShown>());
    }
}
