using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZEnterRoom": the room's number and where the player is; a position left out is no position.</summary>
public sealed record EnterRoomRequest(int Number, float? X = null, float? Y = null)
{
    public TypedObject ToObject() =>
        new TypedObject(3).PutInt(GameKeys.No, Number).PutIfSet(GameKeys.X, X).PutIfSet(GameKeys.Y, Y);

    public static EnterRoomRequest From(TypedObject obj) =>
        new(obj.GetInt(GameKeys.No), obj.FindFloat(GameKeys.X), obj.FindFloat(GameKeys.Y));
}
