using Zaz.Client.Lobby;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Protocol;
using Keys = Zaz.Protocol.Catalog.GameKeys;

namespace Zaz.Client.Net;

/// <summary>The last step of the sign-in chain, also the answer to joining or continuing a room.</summary>
public sealed partial class MessageHandlers
{
    /// <summary>Builds the room record from the message and opens the table on it; a refusal goes back to the lobby.</summary>
    public void GHZEnterRoom(TypedObject resp)
    {
        if (!success(resp))
        {
            // The hint with the reason stays on screen.
            WindowFactory.ClearOpen(LobbyScreen.WindowName);
            return;
        }
        var seat = resp.GetInt(Keys.Seat);
        var hand = resp.GetIntArray(Keys.Handcards).ToList();
        var board = new SelectBoard(resp.GetObject(Keys.Selectboard));
        var blacks = resp.TryGetIntArray(Keys.Blacks, out var listed) ? listed.ToList() : [];
        this.TableState().Room = new Room(resp.GetObject(Keys.Room), seat, hand, board, blacks);
        WindowFactory.ClearOpen(TableWindow.WindowName);
    }
}
