using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// The whole table as one seat sees it, the answer to creating and entering a room ("GHZEnterRoom"): the
/// seat, its hand, its pending choice, the cards it may not discard and the room.
/// </summary>
public sealed record TableSnapshot(int Seat, int[] Hand, ChoiceOffer Board, int[] Blocked, RoomState Room)
{
    public TypedObject ToObject() => new TypedObject(5)
        .PutInt(GameKeys.Seat, Seat)
        .PutIntArray(GameKeys.Handcards, Hand)
        .PutObject(GameKeys.Selectboard, Board.ToObject())
        .PutIntArray(GameKeys.Blacks, Blocked)
        .PutObject(GameKeys.Room, Room.ToObject());

    public static TableSnapshot From(TypedObject obj) => new(
        obj.GetInt(GameKeys.Seat), obj.GetIntArray(GameKeys.Handcards),
        ChoiceOffer.From(obj.GetObject(GameKeys.Selectboard)), obj.GetIntArray(GameKeys.Blacks),
        RoomState.From(obj.GetObject(GameKeys.Room) ?? new TypedObject()));
}
