using Zaz.Client.Lobby;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net;

/// <summary>The last step of the sign-in chain, also the answer to joining or continuing a room.</summary>
public sealed partial class MessageHandlers
{
    /// <summary>Builds the room record from the message and opens the table on it; a refusal goes back to the lobby.</summary>
    public void GHZEnterRoom(TypedObject resp)
    {
        if (!this.Succeeded(resp))
        {
            // The hint with the reason stays on screen.
            this.Windows().ClearOpen(LobbyScreen.WindowName);
            return;
        }
        var table = TableSnapshot.From(resp);
        this.TableState().Room = new Room(table.Room, table.Seat, [.. table.Hand], new SelectBoard(table.Board), [.. table.Blocked]);
        this.Windows().ClearOpen(TableWindow.WindowName);
    }
}
