using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// A move that names one card: "GHZOutCard" (the discard), "GHZPengCard" and the other claims on a board. A
/// claim may leave the card out; null then.
/// </summary>
public sealed record CardPlay(int? Card)
{
    public TypedObject ToObject() => new TypedObject(1).PutIfSet(GameKeys.Card, Card);

    public static CardPlay From(TypedObject obj) => new(obj.FindInt(GameKeys.Card));
}
