/*
 * Converts between a list of cards and an array of counts indexed by card code, the form in which
 * HandSplit searches a hand. Order is lost on the way in: 3, 1, 3 becomes counts[1] = 1 and
 * counts[3] = 2, and comes back as 1, 3, 3.
 */
using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>How many of each card code a set of cards holds; index 0 is unused.</summary>
public static class CardCounts
{
    public static int[] Of(IEnumerable<int> cards)
    {
        // One slot more than the highest code, so card 20 indexes directly; a code above 20 or
        // below 0 throws.
        var counts = new int[Card.Max + 1];
        foreach (var card in cards)
            counts[card]++;
        return counts;
    }

    public static int[] Of(ReadOnlySpan<int> cards)
    {
        var counts = new int[Card.Max + 1];
        foreach (var card in cards)
            counts[card]++;
        return counts;
    }

    public static List<int> ToList(ReadOnlySpan<int> counts)
    {
        var cards = new List<int>(Sum(counts));
        for (var card = Card.Min; card <= Card.Max; card++)
            for (var i = 0; i < counts[card]; i++)
                cards.Add(card);
        return cards;
    }

    /// <summary>The cards in code order, as <see cref="ToList"/> gives them.</summary>
    public static ImmutableArray<int> ToImmutable(ReadOnlySpan<int> counts)
    {
        var cards = ImmutableArray.CreateBuilder<int>(Sum(counts));
        for (var card = Card.Min; card <= Card.Max; card++)
            for (var i = 0; i < counts[card]; i++)
                cards.Add(card);
        // MoveToImmutable throws unless the builder is exactly full. Sum includes slot 0 but the
        // loop starts at 1, so counts[0] must be 0.
        return cards.MoveToImmutable();
    }

    public static int Sum(ReadOnlySpan<int> counts)
    {
        var sum = 0;
        foreach (var n in counts)
            sum += n;
        return sum;
    }
}
