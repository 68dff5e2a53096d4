using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>A message about one seat and nothing else: "GHZChouCard", "GHZNoHu", "GHZReady", and "GHZCancel" in replays.</summary>
public sealed record SeatOnly(int Seat)
{
    public TypedObject ToObject() => new TypedObject(1).PutInt(GameKeys.Seat, Seat);

    public static SeatOnly From(TypedObject obj) => new(obj.GetInt(GameKeys.Seat));
}
