using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// "GHZBlack": a card the seat may not discard. When the seat's list shrank it also carries the whole list,
/// which replaces the old one; the card is then one already listed, so a reader that only appends changes nothing.
/// </summary>
public sealed record BlockedCards(int Seat, int Card, int[]? All = null)
{
    public TypedObject ToObject() =>
        new TypedObject(3).PutInt(GameKeys.Seat, Seat).PutInt(GameKeys.Card, Card).PutIfSet(GameKeys.Blacks, All);

    public static BlockedCards From(TypedObject obj) =>
        new(obj.GetInt(GameKeys.Seat), obj.GetInt(GameKeys.Card), obj.FindIntArray(GameKeys.Blacks));
}
