/*
 * Sets up the client for shell and sign-in tests and supplies the fakes they inspect. The
 * constructor loads the configuration, prepares the stage and its services, lets the caller adjust
 * stage and platform, builds the scene, and runs one step. Tests then drive the client through
 * Stage and read the results from the fakes, the log or the layers. Disposing the scene quits its
 * stage.
 */
using System.Numerics;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.SignIn;
using Zaz.Engine;

namespace Zaz.Client.Tests.Shell;

/// <summary>
/// The client's scene on a headless stage, with the shipped configuration, a scripted connection factory and
/// fakes for the table and the position.
/// </summary>
public sealed class ShellScene : IDisposable
{
    /// <summary>
    /// Two hooks run before the scene is built: before receives the stage once the fake services
    /// are set, and setUp receives the finished platform, where a test can swap in its own
    /// credentials. A null config loads the shipped one, and a null native uses the recording
    /// bridge.
    /// </summary>
    public ShellScene(int screenWidth = 960, int screenHeight = 540, Action<HeadlessStage>? before = null, ClientConfig? config = null,
        INativeBridge? native = null, Action<ClientPlatform>? setUp = null)
    {
        Config = config ?? ShippedConfig();
        Stage = new HeadlessStage { ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        Stage.Resources.AddProvider(Resources);
        Stage.Services.Set<ITableSession>(Table);
        Stage.Services.Set<ILocationSource>(Location);
        before?.Invoke(Stage);
        // Credentials in memory: a client of the machine's temporary folder would share them with the other tests.
        var platform = new ClientPlatform { Native = native ?? Native, Links = Links, Credentials = new MemoryCredentials() };
        setUp?.Invoke(platform);
        ClientScene.Build(Stage, Config, platform);
        // Tests start with one frame already run, so the opening window is in place.
        Stage.Step();
    }

    public HeadlessStage Stage { get; }
    public ClientConfig Config { get; }
    public FakeLinks Links { get; } = new();
    public FakeTable Table { get; } = new();
    public FakeLocation Location { get; } = new();
    public RecordingBridge Native { get; } = new();
    public MemoryResourceProvider Resources { get; } = new();
    public RecordingLog Log => Stage.RecordingLog;

    /// <summary>
    /// Looked up at each access instead of being kept, so it follows whichever core is live, and
    /// throws when there is none.
    /// </summary>
    public Core Core => Stage.Live<Core>() ?? throw new InvalidOperationException("no live core");

    /// <summary>A live connection whose sent commands the test reads.</summary>
    public FakeServerConnection Connect()
    {
        var link = new FakeServerConnection();
        // Sets the link directly on the connection without asking the Links factory for one. The
        // scene must already have a connection.
        Stage.Connection()!.Link = link;
        return link;
    }

    public Element Layer(string name) => Stage.Find("Canvas/" + name);

    /// <summary>The live windows under a layer, in order.</summary>
    public string[] WindowsOn(string layer) =>
        Layer(layer).Children.Where(c => c.Alive).Select(c => c.Name).ToArray();

    /// <summary>
    /// Asserts that the loader reports no problems, so a mistake in the shipped file fails each
    /// test that uses it.
    /// </summary>
    public static ClientConfig ShippedConfig()
    {
        var path = Path.Combine(RepositoryRoot(), "assets", "config", "zaz-client.json");
        var result = ClientConfigLoader.Load([], path);
        Assert.Empty(result.Problems);
        return result.Config;
    }

    static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder to the first parent holding Zaz.slnx. Parent is
        // null above the drive's root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zaz.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Zaz.slnx) was not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        // Tests hold the scene in a using, so the stage quits even when an assertion fails.
        Stage.Quit();
    }
}

/// <summary>
/// Room stays null until a test sets it, and Recorded counts the calls to RecordCards.
/// </summary>
public sealed class FakeTable : ITableSession
{
    public Room? Room { get; set; }
    public int Recorded { get; private set; }
    public void RecordCards() => Recorded++;

    public static Room RoomWith(int id, params int[] hand)
    {
        // The room's data holds nothing but its number; the hand is copied from the arguments into
        // a new collection.
        var data = new Zaz.Protocol.TypedObject().PutInt("no", id);
        return new Room(data, 0, [.. hand], new SelectBoard(null), []);
    }
}

public sealed class FakeLocation : ILocationSource
{
    public Vector2 Loca { get; set; } = new(28201.5f, 112899.25f);
}

/// <summary>A native side that writes down every call.</summary>
public sealed class RecordingBridge : INativeBridge
{
    /// <summary>
    /// Null until Attach is called; afterwards a test can answer through it as the native side
    /// would.
    /// </summary>
    public INativeCallbacks? Callbacks { get; private set; }
    /// <summary>
    /// One entry per call, the name first and then arguments separated by spaces. ShareLink leaves
    /// out its icon, Pay writes just the url, and Attach adds no entry, so assertions on this list
    /// cannot see those.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void Attach(INativeCallbacks callbacks) => Callbacks = callbacks;
    public void PluginInit(string wxAppId, string mapKey) => Calls.Add($"PluginInit {wxAppId} {mapKey}");
    public void WeChatLogin() => Calls.Add("WeChatLogin");
    public void ShareLink(string url, string title, string info, string icon) => Calls.Add($"ShareLink {url} {title} {info}");
    public void ShareScreenShot(string folder) => Calls.Add($"ShareScreenShot {folder}");
    public void CopyTxt(string text) => Calls.Add($"CopyTxt {text}");
    public void StartLocation() => Calls.Add("StartLocation");
    public void DownloadApk(string url) => Calls.Add($"DownloadApk {url}");
    public void OpenSafari(string url) => Calls.Add($"OpenSafari {url}");
    public void Pay(string url, string accountAndGoodInfo, string price, string ip, string title) => Calls.Add($"Pay {url}");
}
