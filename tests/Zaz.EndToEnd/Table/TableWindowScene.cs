using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.EndToEnd.Support;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Protocol;

namespace Zaz.EndToEnd.Table;

/// <summary>
/// The client's scene on a headless stage with the desktop's real pictures, fonts and sounds, so the table can
/// be rendered into a window and saved; optionally connected to a real server, whose time its frames move.
/// </summary>
internal sealed class TableWindowScene : IDisposable
{
    public static readonly string[] WindowNames =
    [
        "login", "lobby", "Gho", "GhoResult", "GhoTotal", "GhoVideo", "BreakDeskBoard", "confirm", "notify", "ing", "rule",
        "info", "charge", "location", "FPF", "roomoption", "InputPassWord", "shop", "battle", "setting", "how", "feedback",
        "sameip", "Interaction",
    ];

    public TableWindowScene(Loopback? server = null, string? dataFolder = null, int width = 960, int height = 540)
    {
        Stage = new HeadlessStage { ScreenWidth = width, ScreenHeight = height };
        server?.Follow(Stage);
        Services = DesktopServices.Create(Stage.Log, AssetFolder.Find(), openAudio: false);
        Services.InstallInto(Stage);
        var config = new ClientConfig { IP = ["127.0.0.1"], debug = true, windowNames = WindowNames };
        ClientScene.Build(Stage, config, new ClientPlatform
        {
            Links = server?.Links,
            PersistentDataPath = dataFolder ?? server?.ClientFolder ?? Path.GetTempPath(),
            Pictures = new SkiaPictureDecoder(),
            TestDigits = server?.TestDigits ?? Random.Shared,
            KeepAliveTimeout = Loopback.KeepAliveSeconds,
        });
        Stage.Step();
    }

    /// <summary>Whether a window can open here; without a display the native window code would take the test host down.</summary>
    public static bool Windowed => DesktopDisplay.Available;

    public HeadlessStage Stage { get; }
    public DesktopServices Services { get; }
    public RecordingLog Log => Stage.RecordingLog;

    public Element Window => Stage.Windows().Find("Gho") ?? throw new InvalidOperationException("the table is not open");
    public Element Hand => Window.FindChild(HandColumns.HandName)!;

    public List<int[]> Columns() =>
        HandColumns.Columns(Hand, shownOnly: true)
            .Select(c => HandColumns.Slots(c).Where(s => s.Occupied).Select(s => s.card).ToArray()).ToList();

    /// <summary>
    /// Renders the stage into a window of that size and saves the picture under the smoke folder. The window's
    /// frames are frames of the stage (messages waiting are handed out, one a frame, and what counts frames moves
    /// on) though its clock stands still: <paramref name="eachFrame"/> sees each of them, as a test's own steps do.
    /// </summary>
    public CapturedImage Screenshot(string name, int width = 1280, int height = 720, Action? eachFrame = null)
    {
        if (!Windowed) throw new InvalidOperationException("no display for a screenshot: run under xvfb-run, or mark the test windowed");
        var folder = Path.Combine(Path.GetTempPath(), "zaz-smoke");
        Directory.CreateDirectory(folder);
        const int Frames = 40;
        CapturedImage? shot = null;
        DesktopHost? host = null;
        host = new DesktopHost(Stage, Services, new DesktopHostOptions
        {
            Width = width,
            Height = height,
            MaxFrames = Frames,
            EachFrame = () =>
            {
                eachFrame?.Invoke();
                if (host!.FrameCount == Frames - 1) host.RequestScreenshot(Path.Combine(folder, name), p => shot = p);
            },
        });
        OneWindow.Run(host, Stage);
        return shot ?? throw new InvalidOperationException("the window closed before the screenshot");
    }

    public void Dispose()
    {
        Stage.Quit();
        Services.Dispose();
    }
}

/// <summary>A "GHZEnterRoom" answer put together by a test.</summary>
internal static class EnterMessage
{
    public static TypedObject Player(int seat, string name, int score = 0, float x = 0, float y = 0, string ip = "") => new TypedObject()
        .PutLong("id", 100001 + seat).PutUtfString("nickname", Uri.EscapeDataString(name)).PutUtfString("headimgurl", "")
        .PutInt("sex", 1 + seat % 2).PutInt("seat", seat).PutInt("score", score)
        .PutUtfString("ip", ip.Length > 0 ? ip : "10.0.0." + (seat + 1)).PutFloat("x", x).PutFloat("y", y);

    public static TypedObject Meld(int type, int xi, params int[] cards) =>
        new TypedObject().PutInt("type", type).PutInt("xi", xi).PutIntArray("cards", cards);

    public static TypedObject Build(TypedObject[] players, int[] hand, int mySeat = 0, int round = 1, int left = 22,
        int lastSeat = -1, int lastCard = -1, bool lastMo = false, int order = -1, int id = 482913, int owner = 0, int dealer = 0,
        TypedObject? board = null)
    {
        var room = new TypedObject()
            .PutInt("no", id).PutInt("owner", owner).PutInt("dealer", dealer).PutInt("allround", 8).PutInt("currentround", round)
            .PutInt("mode", 5).PutInt("up", 100).PutBool("piao", true).PutInt("left", left)
            .PutInt("lastseat", lastSeat).PutInt("lastcard", lastCard).PutBool("lastmo", lastMo).PutInt("order", order)
            .PutObjectArray("players", players);
        return new TypedObject().PutBool("success", true).PutInt("seat", mySeat).PutIntArray("handcards", hand)
            .PutObject("selectboard", board ?? new TypedObject()).PutObject("room", room);
    }
}
