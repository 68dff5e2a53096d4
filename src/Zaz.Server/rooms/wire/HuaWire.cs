using Zaz.Protocol.Messages;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>A meld as it goes out. A chi keeps the taken card first; the client moves it.</summary>
public static class HuaWire
{
    public static TableMeld Build(Hua hua) => new(hua.Type, hua.Xi, hua.Cards.ToArray(), Used: false);

    public static TableMeld[] Build(IEnumerable<Hua> huas) => huas.Select(Build).ToArray();
}
