using System.Runtime.ExceptionServices;
using Zaz.Client.Platform;
using Zaz.Engine;
using Zaz.Engine.Desktop;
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

        // The window opens first, on this thread. Beside it: the font, the pictures and the login screen's scene.
        // The log file and the embedded server are set up once the login screen is drawn (their set-up would take
        // the processor from the first frame; the lines logged meanwhile are kept for the file). The sign-in
        // waits for the server, the screen does not.
        var log = new StartupLog();
        // True once the login screen is drawn; false when the run ends before it is.
        var firstFrameDrawn = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var logging = firstFrameDrawn.Task.ContinueWith(_ =>
        {
            var made = LogFiles.Create(paths.LogFile);
            log.Attach(new LoggerLog(made.CreateLogger("Zaz.Client")));
            return made;
        }, TaskScheduler.Default);
        var server = options.RemoteServer ? null : Task.Run(async () =>
        {
            if (!await firstFrameDrawn.Task) throw new OperationCanceledException("the window closed before the login screen was drawn");
            return await EmbeddedServer.StartAsync(paths.File("server"), await logging);
        });
        IServerLinkFactory links = server is null ? new ServerLinkDesktop(options.Port, options.HttpPort) : new EmbeddedServerLinks(server);
        var settings = new FileSettings(paths.DataFolder, log);
        var preparing = Task.Run(() => StartingScene.Make(options, paths, settings, links, log));
        var windowOptions = options.SmokeScreenshot is null ? WindowSize.Apply(settings, new DesktopHostOptions()) : new DesktopHostOptions();
        ExceptionDispatchInfo? windowFailed = null;
        try { DesktopHost.OpenWindow(windowOptions, log); }
        catch (InvalidOperationException e) { windowFailed = ExceptionDispatchInfo.Capture(e); }
        try
        {
            using var scene = preparing.Result;
            windowFailed?.Throw();
            var stage = scene.Stage;
            var smoke = options.SmokeScreenshot is { } shot ? new SmokeRun(stage, shot, options.SmokeFrames, log) : null;
            DesktopHost? host = null;
            var hostOptions = smoke?.HostOptions ?? windowOptions;
            var first = hostOptions.EachFrame;
            hostOptions = hostOptions with
            {
                EachFrame = () =>
                {
                    if (host!.DrawnFrames > 0) firstFrameDrawn.TrySetResult(true);
                    if (server is { IsFaulted: true }) stage.Quit();
                    first?.Invoke();
                    eachFrame?.Invoke(host!, stage);
                },
            };
            host = new DesktopHost(stage, scene.Services, hostOptions);
            if (smoke != null) smoke.Host = host;
            scene.Platform.Screen = new DesktopScreenCapture(host);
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
            // A server not started yet never starts; one still starting is let finish, so that it closes its database properly.
            firstFrameDrawn.TrySetResult(false);
            if (server is not null && server.ContinueWith(_ => { }).Wait(TimeSpan.FromSeconds(30)) && server.IsCompletedSuccessfully)
                server.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
            logging.Result.Dispose();
        }
    }
}
