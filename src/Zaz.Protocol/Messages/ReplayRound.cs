using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// One round as a replay plays it back (the "video" of "GHZVideo"): the room at the deal, each seat's dealt
/// hand, and every table message of the round in order, each carrying its own name under "function".
/// </summary>
public sealed record ReplayRound(RoomState Room, int[][] Hands, TypedObject[] Moves)
{
    private static readonly string[] HandKeys = [GameKeys.Cards0, GameKeys.Cards1, GameKeys.Cards2];

    public TypedObject ToObject()
    {
        var obj = new TypedObject(5).PutObject(GameKeys.Room, Room.ToObject());
        for (var seat = 0; seat < HandKeys.Length; seat++)
            obj.PutIntArray(HandKeys[seat], seat < Hands.Length ? Hands[seat] : []);
        return obj.PutObjectArray(GameKeys.Actions, Moves);
    }

    public static ReplayRound From(TypedObject obj) => new(
        RoomState.From(obj.GetObject(GameKeys.Room) ?? new TypedObject()),
        Array.ConvertAll(HandKeys, obj.GetIntArray),
        obj.GetObjectArray(GameKeys.Actions));
}
