using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZChiCard": which of the offered chi groups ("6,7,8") is taken, for which card.</summary>
public sealed record ChiPlay(string Chi, int Card)
{
    public TypedObject ToObject() => new TypedObject(2).PutUtfString(GameKeys.Chi, Chi).PutInt(GameKeys.Card, Card);

    public static ChiPlay From(TypedObject obj) => new(obj.GetUtfString(GameKeys.Chi), obj.GetInt(GameKeys.Card));
}
