using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>The end of a round as both table views show it, before the round result opens.</summary>
public static class RoundEnd
{
    /// <summary>
    /// Closes the action board and announces the winner, spoken and over his seat, or plays "huangzhuang" over
    /// <paramref name="window"/> when nobody won.
    /// </summary>
    public static void Announce(TableState table, Element window, Room? room, Func<int, Element?> seat)
    {
        table.ActionBoard?.DisableBoard();
        var result = table.LastResult;
        if (result == null || result.huseat < 0)
        {
            window.FindChild("huangzhuang")?.GetComponent<AnimationPlayer>()?.Play("huangzhuang");
        }
        else if (room != null && result.huseat < Room.Seats)
        {
            window.Stage?.Live<Core>()?.PlayOneShot("Voice/" + room.players[result.huseat].sex + "/hu");
            seat(result.huseat)?.FindChild("say")?.SendMessage("say", "hu");
        }
    }
}
