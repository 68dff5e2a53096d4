namespace Zaz.Protocol;

/// <summary>
/// The client's one connection to the game server. Operations may be called from any thread and never throw
/// for network trouble; outcomes arrive as events, and events are raised only inside
/// <see cref="ProcessEvents"/>, on the thread that calls it, in the order they happened.
/// </summary>
public interface IServerConnection : IDisposable
{
    ConnectionState State { get; }

    /// <summary>True from a successful connection until it is lost (also while logged in).</summary>
    bool IsConnected { get; }

    /// <summary>
    /// Connects in the background. When the direct TCP connection fails and <paramref name="useWebTunnel"/>
    /// is set, the same frames are tried over a WebSocket at ws://host:httpPort/zaz-tunnel. Ends in one
    /// <see cref="Connection"/> event. Calling it while not disconnected reports a failed connection.
    /// </summary>
    void Connect(string host, int port, string zone, bool useWebTunnel, int httpPort);

    /// <summary>
    /// Zone login; an empty <paramref name="zone"/> means the zone given to <see cref="Connect"/>. Ends in
    /// <see cref="LoggedIn"/> or <see cref="LoginError"/> (code <see cref="LoginErrorCode.ZoneUnreachable"/>
    /// when not connected).
    /// </summary>
    void Login(string userName, string password, string zone);

    /// <summary>
    /// Sends a command. The object is encoded at once, so it may be changed afterwards. Dropped, with an
    /// error logged, when not logged in or when the object cannot be encoded within the limits.
    /// </summary>
    void Send(string command, TypedObject data);

    /// <summary>Closes the connection; <see cref="ConnectionLost"/> follows unless already disconnected.</summary>
    void Disconnect();

    /// <summary>Raises every event queued so far, on the calling thread.</summary>
    void ProcessEvents();

    event ConnectionHandler? Connection;
    event ConnectionLostHandler? ConnectionLost;
    event LoginHandler? LoggedIn;
    event LoginErrorHandler? LoginError;
    event ConnectionRetryHandler? ConnectionRetry;
    event ConnectionResumeHandler? ConnectionResume;
    event CommandReplyHandler? CommandReply;
}
