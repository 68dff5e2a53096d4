using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Engine;
using Zaz.Server;

namespace Zaz.EndToEnd.Support;

/// <summary>
/// A real game server on loopback for one test: its own temporary data folder (the server's database under
/// "server", the client's files under "client"), the desktop's test identity, and one time for both sides —
/// the server runs on a fake clock that the client's stage moves, frame by frame, so a computer player's delay
/// or a turn's timeout is a number of frames, whatever the machine's speed. Waiting for the network is
/// stepping frames until a condition holds, within a number of frames.
/// </summary>
internal sealed class Loopback : IAsyncDisposable
{
    /// <summary>Frames a wait may take before it fails: far more than any answer needs.</summary>
    public const int WaitFrames = 20_000;

    /// <summary>
    /// The client's keep-alive wait, in frame-moved seconds: its own 5 s are 200 frames, which a server busy with
    /// other tests' rooms can outlast and so drop a connection mid-round.
    /// </summary>
    public const float KeepAliveSeconds = 600f;

    private readonly Func<ServerOptions, ServerOptions> _configure;
    private readonly ILoggerFactory _serverLog;
    private HeadlessStage? _stage;
    private bool _held;

    private Loopback(string name, Func<ServerOptions, ServerOptions>? configure, ILoggerFactory? serverLog)
    {
        Folder = Path.Combine(Path.GetTempPath(), $"zaz-e2e-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(ClientFolder);
        _configure = configure ?? (o => o);
        _serverLog = serverLog ?? NullLoggerFactory.Instance;
        Server = null!;
    }

    /// <summary>The temporary folder of this test, deleted at the end.</summary>
    public string Folder { get; }

    public string ClientFolder => Path.Combine(Folder, "client");

    /// <summary>The server's time; it moves only with the stage that <see cref="Follow"/> names.</summary>
    public FakeTimeProvider Time { get; } = new(DateTimeOffset.UtcNow);

    public GameServer Server { get; private set; }

    /// <summary>What the client's scene connects through.</summary>
    public IServerLinkFactory Links => new ServerLinkDesktop(Server.GamePort, Server.HttpPort);

    /// <summary>
    /// Starts the server: any free ports, its data in <see cref="Folder"/>, test identities taken, computer
    /// players after 100 ms and thinking no time, and nobody's turn played for them; <paramref name="configure"/>
    /// changes any of it.
    /// </summary>
    public static async Task<Loopback> StartAsync(string name, Func<ServerOptions, ServerOptions>? configure = null,
        ILoggerFactory? serverLog = null)
    {
        var loopback = new Loopback(name, configure, serverLog);
        await loopback.StartServerAsync(0, 0);
        return loopback;
    }

    /// <summary>
    /// The desktop's test identity for this test: the digit a fresh device draws (its credentials are kept in
    /// <see cref="ClientFolder"/>, the client's data folder).
    /// </summary>
    public Loopback WithTestIdentity(int digit)
    {
        TestDigits = new FixedDigit(digit);
        return this;
    }

    /// <summary>What a client of this test draws its test identity's digit from; its platform takes it.</summary>
    public Random TestDigits { get; private set; } = Random.Shared;

    /// <summary>Moves the server's time with every frame of <paramref name="stage"/>.</summary>
    public void Follow(HeadlessStage stage)
    {
        _stage = stage;
        stage.ManualClock.Advanced += seconds =>
        {
            if (!_held) Time.Advance(TimeSpan.FromSeconds(seconds));
        };
    }

    /// <summary>
    /// Stops the server's time from here on, for a test that goes on with the client alone (a replay watched
    /// while the room would otherwise play its next rounds).
    /// </summary>
    public void HoldServerTime() => _held = true;

    /// <summary>Lets the server's time follow the stage again after <see cref="HoldServerTime"/>.</summary>
    public void ResumeServerTime() => _held = false;

    /// <summary>One frame of the server's time, for a test with no stage to move it.</summary>
    public void Tick() => Time.Advance(TimeSpan.FromSeconds(HeadlessStage.FrameSeconds));

    private HeadlessStage Stage => _stage ?? throw new InvalidOperationException("no stage follows this server yet");

    /// <summary>
    /// One frame of <paramref name="client"/> (the stage that moves the server's time unless told another). When no
    /// server message is waiting, the thread yields a moment first, so the server's own threads get to answer
    /// before the next frame looks.
    /// </summary>
    public void Step(HeadlessStage? client = null)
    {
        var stage = client ?? Stage;
        if (stage.Connection() is { } link)
        {
            bool idle;
            lock (link.receivedEvents) idle = link.receivedEvents.Count == 0;
            if (idle) Thread.Sleep(1);
        }
        stage.Step();
        Frames++;
    }

    /// <summary>Frames run so far by <see cref="Step"/> and <see cref="StepUntil"/>.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Signs in as a player does on a fresh device with the test identity: the first Return only fixes the
    /// device's digit, the second signs in. Returns with the lobby open.
    /// </summary>
    public void SignIn(HeadlessStage? client = null)
    {
        var stage = client ?? Stage;
        stage.PressKey(Key.Return);
        stage.PressKey(Key.Return);
        StepUntil(() => stage.Windows().IsAlive(LobbyScreen.WindowName), "the lobby after the sign-in", client: stage);
    }

    /// <summary>Steps until the condition holds; fails with the state and the last log lines after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = WaitFrames, Action? eachFrame = null,
        Func<string>? state = null, HeadlessStage? client = null)
    {
        for (var frame = 0; !condition(); frame++)
        {
            Assert.True(frame < maxFrames, $"no {what} after {maxFrames} frames; {state?.Invoke()}; log:\n{Tail(client: client)}");
            Step(client);
            eachFrame?.Invoke();
        }
    }

