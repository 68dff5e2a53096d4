using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.EndToEnd.Lobby;
using Zaz.Engine;
using Zaz.Engine.Desktop;

namespace Zaz.EndToEnd.Play;

/// <summary>
/// The whole client as the app builds it (its shipped configuration, pictures, fonts and sounds) on a headless
/// stage, linked to a server on this machine. Frames are stepped by hand; waiting for the network is stepping
/// until a condition holds, within a number of frames.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    public PlayScene(IServerLinkFactory links, string dataFolder)
    {
        ResetStatics();
        Stage = new HeadlessStage();
        Services = DesktopServices.Create(Stage.Log, AssetFolder.Find(), openAudio: false);
        Services.InstallInto(Stage);
        Stage.Audio = Stage.RecordingAudio;
        var config = ClientConfigLoader.Load([], Path.Combine(Repository.Root, "assets", "config", "zaz-client.json")).Config;
        config.IP = ["127.0.0.1"];
        config.debug = true;
        ClientScene.Build(Stage, config, new ClientPlatform { Links = links, PersistentDataPath = dataFolder });
        Stage.Step();
    }

    public HeadlessStage Stage { get; }
    public DesktopServices Services { get; }
    public RecordingLog Log => Stage.RecordingLog;

    /// <summary>True where a window can be opened for pictures.</summary>
    public static bool Windowed => DesktopDisplay.Available;

    /// <summary>Frames spent so far by <see cref="StepUntil"/> and <see cref="Step"/>.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// One frame. When the client has no server message waiting, the thread yields a moment first, so the
    /// server's own threads get to answer before the next frame looks.
    /// </summary>
    public void Step()
    {
        if (GameConnection.Instance is { } link)
        {
            bool idle;
            lock (link.remevents) idle = link.remevents.Count == 0;
            if (idle) Thread.Sleep(1);
        }
        Stage.Step();
        Frames++;
    }

    /// <summary>Steps until the condition holds; fails with the last log lines after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 20_000, Action? eachFrame = null, Func<string>? state = null)
    {
        for (var i = 0; !condition(); i++)
        {
            Assert.True(i < maxFrames, $"no {what} after {maxFrames} frames; {state?.Invoke()}; log:\n" + Tail());
            Step();
            eachFrame?.Invoke();
        }
    }

    public string Tail(int lines = 60) =>
        string.Join("\n", Log.Lines.TakeLast(lines).Select(l => l.Level + " " + l.Message));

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
        var folder = Desktop.WindowTests.PictureFolder;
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
        host.Run();
    }

    public static void ResetStatics()
    {
        GameConnection.srv = null;
        LoginScreen.Trace = "";
    }

    public void Dispose()
    {
        Stage.Quit();
        Services.Dispose();
        ResetStatics();
    }
}
