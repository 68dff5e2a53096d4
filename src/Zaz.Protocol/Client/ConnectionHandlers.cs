namespace Zaz.Protocol;

/// <summary>The outcome of <see cref="IServerConnection.Connect"/>; <paramref name="error"/> is null on success.</summary>
public delegate void ConnectionHandler(bool success, string? error);

/// <summary>An established connection ended, by either side or by the network.</summary>
public delegate void ConnectionLostHandler(string reason);

/// <summary>The zone login was accepted.</summary>
public delegate void LoginHandler(string userName, string zone);

/// <summary>The zone login was refused, with a 16-bit code (see <see cref="LoginErrorCode"/>).</summary>
public delegate void LoginErrorHandler(string message, short code);

/// <summary>The library lost the connection and is trying to resume the same session.</summary>
public delegate void ConnectionRetryHandler();

/// <summary>The library resumed the session after a <see cref="ConnectionRetryHandler"/>.</summary>
public delegate void ConnectionResumeHandler();

/// <summary>A command from the server, with its object.</summary>
public delegate void CommandReplyHandler(string command, TypedObject parameters);
