using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>The winning test and the score of a win.</summary>
public static class Winning
{
    /// <summary>A hand nothing has been taken from yet, before the winning card.</summary>
    private const int FullHand = 19;

    [ThreadStatic] private static HandSplit? _split;

    /// <summary>
    /// Whether a hand (kan cards included) wins with <paramref name="card"/>, and how well; null when it does not.
    /// Of the ways it can win (a whole split, or a pattern of mode 8) the one that scores most counts.
    /// </summary>
    public static Win? Evaluate(
        RoomOptions options, IReadOnlyList<int> hand, IReadOnlyCollection<int> kans, int card,
        IReadOnlyList<Hua> melds, WinSituation situation = default)
    {
        Span<int> all = stackalloc int[Card.Max + 1];
        if (Best(options, hand, kans, card, melds, situation, all) is not { } win)
            return null;
        return new Win(card, win.CountedXi, win.BaseScore, win.Score,
            Patterns(win, situation, RedCount(hand, card, melds)),
            WinnerHuas.Arrange(melds, kans, win.Groups, win.Pattern, card, all.ToArray()));
    }

    /// <summary>The counted xi <see cref="Evaluate"/> would give the win, without the result's patterns and groups.</summary>
    internal static int? WinningXi(
        RoomOptions options, IReadOnlyList<int> hand, IReadOnlyCollection<int> kans, int card, IReadOnlyList<Hua> melds)
    {
        Span<int> all = stackalloc int[Card.Max + 1];
        return Best(options, hand, kans, card, melds, default, all)?.CountedXi;
    }

    /// <summary>The best scored way the hand wins, with all its cards counted into <paramref name="all"/>; null when none.</summary>
    private static Candidate? Best(
        RoomOptions options, IReadOnlyList<int> hand, IReadOnlyCollection<int> kans, int card,
        IReadOnlyList<Hua> melds, WinSituation situation, Span<int> all)
    {
        if (hand.Count % 3 == 0)
            return null; // one short: he cannot win until a chi, peng or wei brings him back
        // Asked for every card of every waiting hand and every shown card: a hand that does not win allocates nothing.
        Span<int> handCounts = stackalloc int[Card.Max + 1];
        for (var i = 0; i < hand.Count; i++)
            handCounts[hand[i]]++;
        handCounts.CopyTo(all);
        all[card]++;

        var candidates = Candidates(options, handCounts, all, kans, card, melds);
        if (candidates.Length == 0)
            return null;
        var red = RedCount(hand, card, melds);
        Candidate? best = null;
        foreach (var candidate in candidates)
        {
            var scored = Score(options, candidate, situation, red);
            if (best is null || scored.Score > best.Value.Score)
                best = scored;
        }
        return best;
    }

    /// <summary>
    /// Whether a hand wins on its own, as the dealer's dealt hand may: the best of its cards (not a kan card)
    /// taken as the winning one.
    /// </summary>
    public static Win? EvaluateDealt(
        RoomOptions options, IReadOnlyList<int> hand, IReadOnlyCollection<int> kans, IReadOnlyList<Hua> melds,
        WinSituation situation = default)
    {
        Win? best = null;
        foreach (var card in hand.Distinct().Where(c => !kans.Contains(c)))
        {
            var rest = hand.ToList();
            rest.Remove(card);
            if (Evaluate(options, rest, kans, card, melds, situation) is { } win && (best is null || win.Score > best.Score))
                best = win;
        }
        return best;
    }

    private readonly record struct Candidate(
        int Xi, string? Pattern, int PatternMultiple, List<HandGroup>? Groups,
        int CountedXi = 0, int BaseScore = 0, int Score = 0);

    // The split's groups stay in this list until the win is arranged from them: nothing keeps them beyond it.
    [ThreadStatic] private static List<HandGroup>? _groups;

