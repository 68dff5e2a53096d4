using Zaz.Protocol.Catalog;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms;

/// <summary>The commands a room answers, and the board answers among them.</summary>
public static class RoomCommands
{
    /// <summary>Every action a choice board offers, by the name the client sends it under ("GHZ" + Action + "Card").</summary>
    private static readonly Dictionary<string, RoundAction> Actions = new(StringComparer.Ordinal)
    {
        [GameCommands.ActionCommand("hu")] = RoundAction.Hu,
        [GameCommands.ActionCommand("peng")] = RoundAction.Peng,
        [GameCommands.ActionCommand("chi")] = RoundAction.Chi,
    };

    /// <summary>Commands sent from inside a room, which go to the room the sender sits in.</summary>
    public static IReadOnlyList<string> SeatedCommands { get; } =
    [
        GameCommands.GHZOutCard, GameCommands.GHZCancel, GameCommands.GHZLeaveRoom, GameCommands.GHZBreakBoard,
        GameCommands.GHZInteraction, GameCommands.GHZStatus, GameCommands.GHZFillSeat, .. Actions.Keys,
    ];

    public static RoundAction? ActionOf(string command) => Actions.TryGetValue(command, out var action) ? action : null;
}
