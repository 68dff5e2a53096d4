using System.Collections.Concurrent;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Net;

/// <summary>
/// The one link to the game server: connects and logs into the zone, sends commands with or without reply
/// routing, queues what the server sends and hands it out one message per frame, keeps the connection alive
/// with a probe and reconnects when it drops.
/// </summary>
/// <remarks>
/// Everything runs on the main thread except <see cref="OnResponse"/>, which runs on whichever thread lets the
/// library deliver (the background <see cref="BackgroundWorker"/> worker included); the queue is guarded by its own lock.
/// </remarks>
public sealed partial class GameConnection : Behaviour
{
    /// <summary>The library's connection, kept in the client's session so that it outlives a reload of the scene.</summary>
    public IServerConnection? Link
    {
        get => session?.ServerLink;
        set
        {
            if (session != null) session.ServerLink = value;
        }
    }

    ClientSession? session;

    /// <summary>Where this client's connections come from: its platform's, or the desktop's own.</summary>
    public IServerLinkFactory Links => links;

    IServerLinkFactory links = new ServerLinkDesktop();

    /// <summary>The credentials this machine signs in with on the server of this connection.</summary>
    public AccountCredentials Account { get; private set; } = null!;

    volatile BackgroundWorker? worker;

    // Set before the worker starts, so that what its first pass delivers is already filtered as in the background.
    volatile bool inBackground;

    /// <summary>The worker of the latest pause, until the return.</summary>
    public BackgroundWorker? Worker => worker;

    /// <summary>Index into <c>World.IP</c> of the server to connect to.</summary>
    public int ipindex;

    /// <summary>Set by a disconnect that must not be followed by a reconnection.</summary>
    public bool isQuit;

    public string deviceid = "";

    /// <summary>Messages received and not yet dispatched, oldest first; also the lock that guards them.</summary>
    public readonly Queue<ReceivedEvent> receivedEvents = new();

    /// <summary>Callback key → the window that asked and its reply handler; only requests that went out.</summary>
    private readonly Dictionary<int, PendingReply> pending = [];

    public IReadOnlyDictionary<int, PendingReply> Pending => pending;

    /// <summary>The last callback key given out.</summary>
    public int key;

    /// <summary>Connection events met on the background worker, handled on the main thread after the return.</summary>
    private readonly ConcurrentQueue<Action> _fromWorker = new();

    /// <summary>The library's error lines, written from its own threads and logged on the main thread.</summary>
    private readonly ConcurrentQueue<string> _libraryErrors = new();
    private int _mainThread;

    protected override void Awake()
    {
        this.Register();
        session = this.Session();
        Account = new AccountCredentials(this);
        links = Stage!.Services.Get<ClientPlatform>().Links ?? links;
        _mainThread = Environment.CurrentManagedThreadId;
        deviceid = links.DeviceId;
        // The handlers of messages addressed to no requester share the client's object.
        Element.GetOrAddComponent<MessageHandlers>();
    }

    protected override void OnDestroy() => this.Unregister();

    protected override void FixedUpdate()
    {
        if (worker is not null) return;
        while (_fromWorker.TryDequeue(out var handle)) handle();
        try
        {
            Link?.ProcessEvents();
        }
        catch (Exception e)
        {
            Log.Error("server event failed: " + e);
        }
    }

    protected override void Update()
    {
        while (_libraryErrors.TryDequeue(out var line)) Log.Error(line);
        // Typing a "d" into a text field is text, not the shortcut.
        if (Stage is { FocusedInput: null } stage && stage.Input.GetKeyDown(Key.D)) Disconnect(false);
        DispatchOne();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            StopAllCoroutines();
            inBackground = true;
            worker = new BackgroundWorker(links, () => Link, Log);
            return;
        }
        if (Link is not null) StartWebTestNow();
        StopWorker();
    }

    void StopWorker()
    {
        worker?.Cancel();
        worker = null;
        inBackground = false;
    }

    protected override void OnApplicationQuit()
    {
        StopWorker();
        var link = Link;
        if (link is null) return;
        Disconnect(true);
        Detach(link);
        link.Dispose();
        Link = null;
    }

    /// <summary>Runs a connection event on the main thread; one raised on the worker waits for the return.</summary>
    private void OnMain(Action handle)
    {
        if (Environment.CurrentManagedThreadId == _mainThread) handle();
        else _fromWorker.Enqueue(handle);
    }
}

public static class GameConnectionExtensions
{
    /// <summary>The live connection of this component's client, if its scene has one.</summary>
    public static GameConnection? Connection(this Component component) => component.Stage?.Services.Find<GameConnection>();

    public static GameConnection? Connection(this Stage stage) => stage.Services.Find<GameConnection>();
}
