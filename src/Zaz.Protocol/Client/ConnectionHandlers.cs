namespace Zaz.Protocol;

/// <summary>The outcome of <see cref="IServerConnection.Connect"/>; <paramref name="error"/> is null on success.</summary>
public delegate void ConnectionHandler(bool success, string? error);

/// <summary>An established connection ended, by either side or by the network.</summary>
public delegate void ConnectionLostHandler(string reason);

/// <summary>The zone login was accepted.</summary>
public delegate void LoginHandler(string userName, string zone);

/// <summary>The zone login was refused, with a 16-bit code (see <see cref="LoginErrorCode"/>).</summary>
public delegate void LoginErrorHandler(string message, short code);

/// <summary>The server could not be reached and the library tries again, after a wait that grows while it stays away.</summary>
public delegate void ConnectionRetryHandler();

/// <summary>A connection is up again after a failed attempt or a lost connection; the zone login starts afresh.</summary>
public delegate void ConnectionResumeHandler();

/// <summary>A command from the server, with its object.</summary>
public delegate void CommandReplyHandler(string command, TypedObject parameters);
