using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Zaz.Protocol;

/// <summary>
/// The client side of the protocol. The socket is read and written on background tasks; what happens there
/// is queued and raised only by <see cref="ProcessEvents"/>, on the caller's thread. Operations are safe from
/// any thread.
/// </summary>
/// <remarks>
/// Every <see cref="Connect"/> ends in exactly one <see cref="Connection"/> event; every successful one later
/// in exactly one <see cref="ConnectionLost"/>, also after <see cref="Disconnect"/>. A disconnect while still
/// connecting reports <see cref="ConnectionLost"/> instead of the pending connection result.
/// Attempts follow a <see cref="ReconnectSchedule"/> shared with the connections made before this one: after a
/// failed attempt the next waits (raising <see cref="ConnectionRetry"/> as it is made), and the first success
/// after a failure or a loss raises <see cref="ConnectionResume"/> after its <see cref="Connection"/>. The
/// session is not carried over: the application logs in again on every connection.
/// </remarks>
public sealed class ServerConnection : IServerConnection
{
    private readonly ServerConnectionOptions _options;
    private readonly ILogger _logger;
    private readonly TimeProvider _time;
    private readonly ReconnectSchedule _schedule;
    private readonly ConcurrentQueue<Action> _events = new();
    private readonly object _gate = new();
    private readonly object _delivering = new();
    private ClientLink? _link;
    private string _zone = "";
    private volatile ConnectionState _state = ConnectionState.Disconnected;

    public ServerConnection(ServerConnectionOptions? options = null, ILogger? logger = null, TimeProvider? timeProvider = null,
        ReconnectSchedule? schedule = null)
    {
        _schedule = schedule ?? new ReconnectSchedule();
        _options = options ?? new ServerConnectionOptions();
        _logger = logger ?? NullLogger.Instance;
        _time = timeProvider ?? TimeProvider.System;
    }

    public event ConnectionHandler? Connection;
    public event ConnectionLostHandler? ConnectionLost;
    public event LoginHandler? LoggedIn;
    public event LoginErrorHandler? LoginError;
    public event ConnectionRetryHandler? ConnectionRetry;
    public event ConnectionResumeHandler? ConnectionResume;
    public event CommandReplyHandler? CommandReply;

    /// <summary>
    /// Called on the connection's own threads each time an event is queued for <see cref="ProcessEvents"/>: for a
    /// caller that waits between calls rather than calling once a frame. Must be quick and must not throw.
    /// </summary>
    public Action? EventQueued { get; set; }

    /// <summary>The link's state now; it may be ahead of the events processed so far.</summary>
    public ConnectionState State => _state;

    public bool IsConnected => _state is ConnectionState.Connected or ConnectionState.LoggedIn;

    public void Connect(string host, int port, string zone, bool useWebTunnel, int httpPort)
    {
        ClientLink link;
        TimeSpan wait;
        lock (_gate)
        {
            if (_state != ConnectionState.Disconnected)
            {
                Raise(() => Connection?.Invoke(false, "already connected or connecting"));
                return;
            }
            link = new ClientLink(this, _options, _time);
            _link = link;
            _zone = zone;
            _state = ConnectionState.Connecting;
            wait = _schedule.NextWait();
            LastWait = wait;
            if (wait > TimeSpan.Zero) Raise(() => ConnectionRetry?.Invoke());
        }
        _ = link.RunAsync(host, port, useWebTunnel, httpPort, wait);
    }

    public void Login(string userName, string password, string zone)
    {
        lock (_gate)
        {
            if (_state != ConnectionState.Connected || _link is null)
            {
                var why = _state == ConnectionState.LoggedIn ? "already logged in" : "not connected to the server";
                Raise(() => LoginError?.Invoke(why, LoginErrorCode.ZoneUnreachable));
                return;
            }
            var request = new LoginRequestMessage(userName, password, zone.Length == 0 ? _zone : zone);
            EnqueueOrDrop(_link, request);
        }
    }

    public void Send(string command, TypedObject data)
    {
        lock (_gate)
        {
            if (_state != ConnectionState.LoggedIn || _link is null)
            {
                _logger.LogError("Command {Command} not sent: not logged in", command);
                return;
            }
            EnqueueOrDrop(_link, new CommandMessage(command, data));
        }
    }

