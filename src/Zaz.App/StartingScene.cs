using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Protocol.Discovery;

namespace Zaz.App;

/// <summary>
/// Everything the first frame shows besides the window itself: the font and the pictures, the configuration,
/// the stage with the login screen's scene built on it. Made on a worker while the window opens on the main
/// thread; the stage is handed over to the window's thread once made, and only that thread touches it then.
/// </summary>
sealed class StartingScene : IDisposable
{
    StartingScene(DesktopServices services, Stage stage, ClientPlatform platform, LanServerFinder? nearby, MicrophoneOpenAl microphone)
    {
        Services = services;
        Stage = stage;
        Platform = platform;
        this.nearby = nearby;
        this.microphone = microphone;
    }

    readonly LanServerFinder? nearby;
    readonly MicrophoneOpenAl microphone;

    public DesktopServices Services { get; }
    public Stage Stage { get; }
    public ClientPlatform Platform { get; }

    public static StartingScene Make(AppOptions options, DesktopPaths paths, Settings settings, IServerLinkFactory links, ILog log)
    {
        var configuring = Task.Run(() => ClientConfigLoader.Load(options.Sets, options.ConfigFile ?? ClientConfigLoader.DefaultPath, options.Server));
        var services = DesktopServices.Create(log, Path.Combine(AppContext.BaseDirectory, AssetFolder.Name));
        var stage = new Stage(new SystemClock(), log) { Settings = settings };
        Stage.Current = stage;
        services.InstallInto(stage);
        var nearby = ListenForNearbyServers(log);
        var loaded = configuring.Result;
        foreach (var problem in loaded.Problems) log.Warn("configuration: " + problem);
        var microphone = new MicrophoneOpenAl(log);
        var platform = new ClientPlatform
        {
            Native = new DesktopNativeBridge(services.Clipboard, new DesktopBrowserLauncher(services.Browser.Open),
                new System.Numerics.Vector2(loaded.Config.DevLocationX, loaded.Config.DevLocationY), log),
            PersistentDataPath = paths.DataFolder,
            Links = links,
            NearbyServers = nearby is null ? null : () => nearby.Servers,
            JoinRoom = options.JoinRoom,
            Pictures = new SkiaPictureDecoder(),
            Microphone = new DesktopMicrophone(microphone),
        };
        ClientScene.Build(stage, loaded.Config, platform);
        return new StartingScene(services, stage, platform, nearby, microphone);
    }

    /// <summary>Listens (it never sends) for servers announcing themselves on the local network; null when the port is taken.</summary>
    static LanServerFinder? ListenForNearbyServers(ILog log)
    {
        try
        {
            return new LanServerFinder();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            log.Warn($"servers on the local network will not be listed: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        microphone.Dispose();
        nearby?.Dispose();
        Services.Dispose();
    }
}
