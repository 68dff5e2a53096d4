/*
 * Builds ready client scenes for the frame benchmarks without a display or a network. Each factory
 * method runs the private constructor, which installs services, builds the client and signs it in;
 * the method then supplies its window's data and steps the stage 40 times, so that opening work is
 * over before measuring. The client talks to an in-memory connection whose calls change the state
 * at once but only queue their events. Those events reach the client when ProcessEvents runs,
 * which is why the constructor steps the stage after connecting.
 */
using Zaz.Client.Decisions;
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Protocol;

namespace Zaz.Bench;

/// <summary>
/// The client's scene on a headless stage as the desktop app has it — the shipped configuration, the shipped
/// font's metrics and the pictures drawn at start-up — signed in on a connection that answers nothing, with one
/// window opened on data: the lobby, the table in the middle of a round, or the round's result.
/// </summary>
internal sealed class ClientBenchScene : IDisposable
{
    /// <summary>
    /// Created by the first scene and shared by later ones in the process; disposing a scene leaves
    /// it in place.
    /// </summary>
    static DesktopServices? services;

    ClientBenchScene()
    {
        services ??= DesktopServices.Create(new RecordingLog(), openAudio: false);
        Stage = new HeadlessStage();
        services.InstallInto(Stage);
        // The recording audio stays: the desktop's would need a sound device.
        Stage.Audio = Stage.RecordingAudio;
        Stage.Services.Set<ITableSession>(new NoTable(Stage.TableState()));
        Stage.Services.Set<ILocationSource>(new FixedLocation());
        // A fixed date advanced by the stage's manual clock gives the client the same local time
        // in each run: 3 seconds on that clock reads 20:00:03.
        var start = new DateTime(2026, 5, 14, 20, 0, 0, DateTimeKind.Local);
        Zaz.Client.Shell.ClientScene.Build(Stage, Config(), new ClientPlatform
        {
            Links = Links, LocalNow = () => start.AddSeconds(Stage.ManualClock.Now),
        });
        Stage.Step();
        Stage.Connection()!.Connect();
        Stage.Step();
        // Sign-in has to be complete after this one step. Stopping here keeps a benchmark from
        // quietly measuring a client that is still connecting.
        if (Links.Last.State != ConnectionState.LoggedIn) throw new InvalidOperationException("the client did not sign in");
        Stage.ClientSettings().User = new UserProfile { id = 100234, card = 12, name = "小明", sex = 1, head = "", ip = "10.0.0.8", unionid = "U1" };
        Stage.ClientSettings().AppInfo = new ApplicationInfo { contacts = "kf_zaz01", pay = "https://pay.invalid/zaz" };
    }

    public HeadlessStage Stage { get; }
    public QuietLinks Links { get; } = new();
    public int Errors => Stage.RecordingLog.Errors.Count();

    /// <summary>Signed in, with the lobby open.</summary>
    public static ClientBenchScene Lobby()
    {
        // The constructor has already signed in, so opening the window is all that is left to do
        // here.
        var scene = new ClientBenchScene();
        scene.Stage.Windows().ClearOpen(LobbyScreen.WindowName);
        scene.Stage.Step(40);
        return scene;
    }

    /// <summary>
    /// The table in round 3 of 8 with the local seat to discard: a full hand of 21 cards in columns, melds and
    /// dead cards at all three seats, the last card played still showing.
    /// </summary>
    public static ClientBenchScene TableMidRound()
    {
        var scene = new ClientBenchScene();
        // The 21 cards are in ascending order, with pairs of 1, 5 and 12.
        int[] hand = [1, 1, 2, 3, 4, 5, 5, 6, 7, 8, 9, 10, 11, 12, 12, 13, 14, 15, 17, 18, 20];
        var players = new TypedObject[3];
        players[0] = Player(0).PutObjectArray("downhuas", [Meld(32, 1, 16, 16, 16)]).PutIntArray("badcards", [19]);
        players[1] = Player(1).PutObjectArray("downhuas", [Meld(33, 3, 5, 5, 5), Meld(31, 1, 1, 2, 3)])
            .PutIntArray("badcards", [9, 14]).PutInt("score", -7);
        players[2] = Player(2).PutObjectArray("downhuas", [Meld(30, 0, 2, 7, 10), Meld(43, 6, 11, 11, 11, 11), Meld(31, 3, 12, 13, 14)])
            .PutIntArray("badcards", [4, 6, 8]).PutInt("score", 7);
        var room = new TypedObject()
            .PutInt("no", 123456).PutInt("owner", 0).PutInt("allround", 8).PutInt("currentround", 3)
            .PutInt("mode", 5).PutInt("up", 100).PutInt("left", 22)
            .PutInt("lastseat", 2).PutInt("lastcard", 15).PutBool("lastmo", true).PutInt("order", 0)
            .PutObjectArray("players", players);
        // Seat 0 is the local seat. The room's order is also 0, which gives that seat the turn.
        var entry = new TypedObject()
            .PutBool("success", true).PutInt("seat", 0)
            .PutIntArray("handcards", hand).PutIntArray("blacks", [])
            .PutObject("selectboard", new TypedObject())
            .PutObject("room", room);
        // The handler is called directly because the quiet connection delivers no table messages
        // of its own.
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(entry);
        scene.Stage.Step();
        // The seats sit close together: the distance warning that opens with the table is not what is measured.
        scene.Stage.Windows().Close("location");
        // The hint's order matches the room's order of 0. It comes after the step above, once the
        // entry has been handled.
        scene.Stage.Live<MessageHandlers>()!.Handle("GHZOutHint", new TypedObject().PutInt("order", 0));
        scene.Stage.Step(40);
        return scene;
    }

