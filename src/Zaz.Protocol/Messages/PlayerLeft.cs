using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZPlayerOut": a seat leaves; the player sent away may be told why.</summary>
public sealed record PlayerLeft(int Seat, string? Hint = null)
{
    public TypedObject ToObject() => new TypedObject(2).PutInt(GameKeys.Seat, Seat).PutIfSet(GameKeys.Hint, Hint);

    public static PlayerLeft From(TypedObject obj) => new(obj.GetInt(GameKeys.Seat), obj.FindUtfString(GameKeys.Hint));
}
