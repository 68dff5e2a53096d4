/*
 * Tests HandShape.Quality twice over: on fixed hands with a known worth, and on random hands
 * against Reference, a plain exhaustive search. Reference restates the shapes and their worth in
 * its own tables, so a change of the scoring has to be made there and in the fixed cases too.
 */
using Zaz.Server.Bots;
using Zaz.Server.Rules;
using Zaz.Server.Tests.Rules;

namespace Zaz.Server.Tests.Bots;

public sealed class HandShapeTests
{
    /// <summary>
    /// In the first of the two longest hands, two 2-7-10s at 9 and a start at 2 make 20. In the
    /// second, two B1-B2-B3s at 12 and 8 B8 B8 at 6 make 30.
    /// </summary>
    [Theory]
    // A group is worth 6 (plus its xi), a pair 3, a two-card start 2.
    [InlineData("4 5 6", 6)]
    [InlineData("1 2 3", 9)]
    [InlineData("B1 B2 B3", 12)]
    [InlineData("2 7 10", 9)]
    [InlineData("B2 B7 B10", 12)]
    [InlineData("4 4 B4", 6)]
    [InlineData("4 B4 B4", 6)]
    [InlineData("4 4", 3)]
    [InlineData("4 5", 2)]
    [InlineData("4 6", 2)]
    [InlineData("4 B4", 2)]
    [InlineData("4 7", 0)]
    [InlineData("10 B1", 0)]
    [InlineData("", 0)]
    // The best reading wins: two 2-7-10s and a 3-4 start rather than 2-3-4 and leftovers.
    [InlineData("2 2 3 4 7 7 10 10", 20)]
    [InlineData("B1 B1 B2 B2 B3 B3 8 B8 B8", 30)]
    public void Shapes_are_worth_what_they_bring(string hand, int quality)
    {
        Assert.Equal(quality, HandShape.Quality(CardCounts.Of(Hand.Of(hand))));
    }

    [Fact]
    public void The_search_finds_the_best_reading_on_random_hands()
    {
        var random = new Random(5);
        for (var i = 0; i < 400; i++)
        {
            // Hands have 1 to 11 cards, since the upper bound is exclusive; Reference grows too
            // slow for much larger ones.
            var deck = Deck.Shuffled(random.NextInt64());
            var counts = CardCounts.Of(deck[..random.Next(1, 12)]);
            // Reference has no shape of three equal cards, so no kind may keep more than two.
            for (var c = Card.Min; c <= Card.Max; c++)
                counts[c] = Math.Min(counts[c], 2);

            Assert.Equal(Reference(counts, Card.Min), HandShape.Quality(counts));
        }
    }

    /// <summary>Every reading tried, lowest card first, without any shortcut.</summary>
    private static int Reference(int[] counts, int from)
    {
        // Lower cards are already used up or dropped, so the search never has to turn back.
        var c = from;
        while (c <= Card.Max && counts[c] == 0)
            c++;
        if (c > Card.Max)
            return 0;
        var v = Card.Value(c);
        var small = !Card.IsBig(c);
        int[][] shapes =
        [
            [c, c], [c, c + 1, c + 2], [c, c + 5, c + 8], [c, c, c + 10], [c, c + 10, c + 10],
            [c, c + 1], [c, c + 2], [c, c + 10],
        ];
        int[] worth = [3, 6 + (v == 1 ? small ? 3 : 6 : 0), 6 + (small ? 3 : 6), 6, 6, 2, 2, 2];
        // Guards by value keep a run from crossing from 10 to B1, and are tested before counts is
        // indexed, which keeps c + 10 within the array.
        bool[] fits = [true, v <= 8, v == 2, small, small, v <= 9, v <= 8, small];
        // First reading: one copy of the card is left over and brings nothing.
        counts[c]--;
        var best = Reference(counts, c);
        counts[c]++;
        for (var i = 0; i < shapes.Length; i++)
        {
            // Grouping makes a shape that uses a card twice ask for two copies of it.
            if (!fits[i] || shapes[i].GroupBy(x => x).Any(g => counts[g.Key] < g.Count()))
                continue;
            foreach (var x in shapes[i]) counts[x]--;
            best = Math.Max(best, worth[i] + Reference(counts, c));
            // The array is shared by the whole recursion, so each try must put back what it took.
            foreach (var x in shapes[i]) counts[x]++;
        }
        return best;
    }
}
