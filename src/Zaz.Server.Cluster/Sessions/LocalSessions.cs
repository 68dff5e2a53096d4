using Zaz.Protocol;
using Zaz.Protocol.Server;

namespace Zaz.Server.Cluster.Sessions;

/// <summary>
/// This silo's own sessions as the rooms running here reach them: a message for one of them is handed to the
/// session at once, as in the single server, instead of being encoded, sent through Orleans to this same silo's
/// sink and decoded again. Sessions elsewhere go through their silo's sink.
/// </summary>
public sealed class LocalSessions
{
    private volatile Attachment? _attached;

    /// <summary>The game server of this silo is up: its sink and the sessions behind it.</summary>
    public void Attach(ISessionSink sink, ISessionRegistry sessions) => _attached = new Attachment(sink, sessions);

    public void Detach() => _attached = null;

    /// <summary>
    /// Sends the message if <paramref name="address"/> is on this silo (skipped, as by the sink, when that session
    /// is no longer here); false when the address is another silo's.
    /// </summary>
    public bool TrySend(SessionAddress address, long userId, long sessionId, string name, TypedObject body)
    {
        if (_attached is not { } attached || !attached.Sink.Equals(address.Sink))
            return false;
        SessionSink.Current(attached.Sessions, userId, sessionId)?.Send(name, body);
        return true;
    }

    private sealed record Attachment(ISessionSink Sink, ISessionRegistry Sessions);
}
