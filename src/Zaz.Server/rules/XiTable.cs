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

    private static bool IsXiRun(ImmutableArray<int> cards) => OfThree(cards[0], cards[1], cards[2]) > 0;

    /// <summary>The xi of three cards as a chi or hand group: 1-2-3 or 2-7-10, all of one size; 0 otherwise.</summary>
    public static int OfThree(int a, int b, int c)
    {
        var big = Card.IsBig(a);
        if (Card.IsBig(b) != big || Card.IsBig(c) != big)
            return 0;
        // The values' bits: 1-2-3 and 2-7-10 are each one set of three different values.
        var values = 1 << Card.Value(a) | 1 << Card.Value(b) | 1 << Card.Value(c);
        var distinct = Card.Value(a) != Card.Value(b) && Card.Value(b) != Card.Value(c) && Card.Value(a) != Card.Value(c);
        return distinct && values is (1 << 1 | 1 << 2 | 1 << 3) or (1 << 2 | 1 << 7 | 1 << 10) ? (big ? 6 : 3) : 0;
    }
}