    /// <summary>The result of a round won by seat 0 with patterns, melds at every seat, hands and the wall's cards.</summary>
    public static ClientBenchScene RoundResult()
    {
        var scene = new ClientBenchScene();
        var result = new TypedObject()
            .PutInt("seat", 0).PutBool("small", true).PutBool("big", false).PutIntArray("cards", [3, 4, 5, 9, 12, 17, 18, 20])
            .PutObjectArray("players", [
                Line(0, 12, 40, [], [Meld(32, 4, 4, 4, 4), Meld(30, 1, 1, 2, 3), Meld(33, 3, 15, 15, 15), Meld(31, 3, 6, 7, 8), Meld(0, 0, 11, 11)],
                    ["红胡", "自摸"], [3, 1], 24),
                Line(1, -6, -20, [2, 7, 10, 13, 13, 19], [Meld(43, 6, 14, 14, 14, 14)], [], [], 6),
                Line(2, -6, -20, [1, 5, 9, 16, 16, 18, 20], [Meld(31, 1, 12, 13, 14)], [], [], 3),
            ]);
        // The result and the room are in the table state before the window opens, and the window's
        // own room is set before the first step, so no frame runs with only part of the data.
        scene.Stage.TableState().LastResult = new Result(result);
        var roomData = new TypedObject().PutInt("no", 654321).PutInt("owner", 0).PutInt("allround", 8).PutInt("currentround", 3)
            .PutInt("mode", 5).PutInt("up", 100)
            .PutObjectArray("players", [Player(0), Player(1), Player(2)]);
        scene.Stage.TableState().Room = new Room(roomData, 0, [], new SelectBoard(null), []);
        var window = scene.Stage.Windows().ClearOpen(RoundResultWindow.WindowName) ?? throw new InvalidOperationException("no result window");
        window.GetComponent<RoundResultWindow>()!.room = scene.Stage.TableState().Room;
        scene.Stage.Step(40);
        return scene;
    }

    /// <summary>
    /// Derives distinct values from the seat: seat 2 gets id 100003, sex 1 and x 28002, while y is
    /// the same for all seats. Callers append melds, dead cards and scores to the returned object.
    /// </summary>
    static TypedObject Player(int seat) => new TypedObject()
        .PutLong("id", 100000 + seat + 1).PutUtfString("nickname", "玩家" + seat).PutUtfString("headimgurl", "")
        .PutInt("sex", 1 + seat % 2).PutInt("seat", seat).PutUtfString("ip", "10.0.0." + (seat + 1))
        .PutFloat("x", 28000f + seat).PutFloat("y", 112000f);

    static TypedObject Meld(int type, int xi, params int[] cards) =>
        new TypedObject().PutInt("type", type).PutInt("xi", xi).PutIntArray("cards", cards);

    /// <summary>
    /// In the three calls above, fen (12, -6, -6) and total (40, -20, -20) each add up to zero, and
    /// names and nums have equal lengths. Keep both true when changing the data.
    /// </summary>
    static TypedObject Line(int seat, int fen, int total, int[] hand, TypedObject[] huas, string[] names, int[] nums, int xi) => new TypedObject()
        .PutInt("seat", seat).PutIntArray("cards", hand).PutInt("xi", xi).PutInt("fen", fen).PutInt("score", total)
        .PutUtfStringArray("names", names).PutIntArray("nums", nums)
        .PutUtfStringArray("totalnames", []).PutIntArray("totalnums", []).PutInt("times", 0)
        .PutObjectArray("huas", huas);

