using System.Security.Cryptography;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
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
        var options = RoomOptions.FromCreate(args.GetInt(GameKeys.Round), args.GetInt(GameKeys.Mode),
            args.GetBool(GameKeys.Piao), args.GetInt(GameKeys.Up), args.GetBool(GameKeys.Diao),
            args.GetBool(GameKeys.Dui0Dui1), args.GetBool(GameKeys.Choupengnowei), args.GetBool(GameKeys.Wuxiping), out reason,
            BotLevelChoice(args), LearningChoice(args) ?? false);
        if (options is null)
            return null;
        if (LearningChoice(args) is null)
        {
            reason = RoomReason.BadLearning;
            return null;
        }
        if (FillChoice(args) is not { } fill)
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

    /// <summary>The level asked for; one that is not a number is out of range, so the options refuse it.</summary>
    private static int BotLevelChoice(TypedObject args) =>
        !args.ContainsKey(GameKeys.Botlevel) ? RoomOptions.NormalBots : args.TryGetInt(GameKeys.Botlevel, out var level) ? level : -1;

    private static bool? LearningChoice(TypedObject args) =>
        !args.ContainsKey(GameKeys.Learning) ? false : args.TryGetBool(GameKeys.Learning, out var learning) ? learning : null;

    /// <summary>The creation's choice for the empty seats: absent waits for friends; null when it is not a bool.</summary>
    private static bool? FillChoice(TypedObject args) =>
        !args.ContainsKey(GameKeys.Fill) ? false : args.TryGetBool(GameKeys.Fill, out var fill) ? fill : null;
}
