using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>
/// The winner's groups for the result: table melds in order, then the hand's groups, so that the group holding
/// the winning card is the last one with a type other than 0 and the winning card is its last card — the
/// client puts its gold mark there.
/// </summary>
internal static class WinnerHuas
{
    public static ImmutableArray<Hua> Arrange(
        IReadOnlyList<Hua> melds, IReadOnlyCollection<int> kans, List<HandGroup>? groups, string? pattern, int card,
        int[] allCounts)
    {
        var result = ImmutableArray.CreateBuilder<Hua>();
        result.AddRange(melds);
        if (groups is not null)
            AddSplit(result, kans, groups, card);
        else if (pattern == PatternName.JiuDuiBan)
            AddPairs(result, allCounts, card);
        else
            result.Add(Hua.Of(MeldType.HandGroup, card)); // singles and one pair are shown as the hand itself
        return result.ToImmutable();
    }

    private static void AddSplit(ImmutableArray<Hua>.Builder result, IReadOnlyCollection<int> kans, List<HandGroup> groups, int card)
    {
        foreach (var kan in kans.Order())
            result.Add(Hua.Of(MeldType.Kan, kan, kan, kan));
        var winning = groups.FindIndex(g => g.Shape != GroupShape.Pair && g.Cards().Contains(card));
        foreach (var (group, i) in groups.Select((g, i) => (g, i)))
            if (i != winning && group.Shape != GroupShape.Pair)
                result.Add(Hua.Of(MeldType.HandGroup, group.Cards()));
        if (winning >= 0)
            result.Add(Hua.Of(MeldType.HandGroup, CardLast(groups[winning].Cards(), card)));
        // The pair always goes last as type 0; when the winning card completed it, it is thus the last group.
        foreach (var pair in groups.Where(g => g.Shape == GroupShape.Pair))
            result.Add(Hua.Of(MeldType.Pair, pair.Cards()));
    }

    private static void AddPairs(ImmutableArray<Hua>.Builder result, int[] allCounts, int card)
    {
        for (var c = Card.Min; c <= Card.Max; c++)
            if (allCounts[c] == 2 && c != card)
                result.Add(Hua.Of(MeldType.Pair, c, c));
        result.Add(Hua.Of(MeldType.HandGroup, card, card));
    }

    private static int[] CardLast(int[] cards, int card)
    {
        var i = Array.IndexOf(cards, card);
        return [.. cards[..i], .. cards[(i + 1)..], card];
    }
}
