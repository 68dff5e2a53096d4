using Zaz.Client.Lobby;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net;

/// <summary>Messages about the account rather than the table: the room-card balance and the notice lines.</summary>
public sealed partial class MessageHandlers
{
    /// <summary>A new balance: the lobby shows it, and a rise is announced by the "charge" window.</summary>
    public void ChangeCard(TypedObject resp)
    {
        var user = this.ClientSettings().User;
        var balance = CardBalance.From(resp);
        var now = balance.Cards;
        var before = user.card;
        user.card = now;
        this.Windows().Find(LobbyScreen.WindowName)?.GetComponent<LobbyScreen>()?.Refresh();
        // Widened: a hostile balance must not wrap round into a rise.
        var rise = (long)now - before;
        if (rise > 0) this.Windows().Window(RoomCardNotice.WindowName)?.GetComponent<RoomCardNotice>()?.SetNum((int)Math.Min(rise, int.MaxValue));
        if (balance.Hint is { } hint) this.Windows().Hint(hint);
    }

    /// <summary>Queues notice lines; a banner already running shows them in turn, otherwise one opens.</summary>
    public void Lines(TypedObject resp)
    {
        var lines = NoticeLines.From(resp).Lines;
        if (lines.Length == 0) return;
        this.Session().NoticeLines.AddRange(lines);
        if (!this.Windows().IsAlive(NoticeBanner.WindowName)) this.Windows().Window(NoticeBanner.WindowName);
    }
}
