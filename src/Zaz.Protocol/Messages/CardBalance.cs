using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"ChangeCard": the user's new balance of room cards, with a line to show when the change says why.</summary>
public sealed record CardBalance(int Cards, string? Hint = null)
{
    public TypedObject ToObject() =>
        new TypedObject(2).PutInt(GameKeys.Card, Cards).PutIfSet(GameKeys.Hint, string.IsNullOrEmpty(Hint) ? null : Hint);

    public static CardBalance From(TypedObject obj) => new(obj.GetInt(GameKeys.Card), obj.FindUtfString(GameKeys.Hint));
}
