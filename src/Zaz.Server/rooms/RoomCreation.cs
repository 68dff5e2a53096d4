using System.Security.Cryptography;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms;

/// <summary>The checks of a "GHZCreateRoom" that do not depend on where the room will run: its options and its cost.</summary>
public static class RoomCreation
{
    /// <summary>A room number drawn at random, six digits; the caller makes sure no open room has it.</summary>
    public static int NewNumber() => 100_000 + RandomNumberGenerator.GetInt32(900_000);

    /// <summary>The room's options and its cost in cards; null, with the reason to refuse, when they do not hold.</summary>
    public static (RoomOptions Options, int Cost)? Check(TypedObject args, bool botsEnabled, RoomCardOptions cards, out string? reason)
    {
        var asked = CreateRoomRequest.From(args);
        var options = RoomOptions.FromCreate(asked.Rounds, asked.Mode, asked.Piao, asked.Cap, asked.Diao,
            asked.DuiHu, asked.RenPeng, asked.WuXiPing, out reason, asked.BotLevel, asked.Learning ?? false);
        if (options is null)
            return null;
        if (asked.Learning is null)
        {
            reason = RoomReason.BadLearning;
            return null;
        }
        if (asked.Fill is not { } fill)
        {
            reason = RoomReason.BadFill;
            return null;
        }
        if (fill && !botsEnabled)
        {
            reason = RoomReason.NoComputers;
            return null;
        }
        options = options with { ComputersFill = fill };
        if (cards.CostOf(options.Rounds) is not { } cost)
        {
            reason = RoomReason.BadRounds;
            return null;
        }
        reason = null;
        return (options, cost);
    }
}
