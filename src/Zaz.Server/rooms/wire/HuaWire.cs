using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>A meld as the client's `Gho.Hua` reads it. A chi keeps the taken card first; the client moves it.</summary>
public static class HuaWire
{
    public static TypedObject Build(Hua hua) => new TypedObject()
        .PutInt(GameKeys.Type, hua.Type)
        .PutInt(GameKeys.Xi, hua.Xi)
        .PutIntArray(GameKeys.Cards, hua.Cards.ToArray())
        .PutBool(GameKeys.Yong, false);

    public static TypedObject[] Build(IEnumerable<Hua> huas) => huas.Select(Build).ToArray();
}
