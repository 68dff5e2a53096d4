namespace Zaz.Protocol.Tests;

/// <summary>
/// A client connection with every event recorded as a line ("connection True", "login u zaz",
/// "login-error 3 密码错误", "lost server stopping", "reply WebTest", "retry", "resume"), noting any event raised outside
/// <see cref="Pump"/> or on another thread.
/// </summary>
internal sealed class ClientProbe : IDisposable
{
    private readonly List<string> _events = [];
    private bool _pumping;
    private int _pumpThread;
    private int _consumed;

    public ClientProbe(ServerConnectionOptions? options = null, TimeProvider? time = null, ReconnectSchedule? schedule = null)
    {
        Connection = new ServerConnection(options, timeProvider: time, schedule: schedule);
        Connection.ConnectionRetry += () => Record("retry");
        Connection.ConnectionResume += () => Record("resume");
        Connection.Connection += (ok, error) => Record($"connection {ok}" + (error is null ? "" : " " + error));
        Connection.ConnectionLost += reason => Record("lost " + reason);
        Connection.LoggedIn += (user, zone) => Record($"login {user} {zone}");
        Connection.LoginError += (message, code) => Record($"login-error {code} {message}");
        Connection.CommandReply += (command, parameters) =>
        {
            Replies.Add(parameters);
            Record("reply " + command);
        };
    }

    public ServerConnection Connection { get; }

    public IReadOnlyList<string> Events => _events;

    public List<TypedObject> Replies { get; } = [];

    public int OutsideCalls { get; private set; }

    public void Pump()
    {
        _pumping = true;
        _pumpThread = Environment.CurrentManagedThreadId;
        try
        {
            Connection.ProcessEvents();
        }
        finally
        {
            _pumping = false;
        }
    }

    /// <summary>
    /// Pumps until an event starting with <paramref name="prefix"/> is raised after the one the previous call
    /// returned; returns it.
    /// </summary>
    public async Task<string> Next(string prefix)
    {
        string? found = null;
        await Waits.Until(() =>
        {
            Pump();
            for (; _consumed < _events.Count && found is null; _consumed++)
                if (_events[_consumed].StartsWith(prefix, StringComparison.Ordinal)) found = _events[_consumed];
            return found is not null;
        }, $"event \"{prefix}\" (so far: {string.Join(" | ", _events)})");
        return found!;
    }

    public async Task ConnectAndLogin(int port, string user = "u", string zone = "zaz")
    {
        Connection.Connect("127.0.0.1", port, zone, useWebTunnel: false, httpPort: 0);
        Assert.Equal("connection True", await Next("connection"));
        Connection.Login(user, "", "");
        Assert.Equal($"login {user} {zone}", await Next("login"));
    }

    public void Dispose() => Connection.Dispose();

    private void Record(string line)
    {
        if (!_pumping || Environment.CurrentManagedThreadId != _pumpThread) OutsideCalls++;
        _events.Add(line);
    }
}
