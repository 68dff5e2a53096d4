namespace Zaz.Protocol;

public enum ConnectionState
{
    Disconnected,
    Connecting,
    /// <summary>Connected and handshaken; the zone login is next.</summary>
    Connected,
    LoggedIn,
    /// <summary>The link dropped after login and the library is trying to resume the session.</summary>
    Reconnecting,
}
