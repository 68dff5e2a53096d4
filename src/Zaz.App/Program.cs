using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Talk;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Protocol.Discovery;
using Zaz.Server.Hosting;

namespace Zaz.App;

public static class Program
{
    public const int ExitBadOptions = 2;
    public const int ExitServerFailed = 3;
    public const int ExitSmokeFailed = 4;
    public const int ExitNoDisplay = 5;

    public static int Main(string[] args) => Run(args);

    /// <summary>
    /// The app; <paramref name="eachFrame"/>, when given, runs after every frame's step (for tools that drive
    /// and measure the real app, as the benchmarks in bench/ do).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, Action<DesktopHost, Stage>? eachFrame = null)
    {
        var options = AppOptions.Parse(args);
        if (options.Help)
        {
            AppOptions.PrintHelp();
            return 0;
        }
        if (options.Problems.Count > 0)
        {
            foreach (var problem in options.Problems) Console.Error.WriteLine("zaz: " + problem);
            Console.Error.WriteLine("zaz: --help lists the options.");
            return ExitBadOptions;
        }

        // Without a display the native window code fails hard; say so plainly instead.
        if (!DesktopDisplay.Available)
        {
            Console.Error.WriteLine("zaz: no display to open the window on (DISPLAY is not set); on a machine without one, run it under xvfb-run, or run the server alone: dotnet run --project src/Zaz.Server");
            return ExitNoDisplay;
        }

        var paths = DesktopPaths.Resolve(options.DataFolder);
        paths.Ensure();
        using var loggers = LogFiles.Create(paths.LogFile);
        var log = new LoggerLog(loggers.CreateLogger("Zaz.Client"));

        var loaded = ClientConfigLoader.Load(options.Sets, options.ConfigFile ?? ClientConfigLoader.DefaultPath, options.Server);
        foreach (var problem in loaded.Problems) log.Warn("configuration: " + problem);

        // The window opens and draws the sign-in first; the server, the pictures and the sound device get
        // ready beside it, and the sign-in waits for the server.
        using var services = DesktopServices.Create(log, Path.Combine(AppContext.BaseDirectory, AssetFolder.Name));
        var server = options.RemoteServer ? null : Task.Run(() => EmbeddedServer.StartAsync(paths.File("server"), loggers));
        try
        {
            var stage = new Stage(new SystemClock(), log) { Settings = new FileSettings(paths.DataFolder, log) };
            Stage.Current = stage;
            services.InstallInto(stage);

            using var nearby = ListenForNearbyServers(log);
            var platform = new ClientPlatform
            {
                Native = new DesktopNativeBridge(services.Clipboard, new DesktopBrowserLauncher(services.Browser.Open),
                    new System.Numerics.Vector2(loaded.Config.DevLocationX, loaded.Config.DevLocationY), log),
                PersistentDataPath = paths.DataFolder,
                Links = server is null ? new ServerLinkDesktop(options.Port, options.HttpPort) : new EmbeddedServerLinks(server),
                NearbyServers = nearby is null ? null : () => nearby.Servers,
                JoinRoom = options.JoinRoom,
                Pictures = new SkiaPictureDecoder(),
            };
            var smoke = options.SmokeScreenshot is { } shot ? new SmokeRun(stage, shot, options.SmokeFrames, log) : null;
            DesktopHost? host = null;
            var hostOptions = smoke?.HostOptions ?? WindowSize.Apply(stage.Settings, new DesktopHostOptions());
            var first = hostOptions.EachFrame;
            hostOptions = hostOptions with
            {
                Opened = () => ClientScene.Build(stage, loaded.Config, platform),
                EachFrame = () =>
                {
                    if (server is { IsFaulted: true }) stage.Quit();
                    first?.Invoke();
                    eachFrame?.Invoke(host!, stage);
                },
            };
            host = new DesktopHost(stage, services, hostOptions);
            if (smoke != null) smoke.Host = host;
            platform.Screen = new DesktopScreenCapture(host);
            using var microphone = new MicrophoneOpenAl(log);
            platform.Microphone = new DesktopMicrophone(microphone);
            host.Run();
            if (smoke == null) WindowSize.Remember(stage.Settings, host.WindowedSize);
            if (server is { IsFaulted: true })
            {
                log.Error($"the game server could not start: {server.Exception!.GetBaseException().Message}");
                return ExitServerFailed;
            }
            if (smoke != null) return smoke.Succeeded() ? 0 : ExitSmokeFailed;
            return 0;
        }
        finally
        {
            // A server still starting is let finish, so that it closes its database properly.
            if (server is not null && server.ContinueWith(_ => { }).Wait(TimeSpan.FromSeconds(30)) && server.IsCompletedSuccessfully)
                server.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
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
}