    /// <summary>The ways the hand wins, in the order ties are settled (the first of equal scores counts); mostly none.</summary>
    private static Candidate[] Candidates(
        RoomOptions options, ReadOnlySpan<int> handCounts, ReadOnlySpan<int> all, IReadOnlyCollection<int> kans, int card,
        IReadOnlyList<Hua> melds)
    {
        Span<int> loose = stackalloc int[Card.Max + 1];
        all.CopyTo(loose);
        var kanXi = 0;
        foreach (var kan in kans)
        {
            loose[kan] -= 3;
            kanXi += Card.IsBig(kan) ? 6 : 3;
        }
        var meldXi = 0;
        for (var i = 0; i < melds.Count; i++)
            meldXi += melds[i].Xi;
        var groups = _groups ??= [];
        var splitXi = (_split ??= new HandSplit()).BestXi(loose, groups);
        Candidate? split = null;
        if (splitXi >= 0)
        {
            var xi = meldXi + kanXi + splitXi;
            if (xi >= options.MinXi)
                split = new Candidate(xi, null, 1, groups);
            else if (options.WuXiPing && xi == 0)
                split = new Candidate(0, PatternName.WuXiPing, 1, groups);
        }
        // The pair patterns are of a whole hand: with a few cards left, singles alone would win anything.
        var whole = CardCounts.Sum(handCounts) == FullHand;
        Candidate? pairs = null;
        if (options.JiuDuiBan && whole && IsNinePairsAndSingle(handCounts, card))
            pairs = new Candidate(meldXi, PatternName.JiuDuiBan, 2, null);
        Candidate? duiHu = null;
        if (options.DuiHuPatterns && whole && AtMost(all, 2))
        {
            var pairCount = CountOf(all, 2);
            if (pairCount == 1)
                duiHu = new Candidate(meldXi, PatternName.YiDuiHu, 2, null);
            else if (pairCount == 0)
                duiHu = new Candidate(meldXi, PatternName.WuDuiHu, 4, null);
        }
        if (split is null && pairs is null && duiHu is null)
            return [];
        var found = new List<Candidate>(3);
        foreach (var candidate in (ReadOnlySpan<Candidate?>)[split, pairs, duiHu])
            if (candidate is { } c)
                found.Add(c);
        return [.. found];
    }

    private static int CountOf(ReadOnlySpan<int> counts, int n)
    {
        var found = 0;
        foreach (var count in counts)
            if (count == n)
                found++;
        return found;
    }

    private static bool AtMost(ReadOnlySpan<int> counts, int n)
    {
        foreach (var count in counts)
            if (count > n)
                return false;
        return true;
    }

    private static bool IsNinePairsAndSingle(ReadOnlySpan<int> handCounts, int card) =>
        handCounts[card] == 1 && CountOf(handCounts, 2) == 9 && CountOf(handCounts, 1) == 1;

    private static Candidate Score(RoomOptions options, Candidate candidate, WinSituation situation, int red)
    {
        var counted = options.CountedXi(candidate.Xi);
        var baseScore = candidate.Xi >= options.MinXi ? Math.Max(1, 1 + (counted - options.MinXi) / 3) : 1;
        var score = baseScore * Multiple(candidate, situation, red, null);
        return candidate with { CountedXi = counted, BaseScore = baseScore, Score = score };
    }

    /// <summary>The win's patterns in the order the result lists them.</summary>
    private static ImmutableArray<Pattern> Patterns(Candidate candidate, WinSituation situation, int red)
    {
        var patterns = ImmutableArray.CreateBuilder<Pattern>();
        Multiple(candidate, situation, red, patterns);
        return patterns.ToImmutable();
    }

    /// <summary>The product of the win's multiples; the patterns go to <paramref name="patterns"/> when one is given.</summary>
    private static int Multiple(Candidate candidate, WinSituation situation, int red, ImmutableArray<Pattern>.Builder? patterns)
    {
        var product = 1;
        void Add(string name, int multiple)
        {
            product *= multiple;
            patterns?.Add(new Pattern(name, multiple));
        }
        if (candidate.Pattern is { } name)
            Add(name, candidate.PatternMultiple);
        if (situation.SelfDrawn)
            Add(PatternName.ZiMo, 2);
        if (red >= 10)
            Add(PatternName.HongHu, 2);
        else if (red == 1)
            Add(PatternName.DianHu, 2);
        else if (red == 0)
            Add(PatternName.HeiHu, 3);
        if (situation.Tianhu)
            Add(PatternName.TianHu, 2);
        if (situation.Dihu)
            Add(PatternName.DiHu, 2);
        if (situation.Haidi)
            Add(PatternName.HaiDi, 2);
        return product;
    }

    /// <summary>Red cards of the winner's hand, the winning card and his melds.</summary>
    private static int RedCount(IReadOnlyList<int> hand, int card, IReadOnlyList<Hua> melds)
    {
        var red = Card.IsRed(card) ? 1 : 0;
        for (var i = 0; i < hand.Count; i++)
            if (Card.IsRed(hand[i]))
                red++;
        for (var i = 0; i < melds.Count; i++)
            foreach (var c in melds[i].Cards)
                if (Card.IsRed(c))
                    red++;
        return red;
    }
}
