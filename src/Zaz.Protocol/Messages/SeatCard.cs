using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>A card and its seat: a draw ("GHZSendCard") or a discard ("GHZOutCard").</summary>
public sealed record SeatCard(int Seat, int Card)
{
    // One key more than its own: the room adds the success flag when it is the sender's reply.
    public TypedObject ToObject() => new TypedObject(3).PutInt(GameKeys.Seat, Seat).PutInt(GameKeys.Card, Card);

    public static SeatCard From(TypedObject obj) => new(obj.GetInt(GameKeys.Seat), obj.GetInt(GameKeys.Card));
}
