using System.Net;

namespace Zaz.Protocol.Server;

public sealed record GameListenerOptions
{
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port; <see cref="GameListener.LocalEndPoint"/> tells which.</summary>
    public int Port { get; init; } = 9933;

    public ProtocolLimits Limits { get; init; } = ProtocolLimits.Default;

    /// <summary>A connection that has not sent its handshake by then is closed.</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Connections from one address that have not logged in yet; one more is cut at once, so an address that
    /// opens connections and sends nothing holds only this many.
    /// </summary>
    public int MaxPendingPerAddress { get; init; } = 16;

    /// <summary>A connection not logged in this long after its handshake is closed.</summary>
    public TimeSpan LoginTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Refused logins allowed on one connection before it is closed.</summary>
    public int MaxLoginAttempts { get; init; } = 5;

    /// <summary>A logged-in connection silent this long is closed; clients ping well within it.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Frames queued for one session before it counts as stuck and is closed.</summary>
    public int MaxQueuedFrames { get; init; } = 1024;

    /// <summary>Bytes queued for one session before it counts as stuck and is closed.</summary>
    public long MaxQueuedBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>How long a closing session may take to flush its queue before the socket is cut.</summary>
    public TimeSpan CloseGrace { get; init; } = TimeSpan.FromSeconds(2);
}