    /// <summary>
    /// Walks from the program's folder up to the root, then does the same from the current
    /// directory. The first match wins, so a copy nearer the program hides one further up.
    /// </summary>
    static ClientConfig Config()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var path = Path.Combine(dir.FullName, "assets", "config", "zaz-client.json");
                if (File.Exists(path)) return ClientConfigLoader.Load([], path).Config;
            }
        throw new InvalidOperationException("assets/config/zaz-client.json was not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        Stage.Quit();
    }

    /// <summary>
    /// Reads the room through the table state on each access, so a room assigned after this object
    /// was made is still seen.
    /// </summary>
    sealed class NoTable(TableState table) : ITableSession
    {
        public Room? Room => table.Room;
        public void RecordCards() { }
    }

    sealed class FixedLocation : ILocationSource
    {
        public System.Numerics.Vector2 Loca => new(28201.5f, 112899.25f);
    }
}

/// <summary>
/// Connections that sign in at once and then hear nothing from the server but the answers to the keep-alive
/// probe; the worker waits until told to stop.
/// </summary>
internal sealed class QuietLinks : IServerLinkFactory
{
    /// <summary>
    /// Kept in order of creation, so that Last is the connection in use after a reconnect. Last
    /// throws while the list is empty.
    /// </summary>
    readonly List<QuietConnection> created = [];

    /// <summary>
    /// The ports only satisfy the interface: the quiet connection ignores the host and ports it is
    /// given.
    /// </summary>
    public int Port => 9933;
    public int HttpPort => 9934;
    public string DeviceId => "bench";
    public QuietConnection Last => created[^1];

    public IServerConnection Create(Action<string> errorLog)
    {
        var link = new QuietConnection();
        created.Add(link);
        return link;
    }

    /// <summary>
    /// Ignores the gap and blocks until cancelled, so a worker waiting here makes no further pass
    /// during the measurement.
    /// </summary>
    public void WaitBetweenPasses(TimeSpan gap, CancellationToken cancel) => cancel.WaitHandle.WaitOne();
}

/// <summary>
/// Stands in for the server on the client's side of the line. Each event goes through one queue, so
/// handlers run inside ProcessEvents on its caller's thread and in the order raised, never inside
/// the call that caused them.
/// </summary>
internal sealed class QuietConnection : IServerConnection
{
    readonly Queue<Action> events = new();
    /// <summary>
    /// Guards the event queue and the Sent count; State is written outside it.
    /// </summary>
    readonly object gate = new();

    public ConnectionState State { get; private set; } = ConnectionState.Disconnected;
    public bool IsConnected => State is ConnectionState.Connected or ConnectionState.LoggedIn;
    public int Sent { get; private set; }

#pragma warning disable CS0067 // the server says next to nothing here
    public event ConnectionHandler? Connection;
    public event ConnectionLostHandler? ConnectionLost;
    public event LoginHandler? LoggedIn;
    public event LoginErrorHandler? LoginError;
    public event ConnectionRetryHandler? ConnectionRetry;
    public event ConnectionResumeHandler? ConnectionResume;
    public event CommandReplyHandler? CommandReply;
#pragma warning restore CS0067

    public void Connect(string host, int port, string zone, bool useWebTunnel, int httpPort)
    {
        // The state is already Connected when the handler runs later, so a handler may call Login
        // straight away.
        State = ConnectionState.Connected;
        Raise(() => Connection?.Invoke(true, null));
    }

    public void Login(string userName, string password, string zone)
    {
        // Any name and password are accepted, with no check that Connect came first.
        State = ConnectionState.LoggedIn;
        Raise(() => LoggedIn?.Invoke(userName, zone));
    }

    public void Send(string command, TypedObject data)
    {
        // Every command is counted, but only the probe below gets a reply; the rest are dropped.
        lock (gate) Sent++;
        // The keep-alive probe is answered as the server does, or the client drops the line and signs in again.
        if (command == "WebTest")
        {
            var answer = new TypedObject().PutUtfString("function", command).PutInt("father", data.GetInt("father"));
            Raise(() => CommandReply?.Invoke(command, answer));
        }
    }

    public void Disconnect()
    {
        // A repeated call raises nothing, so one connection gives one ConnectionLost.
        if (State == ConnectionState.Disconnected) return;
        State = ConnectionState.Disconnected;
        Raise(() => ConnectionLost?.Invoke("disconnected by the client"));
    }

    public void ProcessEvents()
    {
        // Drains until empty, including events queued by the handlers themselves: if the connected
        // handler calls Login, LoggedIn is delivered in the same pass.
        while (true)
        {
            Action? next;
            lock (gate)
                if (!events.TryDequeue(out next)) return;
            // Invoked outside the lock, so a slow handler does not hold up another thread that is
            // sending.
            next();
        }
    }

    public void Dispose() { }

    /// <summary>
    /// The lambdas read the event field at delivery, so a handler subscribed after the raise but
    /// before ProcessEvents still gets it.
    /// </summary>
    void Raise(Action raise)
    {
        lock (gate) events.Enqueue(raise);
    }
}
