namespace Zaz.Protocol;

public sealed record ServerConnectionOptions
{
    public ProtocolLimits Limits { get; init; } = ProtocolLimits.Default;

    /// <summary>Per path: the direct TCP connection, then the tunnel.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long the server may take to accept the handshake.</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the library pings, which keeps the server's idle timeout away.</summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Frames waiting to be written before the connection counts as stuck and is dropped.</summary>
    public int MaxQueuedFrames { get; init; } = 4096;

    /// <summary>Bytes waiting to be written before the connection counts as stuck and is dropped.</summary>
    public long MaxQueuedBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>How long a disconnect may take to flush what is queued before the socket is cut.</summary>
    public TimeSpan CloseGrace { get; init; } = TimeSpan.FromSeconds(2);

    public string TunnelPath { get; init; } = WebTunnel.DefaultPath;
}
