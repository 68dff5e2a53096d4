using Zaz.Protocol;

namespace Zaz.Client.Tests.Net;

/// <summary>
/// A scripted connection: it records what the client asks and raises, inside <see cref="ProcessEvents"/>,
/// the events the test scripts, as the real library does.
/// </summary>
public sealed class FakeServerConnection : IServerConnection
{
    private readonly Queue<Action> _events = new();
    private readonly object _gate = new();

    /// <summary>Whether a connect succeeds; the zone login always does unless <see cref="RefuseLogin"/> is set.</summary>
    public bool ConnectSucceeds { get; set; } = true;
    public (string Message, short Code)? RefuseLogin { get; set; }

    public List<(string Host, int Port, string Zone, bool Tunnel, int HttpPort)> Connects { get; } = [];
    public List<(string User, string Password, string Zone)> Logins { get; } = [];
    public List<(string Command, TypedObject Data)> Sent { get; } = [];
    public int Disconnects { get; private set; }

    /// <summary>Where the client asked this connection's error lines to go.</summary>
    public Action<string> ErrorLog { get; init; } = _ => { };
    public bool Disposed { get; private set; }

    public ConnectionState State { get; private set; } = ConnectionState.Disconnected;
    public bool IsConnected => State is ConnectionState.Connected or ConnectionState.LoggedIn;

    public event ConnectionHandler? Connection;
    public event ConnectionLostHandler? ConnectionLost;
    public event LoginHandler? LoggedIn;
    public event LoginErrorHandler? LoginError;
    public event ConnectionRetryHandler? ConnectionRetry;
    public event ConnectionResumeHandler? ConnectionResume;
    public event CommandReplyHandler? CommandReply;

    public IEnumerable<string> SentNames => Sent.Select(s => s.Command);

    /// <summary>A connect stays pending until <see cref="CompleteConnect"/>, as a slow network's would.</summary>
    public bool HoldConnect { get; set; }

    public void Connect(string host, int port, string zone, bool useWebTunnel, int httpPort)
    {
        Connects.Add((host, port, zone, useWebTunnel, httpPort));
        if (HoldConnect)
        {
            State = ConnectionState.Connecting;
            return;
        }
        CompleteConnect(ConnectSucceeds);
    }

    public void CompleteConnect(bool ok)
    {
        State = ok ? ConnectionState.Connected : ConnectionState.Disconnected;
        Raise(() => Connection?.Invoke(ok, ok ? null : "refused"));
    }

    public void Login(string userName, string password, string zone)
    {
        Logins.Add((userName, password, zone));
        if (RefuseLogin is { } refusal)
        {
            Raise(() => LoginError?.Invoke(refusal.Message, refusal.Code));
            return;
        }
        State = ConnectionState.LoggedIn;
        Raise(() => LoggedIn?.Invoke(userName, zone));
    }

    public void Send(string command, TypedObject data)
    {
        lock (_gate) Sent.Add((command, data));
        if (Answers.TryGetValue(command, out var answer)) Push(command, answer(), data.GetInt("father"));
    }

    /// <summary>Commands this server answers at once, each with a fresh body.</summary>
    public Dictionary<string, Func<TypedObject>> Answers { get; } = new(StringComparer.Ordinal);

    public void Disconnect()
    {
        Disconnects++;
        Drop("disconnected by the client");
    }

    /// <summary>The network or the server ended the connection.</summary>
    public void Drop(string reason)
    {
        if (State == ConnectionState.Disconnected) return;
        State = ConnectionState.Disconnected;
        Raise(() => ConnectionLost?.Invoke(reason));
    }

    /// <summary>A message from the server, with the envelope the server puts on it.</summary>
    public void Push(string function, TypedObject? data = null, int father = -1)
    {
        var body = data ?? new TypedObject();
        body.PutUtfString("function", function).PutInt("father", father);
        Raise(() => CommandReply?.Invoke(function, body));
    }

    /// <summary>A command exactly as given, without the envelope.</summary>
    public void RaiseRaw(string command, TypedObject data) => Raise(() => CommandReply?.Invoke(command, data));

    public void RaiseRetry() => Raise(() => ConnectionRetry?.Invoke());
    public void RaiseResume() => Raise(() => ConnectionResume?.Invoke());

    /// <summary>How often the client let this connection deliver, from any thread.</summary>
    public int Processed => Volatile.Read(ref _processed);
    private int _processed;

    public void ProcessEvents()
    {
        Interlocked.Increment(ref _processed);
        while (true)
        {
            Action? next;
            lock (_gate)
                if (!_events.TryDequeue(out next)) return;
            next();
        }
    }

    public void Dispose() => Disposed = true;

    private void Raise(Action raise)
    {
        lock (_gate) _events.Enqueue(raise);
    }
}
