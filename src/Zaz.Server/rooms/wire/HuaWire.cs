using Zaz.Protocol;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>A meld as the client's `Gho.Hua` reads it. A chi keeps the taken card first; the client moves it.</summary>
public static class HuaWire
{
    public static TypedObject Build(Hua hua) => new TypedObject()
        .PutInt(WireKeys.Type, hua.Type)
        .PutInt(WireKeys.Xi, hua.Xi)
        .PutIntArray(WireKeys.Cards, hua.Cards.ToArray())
        .PutBool(WireKeys.Yong, false);

    public static TypedObject[] Build(IEnumerable<Hua> huas) => huas.Select(Build).ToArray();
}