    public void Disconnect() => Drop("disconnected by the client");

    /// <summary>
    /// Raises the events queued before the call, oldest first. One caller at a time; an exception from an
    /// event handler propagates to the caller, and that event counts as raised.
    /// </summary>
    public void ProcessEvents()
    {
        lock (_delivering)
        {
            for (var pending = _events.Count; pending > 0 && _events.TryDequeue(out var raise); pending--)
                raise();
        }
    }

    public void Dispose() => Drop("connection disposed");

    internal void OnLinkConnected(ClientLink link) => WhenCurrent(link, () =>
    {
        _state = ConnectionState.Connected;
        var resumed = _schedule.IsDown;
        _schedule.Succeeded();
        Raise(() => Connection?.Invoke(true, null));
        if (resumed) Raise(() => ConnectionResume?.Invoke());
    });

    internal void OnLinkFailed(ClientLink link, string error) => WhenCurrent(link, () =>
    {
        _link = null;
        _state = ConnectionState.Disconnected;
        _schedule.Failed();
        _logger.LogError("Connection failed: {Error}", error);
        Raise(() => Connection?.Invoke(false, error));
    });

    internal void OnLinkLost(ClientLink link, string reason) => WhenCurrent(link, () =>
    {
        _link = null;
        _state = ConnectionState.Disconnected;
        _schedule.Lost();
        Raise(() => ConnectionLost?.Invoke(reason));
    });

    /// <summary>A message after the handshake; returns a reason when it breaks the protocol.</summary>
    internal string? OnLinkMessage(ClientLink link, ProtocolMessage message)
    {
        string? violation = null;
        WhenCurrent(link, () =>
        {
            switch (message)
            {
                case LoginAcceptedMessage m when _state == ConnectionState.Connected:
                    _state = ConnectionState.LoggedIn;
                    Raise(() => LoggedIn?.Invoke(m.UserName, m.Zone));
                    break;
                case LoginRefusedMessage m when _state == ConnectionState.Connected:
                    Raise(() => LoginError?.Invoke(m.Message, m.Code));
                    break;
                case CommandMessage m when _state == ConnectionState.LoggedIn:
                    Raise(() => CommandReply?.Invoke(m.Command, m.Data));
                    break;
                default:
                    violation = $"protocol error: unexpected {message.Kind} from the server";
                    LogError("Connection closed: " + violation);
                    break;
            }
        });
        return violation;
    }

    /// <summary>The wait before the latest attempt began to dial.</summary>
    internal TimeSpan LastWait { get; private set; }

    /// <summary>Events queued and not yet raised.</summary>
    internal int PendingEvents => _events.Count;

    internal void LogError(string line) => _logger.LogError("{Line}", line);

    private void Drop(string reason)
    {
        lock (_gate)
        {
            if (_link is null) return;
            _link.Close(reason);
            _link = null;
            _state = ConnectionState.Disconnected;
            _schedule.Lost();
            Raise(() => ConnectionLost?.Invoke(reason));
        }
    }

    private void EnqueueOrDrop(ClientLink link, ProtocolMessage message)
    {
        PooledFrame frame;
        try
        {
            frame = FrameCodec.EncodePooled(message, _options.Limits);
        }
        catch (ProtocolException e)
        {
            _logger.LogError("{Kind} not sent: {Reason}", message.Kind, e.Message);
            return;
        }
        if (link.TryEnqueue(frame) != EnqueueResult.Full) return;
        _logger.LogError("Connection dropped: the server is not reading (more than {Frames} frames or {Bytes} bytes waiting)",
            _options.MaxQueuedFrames, _options.MaxQueuedBytes);
        Drop("outbound queue overflow");
    }

    private void WhenCurrent(ClientLink link, Action action)
    {
        lock (_gate)
        {
            if (ReferenceEquals(link, _link)) action();
        }
    }

    private void Raise(Action raise)
    {
        _events.Enqueue(raise);
        EventQueued?.Invoke();
    }
}
