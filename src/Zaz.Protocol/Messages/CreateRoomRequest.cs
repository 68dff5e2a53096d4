using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// "GHZCreateRoom": the options the creation window chose, and where the player is. The three later choices
/// read as their defaults when left out (wait for friends, normal computer players, no learning room) and as
/// null (or level -1) when sent as something else, so the server refuses them rather than guessing.
/// </summary>
public sealed record CreateRoomRequest(
    int Rounds, int Mode, bool Piao, int Cap, bool Diao, float X, float Y, bool DuiHu, bool RenPeng, bool WuXiPing,
    bool? Fill = false, int BotLevel = CreateRoomRequest.NormalBots, bool? Learning = false)
{
    public const int NormalBots = 1;

    public TypedObject ToObject() => new TypedObject(13)
        .PutInt(GameKeys.Round, Rounds).PutInt(GameKeys.Mode, Mode).PutBool(GameKeys.Piao, Piao).PutInt(GameKeys.Up, Cap)
        .PutBool(GameKeys.Diao, Diao).PutFloat(GameKeys.X, X).PutFloat(GameKeys.Y, Y).PutBool(GameKeys.Dui0Dui1, DuiHu)
        .PutBool(GameKeys.Choupengnowei, RenPeng).PutBool(GameKeys.Wuxiping, WuXiPing).PutIfSet(GameKeys.Fill, Fill)
        .PutInt(GameKeys.Botlevel, BotLevel).PutIfSet(GameKeys.Learning, Learning);

    public static CreateRoomRequest From(TypedObject obj) => new(
        obj.GetInt(GameKeys.Round), obj.GetInt(GameKeys.Mode), obj.GetBool(GameKeys.Piao), obj.GetInt(GameKeys.Up),
        obj.GetBool(GameKeys.Diao), obj.GetFloat(GameKeys.X), obj.GetFloat(GameKeys.Y), obj.GetBool(GameKeys.Dui0Dui1),
        obj.GetBool(GameKeys.Choupengnowei), obj.GetBool(GameKeys.Wuxiping),
        obj.ContainsKey(GameKeys.Fill) ? obj.FindBool(GameKeys.Fill) : false,
        obj.ContainsKey(GameKeys.Botlevel) ? obj.FindInt(GameKeys.Botlevel) ?? -1 : NormalBots,
        obj.ContainsKey(GameKeys.Learning) ? obj.FindBool(GameKeys.Learning) : false);
}
