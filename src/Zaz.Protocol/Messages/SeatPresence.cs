using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZStatus": a seat away from the table (status 0) or back at it (1).</summary>
public sealed record SeatPresence(int Seat, int Status)
{
    public const int Away = 0;
    public const int Present = 1;

    public TypedObject ToObject() => new TypedObject(2).PutInt(GameKeys.Seat, Seat).PutInt(GameKeys.Status, Status);

    public static SeatPresence From(TypedObject obj) => new(obj.GetInt(GameKeys.Seat), obj.GetInt(GameKeys.Status));
}
