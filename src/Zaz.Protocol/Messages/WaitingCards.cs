using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// "GHZTing", to one player only: the cards his own hand would win with and the xi of each win, parallel; empty
/// when the hand waits on nothing.
/// </summary>
public sealed record WaitingCards(int[] Cards, int[] Xis)
{
    public TypedObject ToObject() => new TypedObject(2).PutIntArray(GameKeys.Cards, Cards).PutIntArray(GameKeys.Xis, Xis);

    /// <summary>Pairs beyond the shorter of the two lists are dropped.</summary>
    public static WaitingCards From(TypedObject obj)
    {
        var cards = obj.FindIntArray(GameKeys.Cards) ?? [];
        var xis = obj.FindIntArray(GameKeys.Xis) ?? [];
        var n = Math.Min(cards.Length, xis.Length);
        return new WaitingCards(cards[..n], xis[..n]);
    }

    public bool SameAs(WaitingCards? other) =>
        other is not null && Cards.AsSpan().SequenceEqual(other.Cards) && Xis.AsSpan().SequenceEqual(other.Xis);
}
