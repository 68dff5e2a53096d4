using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>A card and its seat: a draw ("GHZSendCard") or a discard ("GHZOutCard").</summary>
public sealed record SeatCard(int Seat, int Card)
{
    public TypedObject ToObject() => new TypedObject().PutInt(GameKeys.Seat, Seat).PutInt(GameKeys.Card, Card);

    public static SeatCard From(TypedObject obj) => new(obj.GetInt(GameKeys.Seat), obj.GetInt(GameKeys.Card));
}