    public string Tail(int lines = 60, HeadlessStage? client = null) => string.Join("\n",
        (client ?? Stage).RecordingLog.Lines.Where(l => !l.Message.EndsWith("WebTest", StringComparison.Ordinal)).TakeLast(lines)
            .Select(l => l.Level + " " + l.Message));

    /// <summary>Stops the server and starts a new one on the same ports and data, as a restart does.</summary>
    public async Task RestartServerAsync(Func<bool> stopped)
    {
        var (game, http) = (Server.GamePort, Server.HttpPort);
        await Server.DisposeAsync();
        StepUntil(stopped, "the client noticing the server stop");
        await StartServerAsync(game, http);
    }

    /// <summary>Stops the server and starts it again on the same data but ports of its own, as the app's server does.</summary>
    public async Task RestartOnNewPortsAsync()
    {
        var (game, http) = (Server.GamePort, Server.HttpPort);
        await Server.DisposeAsync();
        // Held until the new server has bound, so the system cannot give it the old ports back.
        using var holdGame = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, game);
        using var holdHttp = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, http);
        holdGame.Start();
        holdHttp.Start();
        await StartServerAsync(0, 0);
        holdGame.Stop();
        holdHttp.Stop();
    }

    private async Task StartServerAsync(int port, int httpPort)
    {
        var options = _configure(new ServerOptions
        {
            Port = port,
            HttpPort = httpPort,
            TestIdentities = true,
            DataFolder = Path.Combine(Folder, "server"),
            BotDelay = TimeSpan.FromMilliseconds(100),
            BotThinkTime = TimeSpan.Zero,
            TurnTimeout = TimeSpan.FromMinutes(10),
            // The guards against a silent peer would count in frames what runs on the wall clock: the socket,
            // thread and disk latency of a handshake or a sign-in (120 and 400 frames, and a frame takes a
            // millisecond while the client waits), and the client's keep-alive, every 15 real seconds against an
            // idle limit of 2400 frames, which a listening player's round outlasts. A test of a guard sets its own.
            HandshakeTimeout = TimeSpan.FromMinutes(10),
            SignInTimeout = TimeSpan.FromMinutes(10),
            IdleTimeout = TimeSpan.FromMinutes(10),
        });
        Server = new GameServer(options, _serverLog, Time);
        await Server.StartAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>The digit a fresh device draws for its test identity, fixed so each test signs in as its own user.</summary>
internal sealed class FixedDigit(int digit) : Random
{
    public override int Next(int minValue, int maxValue) => digit;
}
