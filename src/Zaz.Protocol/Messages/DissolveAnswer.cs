using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZBreakBoard" from a seat: its answer to the dissolve vote.</summary>
public sealed record DissolveAnswer(bool Agree)
{
    public TypedObject ToObject() => new TypedObject(1).PutBool(GameKeys.Choose, Agree);

    public static DissolveAnswer From(TypedObject obj) => new(obj.GetBool(GameKeys.Choose));
}
