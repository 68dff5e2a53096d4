using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Server;

namespace Zaz.Bench;

/// <summary>
/// "WebTest" from send to reply over loopback TCP: against the bare listener (frames, session, event queue)
/// and against the whole game server (its router and per-session worker as well); beside them, the floors:
/// a plain socket ping-pong of the same bytes each way with both ends blocked in <c>recv</c>, the same with
/// the echo end reading asynchronously as the server does, and with both ends so, as the library reads. Each
/// case adds one step to the one before it, so the differences are what each step costs.
/// </summary>
/// <remarks>Run with <c>--envVars ZAZ_BENCH_AWAKE:1</c> to keep the processors out of their idle halt (see <see cref="AwakeProcessors"/>).</remarks>
[MemoryDiagnoser, MedianColumn]
public class ProtocolLoopbackBenchmarks
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zaz-bench-" + Guid.NewGuid().ToString("N"));
    private GameListener? _listener;
    private GameServer? _server;
    private ServerConnection? _bare;
    private ServerConnection? _full;
    private int _replies;
    private RawPingPong? _raw;
    private AsyncPingPong? _async;
    private AsyncPingPong? _asyncEcho;
    private AwakeProcessors? _awake;

    [GlobalSetup]
    public void Setup()
    {
        _awake = AwakeProcessors.FromEnvironment();
        Console.WriteLine($"// processors held awake: {_awake.Held}");
        var request = FrameCodec.Encode(new CommandMessage("WebTest", new TypedObject().PutInt("father", -1).PutInt("app", 1).PutInt("game", 1))).Length;
        var reply = FrameCodec.Encode(new CommandMessage("WebTest",
            new TypedObject().PutUtfString("function", "WebTest").PutInt("father", -1).PutBool("success", true))).Length;
        _raw = new RawPingPong(request, reply);
        _async = new AsyncPingPong(request, reply);
        _asyncEcho = new AsyncPingPong(request, reply, clientReadsAsync: false);
        _listener = new GameListener(new WebTestZone(), new GameListenerOptions { Port = 0 });
        _listener.StartAsync(CancellationToken.None).GetAwaiter().GetResult();
        // The benchmark's connection logs into the zone and never signs in, which the server allows only so long.
        _server = new GameServer(new ServerOptions
        {
            Port = 0, HttpPort = 0, DataFolder = _folder, Bots = false, TestIdentities = true, SignInTimeout = TimeSpan.FromHours(1),
        }, NullLoggerFactory.Instance);
        _server.StartAsync().GetAwaiter().GetResult();
        _bare = Open(_listener.LocalEndPoint!.Port);
        _full = Open(_server.GamePort);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw?.Dispose();
        _async?.Dispose();
        _asyncEcho?.Dispose();
        _bare?.Dispose();
        _full?.Dispose();
        _listener?.StopAsync(CancellationToken.None).GetAwaiter().GetResult();
        _server?.StopAsync().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        _awake?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawSocketPingPong() => _raw!.RoundTrip();

    [Benchmark]
    public void AsyncEchoPingPong() => _asyncEcho!.RoundTrip();

    [Benchmark]
    public void AsyncSocketPingPong() => _async!.RoundTrip();

    [Benchmark]
    public void WebTestBareListener() => RoundTrip(_bare!);

    [Benchmark]
    public void WebTestGameServer() => RoundTrip(_full!);

    private void RoundTrip(ServerConnection connection)
    {
        var expected = _replies + 1;
        connection.Send("WebTest", new TypedObject().PutInt("father", -1).PutInt("app", 1).PutInt("game", 1));
        var spin = new SpinWait();
        while (_replies < expected)
        {
            connection.ProcessEvents();
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    private ServerConnection Open(int port)
    {
        var connection = new ServerConnection();
        var state = "";
        connection.Connection += (ok, error) => state = ok ? "connected" : "failed: " + error;
        connection.LoggedIn += (_, _) => state = "in";
        connection.LoginError += (message, code) => state = $"refused {code} {message}";
        connection.CommandReply += (_, _) => _replies++;
        connection.Connect("127.0.0.1", port, "zaz", useWebTunnel: false, httpPort: 0);
        Wait(connection, () => state.Length > 0);
        if (state != "connected") throw new InvalidOperationException(state);
        connection.Login("bench 1", "", "zaz");
        Wait(connection, () => state != "connected");
        if (state != "in") throw new InvalidOperationException(state);
        return connection;
    }

    private static void Wait(ServerConnection connection, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the benchmark's connection did not come up");
            connection.ProcessEvents();
            Thread.Sleep(1);
        }
    }

    /// <summary>Answers "WebTest" and nothing else, as cheaply as a zone can.</summary>
    private sealed class WebTestZone : IZoneHandler
    {
        public LoginDecision OnLogin(ISession session, string userName, string password, string zone) => LoginDecision.Accept();

        public void OnCommand(ISession session, string command, TypedObject data) =>
            session.Send(command, new TypedObject().PutUtfString("function", command).PutInt("father", -1).PutBool("success", true));

        public void OnDisconnected(ISession session, string reason)
        {
        }
    }
}
