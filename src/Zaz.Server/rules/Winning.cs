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
        if (hand.Count % 3 == 0)
            return null; // one short: he cannot win until a chi, peng or wei brings him back
        var handCounts = CardCounts.Of(hand);
        var all = (int[])handCounts.Clone();
        all[card]++;
        var meldXi = melds.Sum(m => m.Xi);

        Candidate? best = null;
        foreach (var candidate in Candidates(options, handCounts, all, kans, card, meldXi))
        {
            var scored = Score(options, candidate, situation, hand, card, melds);
            if (best is null || scored.Score > best.Value.Score)
                best = scored;
        }
        if (best is not { } win)
            return null;
        return new Win(card, win.CountedXi, win.BaseScore, win.Score, win.Patterns,
            WinnerHuas.Arrange(melds, kans, win.Groups, win.Pattern, card, all));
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
        int CountedXi = 0, int BaseScore = 0, int Score = 0, ImmutableArray<Pattern> Patterns = default);

    private static IEnumerable<Candidate> Candidates(
        RoomOptions options, int[] handCounts, int[] all, IReadOnlyCollection<int> kans, int card, int meldXi)
    {
        var loose = (int[])all.Clone();
        foreach (var kan in kans)
            loose[kan] -= 3;
        var groups = new List<HandGroup>();
        var splitXi = (_split ??= new HandSplit()).BestXi(loose, groups);
        if (splitXi >= 0)
        {
            var xi = meldXi + kans.Sum(k => Card.IsBig(k) ? 6 : 3) + splitXi;
            if (xi >= options.MinXi)
                yield return new Candidate(xi, null, 1, groups);
            else if (options.WuXiPing && xi == 0)
                yield return new Candidate(0, PatternName.WuXiPing, 1, groups);
        }
        // The pair patterns are of a whole hand: with a few cards left, singles alone would win anything.
        var whole = CardCounts.Sum(handCounts) == FullHand;
        if (options.JiuDuiBan && whole && IsNinePairsAndSingle(handCounts, card))
            yield return new Candidate(meldXi, PatternName.JiuDuiBan, 2, null);
        if (options.DuiHuPatterns && whole && all.All(n => n <= 2))
        {
            var pairs = all.Count(n => n == 2);
            if (pairs == 1)
                yield return new Candidate(meldXi, PatternName.YiDuiHu, 2, null);
            else if (pairs == 0)
                yield return new Candidate(meldXi, PatternName.WuDuiHu, 4, null);
        }
    }

    private static bool IsNinePairsAndSingle(int[] handCounts, int card) =>
        handCounts[card] == 1 && handCounts.Count(n => n == 2) == 9 && handCounts.Count(n => n == 1) == 1;

    private static Candidate Score(
        RoomOptions options, Candidate candidate, WinSituation situation, IReadOnlyList<int> hand, int card,
        IReadOnlyList<Hua> melds)
    {
        var patterns = ImmutableArray.CreateBuilder<Pattern>();
        if (candidate.Pattern is { } name)
            patterns.Add(new Pattern(name, candidate.PatternMultiple));
        if (situation.SelfDrawn)
            patterns.Add(new Pattern(PatternName.ZiMo, 2));
        var red = hand.Count(Card.IsRed) + (Card.IsRed(card) ? 1 : 0) + melds.Sum(m => m.Cards.Count(Card.IsRed));
        if (red >= 10)
            patterns.Add(new Pattern(PatternName.HongHu, 2));
        else if (red == 1)
            patterns.Add(new Pattern(PatternName.DianHu, 2));
        else if (red == 0)
            patterns.Add(new Pattern(PatternName.HeiHu, 3));
        if (situation.Tianhu)
            patterns.Add(new Pattern(PatternName.TianHu, 2));
        if (situation.Dihu)
            patterns.Add(new Pattern(PatternName.DiHu, 2));
        if (situation.Haidi)
            patterns.Add(new Pattern(PatternName.HaiDi, 2));

        var counted = options.CountedXi(candidate.Xi);
        var baseScore = candidate.Xi >= options.MinXi ? Math.Max(1, 1 + (counted - options.MinXi) / 3) : 1;
        var score = baseScore;
        foreach (var p in patterns)
            score *= p.Multiple;
        return candidate with { CountedXi = counted, BaseScore = baseScore, Score = score, Patterns = patterns.ToImmutable() };
    }
}
