using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>How promising loose hand cards (kans taken out) are, judged only from the cards themselves.</summary>
internal static class HandShape
{
    private const int GroupWorth = 6;
    private const int PairWorth = 3;
    private const int PartialWorth = 2;

    [ThreadStatic] private static ShapeSearch? _search;

    /// <summary>Cards held once that no other hand card could ever join in a group.</summary>
    public static int UselessSingles(ReadOnlySpan<int> loose)
    {
        var useless = 0;
        for (var c = Card.Min; c <= Card.Max; c++)
            if (IsUselessSingle(loose, c))
                useless++;
        return useless;
    }

    /// <summary>Whether card <paramref name="c"/> is held once and no other hand card could join it in a group.</summary>
    public static bool IsUselessSingle(ReadOnlySpan<int> loose, int c) => loose[c] == 1 && !HasPartner(loose, c);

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
    public static int Quality(ReadOnlySpan<int> loose) => (_search ??= new ShapeSearch()).Quality(loose);

    /// <summary>
    /// The search behind <see cref="Quality"/>. Cards are laid out small one, big one, small two, big two, ...
    /// so that every shape but 2-7-10 lies within five places of its lowest card; 2-7-10s are tried first in
    /// every number the hand allows, and the rest is a search from the lowest card up whose state is the place
    /// and the counts of the next five places, remembered in a flat table.
    /// </summary>
    private sealed class ShapeSearch
    {
        private const int Places = 20;
        private const int Window = 5;
        private const int MaxCount = 4;
        private const int WindowStates = 3125; // (MaxCount + 1) ^ Window

        private readonly int[] _counts = new int[Places + Window];
        private readonly int[] _memo = new int[Places * WindowStates];
        private readonly int[] _stamp = new int[Places * WindowStates];
        private readonly int[] _byCard = new int[Card.Max + 1];
        private int _generation;

        public int Quality(ReadOnlySpan<int> loose)
        {
            for (var c = Card.Min; c <= Card.Max; c++)
                _byCard[c] = Math.Clamp(loose[c], 0, MaxCount);
            var best = 0;
            for (var small = Max2710(0); small >= 0; small--)
                for (var big = Max2710(10); big >= 0; big--)
                {
                    var worth = small * (GroupWorth + 3) + big * (GroupWorth + 6);
                    Fill(small, big);
                    if (++_generation == int.MaxValue)
                    {
                        Array.Clear(_stamp);
                        _generation = 1;
                    }
                    best = Math.Max(best, worth + Best(0));
                }
            return best;
        }

        private int Max2710(int size) => Math.Min(_byCard[size + 2], Math.Min(_byCard[size + 7], _byCard[size + 10]));

        private void Fill(int small, int big)
        {
            for (var c = Card.Min; c <= Card.Max; c++)
            {
                var taken = Card.Value(c) is 2 or 7 or 10 ? Card.IsBig(c) ? big : small : 0;
                _counts[Place(c)] = _byCard[c] - taken;
            }
        }

        private static int Place(int card) => 2 * (Card.Value(card) - 1) + (Card.IsBig(card) ? 1 : 0);

        private int Best(int p)
        {
            while (p < Places && _counts[p] == 0)
                p++;
            if (p == Places)
                return 0;
            var key = p * WindowStates;
            for (int i = 0, scale = 1; i < Window; i++, scale *= MaxCount + 1)
                key += _counts[p + i] * scale;
            if (_stamp[key] == _generation)
                return _memo[key];

            var value = p / 2 + 1;
            var small = p % 2 == 0;
            _counts[p]--;
            var best = Best(p); // left as a single
            if (_counts[p] >= 1)
                best = Math.Max(best, Take(p, p, -1, PairWorth));
            if (value <= 8 && _counts[p + 2] >= 1 && _counts[p + 4] >= 1)
                best = Math.Max(best, Take(p, p + 2, p + 4, GroupWorth + (value == 1 ? small ? 3 : 6 : 0)));
            if (small && _counts[p] >= 1 && _counts[p + 1] >= 1)
                best = Math.Max(best, Take(p, p, p + 1, GroupWorth));
            if (small && _counts[p + 1] >= 2)
                best = Math.Max(best, Take(p, p + 1, p + 1, GroupWorth));
            if (value <= 9 && _counts[p + 2] >= 1)
                best = Math.Max(best, Take(p, p + 2, -1, PartialWorth));
            if (value <= 8 && _counts[p + 4] >= 1)
                best = Math.Max(best, Take(p, p + 4, -1, PartialWorth));
            if (small && _counts[p + 1] >= 1)
                best = Math.Max(best, Take(p, p + 1, -1, PartialWorth));
            _counts[p]++;

            _stamp[key] = _generation;
            _memo[key] = best;
            return best;
        }

        /// <summary>The worth of a shape of the lowest card (already taken) with one or two more places.</summary>
        private int Take(int p, int a, int b, int worth)
        {
            _counts[a]--;
            if (b >= 0)
                _counts[b]--;
            var best = worth + Best(p);
            _counts[a]++;
            if (b >= 0)
                _counts[b]++;
            return best;
        }
    }
}
