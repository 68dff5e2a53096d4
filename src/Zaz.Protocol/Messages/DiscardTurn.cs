using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZOutHint": the seat that must discard now.</summary>
public sealed record DiscardTurn(int Seat)
{
    public TypedObject ToObject() => new TypedObject(1).PutInt(GameKeys.Order, Seat);

    public static DiscardTurn From(TypedObject obj) => new(obj.GetInt(GameKeys.Order));
}
