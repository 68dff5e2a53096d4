using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.EndToEnd.Lobby;
using Zaz.EndToEnd.Support;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Tests.Shared;

namespace Zaz.EndToEnd.Play;

/// <summary>
/// The whole client as the app builds it (its shipped configuration, pictures, fonts and sounds) on a headless
/// stage, linked to a server on this machine whose time its frames move. Several can play on one server, each
/// in a data folder of its own: the first moves the server's time, the others step beside it.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    readonly Loopback server;

    /// <param name="nearby">The servers the login screen lists; none when null.</param>
    /// <param name="friend">Another client on the same server: its own data folder and device digit, and the server's time left to the first.</param>
    /// <param name="app">What the app was started with (a pasted link): the server and port to dial and the room to sit down in.</param>
    public PlayScene(Loopback server, Func<IReadOnlyList<Zaz.Protocol.Discovery.FoundServer>>? nearby = null,
        (string Folder, int Digit)? friend = null, Zaz.App.AppOptions? app = null)
    {
        this.server = server;
        Stage = new HeadlessStage();
        if (friend is null) server.Follow(Stage);
        Services = DesktopServices.Create(Stage.Log, AssetFolder.Find(), openAudio: false);
        Services.InstallInto(Stage);
        Stage.Audio = Stage.RecordingAudio;
        var config = ClientConfigLoader.Load([], Path.Combine(Repository.Root, "assets", "config", "zaz-client.json")).Config;
        config.IP = [app?.Server ?? "127.0.0.1"];
        config.debug = true;
        // Sharing copies to a clipboard of this scene's own, as on a desktop, where the test reads it.
        var native = new DesktopNativeBridge(Clipboard, new DesktopBrowserLauncher(_ => false), System.Numerics.Vector2.Zero, Stage.Log);
        ClientScene.Build(Stage, config, new ClientPlatform
        {
            Links = app is null ? server.Links : new ServerLinkDesktop(app.Port, app.HttpPort), JoinRoom = app?.JoinRoom,
            PersistentDataPath = friend is { } f ? Directory.CreateDirectory(Path.Combine(server.Folder, f.Folder)).FullName : server.ClientFolder,
            Native = native, NearbyServers = nearby, Pictures = new SkiaPictureDecoder(),
            TestDigits = friend is { } d ? new FixedDigit(d.Digit) : server.TestDigits, KeepAliveTimeout = Loopback.KeepAliveSeconds,
        });
        Stage.Step();
    }

    public HeadlessStage Stage { get; }

    /// <summary>What the client copied last.</summary>
    public MemoryClipboard Clipboard { get; } = new();
    public DesktopServices Services { get; }
    public RecordingLog Log => Stage.RecordingLog;

    /// <summary>True where a window can be opened for pictures.</summary>
    public static bool Windowed => DesktopDisplay.Available;

    /// <summary>Frames spent so far by <see cref="StepUntil"/> and <see cref="Step"/>.</summary>
    public long Frames => server.Frames;

    public void Step() => server.Step(Stage);

    public void StepUntil(Func<bool> condition, string what, int maxFrames = Loopback.WaitFrames, Action? eachFrame = null,
        Func<string>? state = null) => server.StepUntil(condition, what, maxFrames, eachFrame, state, Stage);

    public string Tail(int lines = 60) => server.Tail(lines, Stage);

    /// <summary>Signs in with this device's test identity; returns with the lobby open.</summary>
    public void SignIn() => server.SignIn(Stage);

    public void PressKey(Key key)
    {
        Stage.Input.SetKey(key, true);
        Step();
        Stage.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Renders the stage as it stands into a real window and saves the picture in the smoke folder.</summary>
    public void Picture(string name)
    {
        if (!Windowed) return;
        var folder = Pictures.Folder;
        const int Frames = 30;
        DesktopHost? host = null;
        host = new DesktopHost(Stage, Services, new DesktopHostOptions
        {
            Width = 1280,
            Height = 720,
            MaxFrames = Frames,
            EachFrame = () =>
            {
                if (host!.FrameCount == Frames - 1) host.RequestScreenshot(Path.Combine(folder, name), _ => { });
            },
        });
        OneWindow.Run(host, Stage);
    }

    public void Dispose()
    {
        Stage.Quit();
        Services.Dispose();
    }
}

/// <summary>A clipboard that keeps its text in memory.</summary>
internal sealed class MemoryClipboard : IClipboard
{
    public string Text { get; private set; } = "";

    public string GetText() => Text;

    public void SetText(string text) => Text = text;
}
