using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>The xi of each kind of group, small / big.</summary>
public static class XiTable
{
    public static int Of(int type, ImmutableArray<int> cards)
    {
        var big = Card.IsBig(cards[0]);
        return type switch
        {
            MeldType.Chi or MeldType.HandGroup => cards.Length == 3 && IsXiRun(cards) ? (big ? 6 : 3) : 0,
            MeldType.Peng => big ? 3 : 1,
            MeldType.Wei or MeldType.Kan => big ? 6 : 3,
            MeldType.Piao => big ? 9 : 6,
            MeldType.Four or MeldType.FourFromThree => big ? 12 : 9,
            _ => 0,
        };
    }

    /// <summary>1-2-3 or 2-7-10, all of one size.</summary>
    private static bool IsXiRun(ImmutableArray<int> cards)
    {
        var big = Card.IsBig(cards[0]);
        if (cards.Any(c => Card.IsBig(c) != big))
            return false;
        var values = cards.Select(Card.Value).Order().ToArray();
        return values is [1, 2, 3] or [2, 7, 10];
    }
}
