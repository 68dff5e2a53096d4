using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>Meld and group type codes the client knows.</summary>
public static class MeldType
{
    public const int Pair = 0;
    public const int HandGroup = 30;
    public const int Chi = 31;
    public const int Peng = 32;
    public const int Wei = 33;
    public const int Kan = 34;
    public const int Piao = 43;
    public const int Four = 44;
    public const int FourFromThree = 443;

    public static bool IsFour(int type) => type is Four or FourFromThree;
}

/// <summary>
/// A meld on the table or a group of a winning hand. For a chi the taken card is first, as the client
/// expects (it moves the first card of a 31 to the end and greys it).
/// </summary>
public sealed record Hua(int Type, int Xi, ImmutableArray<int> Cards)
{
    public int Mark => Cards[0];

    /// <summary>
    /// The meld as other seats may receive it: a concealed four keeps its xi but hides its cards as 0, the card
    /// back. A wei's hidden cards equal its shown one, so it goes as it is (the client finds it by its first card).
    /// </summary>
    public Hua SeenByOthers() => Type == MeldType.Four ? this with { Cards = [0, 0, 0, 0] } : this;

    public static Hua Of(int type, params int[] cards)
    {
        var list = ImmutableArray.Create(cards);
        return new Hua(type, XiTable.Of(type, list), list);
    }

    public bool Equals(Hua? other) =>
        other is not null && Type == other.Type && Xi == other.Xi && Cards.SequenceEqual(other.Cards);

    public override int GetHashCode() => HashCode.Combine(Type, Xi, Cards.Length > 0 ? Cards[0] : 0);

    public override string ToString() => $"{Type}[{string.Join(",", Cards)}]";
}
