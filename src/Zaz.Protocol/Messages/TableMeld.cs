using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// A meld laid down or scored: its kind, its points and its cards. A chi lists the taken card first on the
/// wire; showing it elsewhere is the viewer's business.
/// </summary>
public sealed record TableMeld(int Type, int Xi, int[] Cards, bool Used)
{
    public TypedObject ToObject() => new TypedObject(4)
        .PutInt(GameKeys.Type, Type)
        .PutInt(GameKeys.Xi, Xi)
        .PutIntArray(GameKeys.Cards, Cards)
        .PutBool(GameKeys.Yong, Used);

    public static TableMeld From(TypedObject obj) => new(
        obj.GetInt(GameKeys.Type), obj.GetInt(GameKeys.Xi), obj.GetIntArray(GameKeys.Cards), obj.GetBool(GameKeys.Yong));

    public static TypedObject[] ToObjects(IEnumerable<TableMeld> melds) => melds.Select(m => m.ToObject()).ToArray();

    public static TableMeld[] FromAll(TypedObject[] objects) => Array.ConvertAll(objects, From);
}
