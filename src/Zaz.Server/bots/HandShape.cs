using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>How promising loose hand cards (kans taken out) are, judged only from the cards themselves.</summary>
internal static class HandShape
{
    private const int GroupWorth = 6;
    private const int PairWorth = 3;
    private const int PartialWorth = 2;

    /// <summary>Cards held once that no other hand card could ever join in a group.</summary>
    public static int UselessSingles(ReadOnlySpan<int> loose)
    {
        var useless = 0;
        for (var c = Card.Min; c <= Card.Max; c++)
            if (loose[c] == 1 && !HasPartner(loose, c))
                useless++;
        return useless;
    }

    private static bool HasPartner(ReadOnlySpan<int> loose, int c)
    {
        var value = Card.Value(c);
        for (var v = Math.Max(1, value - 2); v <= Math.Min(10, value + 2); v++)
            if (v != value && loose[Card.OfValue(c, v)] > 0)
                return true;
        if (value is 2 or 7 or 10)
            foreach (var v in (ReadOnlySpan<int>)[2, 7, 10])
                if (v != value && loose[Card.OfValue(c, v)] > 0)
                    return true;
        return loose[Card.Counterpart(c)] > 0;
    }

    /// <summary>
    /// The best worth of a partial split into groups (with their xi), pairs and two-card starts; higher is a
    /// hand nearer to winning.
    /// </summary>
    public static int Quality(ReadOnlySpan<int> loose)
    {
        var counts = loose[..(Card.Max + 1)].ToArray();
        return Best(counts, Card.Min, new Dictionary<long, int>());
    }

    private static int Best(int[] counts, int from, Dictionary<long, int> memo)
    {
        var c = from;
        while (c <= Card.Max && counts[c] == 0)
            c++;
        if (c > Card.Max)
            return 0;
        var key = Key(counts);
        if (memo.TryGetValue(key, out var known))
            return known;

        counts[c]--;
        var best = Best(counts, c, memo); // c left as a single
        foreach (var (others, worth) in Shapes(c))
            if (others.All(card => counts[card] >= others.Count(o => o == card)))
            {
                Add(counts, others, -1);
                best = Math.Max(best, worth + Best(counts, c, memo));
                Add(counts, others, +1);
            }
        counts[c]++;
        memo[key] = best;
        return best;
    }

    /// <summary>The other cards of each shape that has <paramref name="c"/> as its lowest card, with its worth.</summary>
    private static IEnumerable<(int[] Others, int Worth)> Shapes(int c)
    {
        var value = Card.Value(c);
        var small = !Card.IsBig(c);
        if (value <= 8)
            yield return ([c + 1, c + 2], GroupWorth + new HandGroup(GroupShape.Run, c).Xi);
        if (value == 2)
            yield return ([c + 5, c + 8], GroupWorth + new HandGroup(GroupShape.TwoSevenTen, c).Xi);
        if (small)
        {
            yield return ([c, c + 10], GroupWorth);
            yield return ([c + 10, c + 10], GroupWorth);
        }
        yield return ([c], PairWorth);
        if (value <= 9)
            yield return ([c + 1], PartialWorth);
        if (value <= 8)
            yield return ([c + 2], PartialWorth);
        if (value == 2)
        {
            yield return ([c + 5], PartialWorth);
            yield return ([c + 8], PartialWorth);
        }
        if (value == 7)
            yield return ([c + 3], PartialWorth);
        if (small)
            yield return ([c + 10], PartialWorth);
    }

    private static void Add(int[] counts, int[] cards, int delta)
    {
        foreach (var card in cards)
            counts[card] += delta;
    }

    private static long Key(int[] counts)
    {
        long key = 0;
        for (var c = Card.Min; c <= Card.Max; c++)
            key = key << 2 | (long)Math.Min(counts[c], 3);
        return key;
    }
}
