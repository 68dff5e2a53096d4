using Raylib_cs;

namespace Zaz.Engine.Desktop;

/// <summary>How the window opens and how long it runs.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "zaz";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int MinWidth { get; init; } = 480;
    public int MinHeight { get; init; } = 270;

    /// <summary>
    /// Given the size of the screen the window opened on, the size it should have instead of
    /// <see cref="Width"/> × <see cref="Height"/> (a first run, which has no size of its own yet); null keeps those.
    /// </summary>
    public Func<(int Width, int Height), (int Width, int Height)>? SizeForScreen { get; init; }

    /// <summary>Frames to run before closing by itself; 0 runs until the window is closed.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Called every frame after the stage's frame, before drawing.</summary>
    public Action? EachFrame { get; init; }

    /// <summary>
    /// Losing the focus counts as going to the background (minimising always does). Off by default: a window
    /// that is still in sight is in the foreground for the person at the table, who may be typing in another
    /// window while watching the round; the background closes the table and stops reading the server.
    /// </summary>
    public bool PauseOnFocusLoss { get; init; }

    /// <summary>
    /// Longest time the window goes without drawing while nothing changes: a safety net for a system that
    /// loses the window's picture (a desktop without a compositor, after another window covered it).
    /// </summary>
    public TimeSpan RedrawAtLeastEvery { get; init; } = TimeSpan.FromSeconds(2);
}

/// <summary>
/// The desktop window: a resizable Raylib window showing the stage's 960 × 540 canvas letterboxed at any
/// size. At the stage's frame rate it copies the input, tells the stage when the app goes to the background
/// or comes back and runs the stage's frame; it draws that frame (and serves screenshot requests) only when
/// it would look different from the one shown, and otherwise only reads the input and sleeps to the next
/// step, so a scene where nothing moves costs next to nothing.
/// Closing the window quits the stage; the loop ends once the stage is quitting.
/// Everything runs on the thread that calls <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost : IDisplayMode
{
    // Raylib drives one window per process.
    static readonly object WindowGate = new();
    static bool openedAhead;

    readonly Stage stage;
    readonly DesktopServices services;
    readonly DrawList drawList = new();
    readonly ShownFrame shown = new();
    readonly System.Diagnostics.Stopwatch sinceDrawn = new();
    // The frame's steps, made once: a lambda or method group made each frame is garbage each frame.
    readonly Action pauseStep, tickStep, drawListStep, audioStep;
    readonly Func<Vector2, Vector2> toCanvas;
    bool everFocused;
    int faults;

    public DesktopHost(Stage stage, DesktopServices services, DesktopHostOptions? options = null)
    {
        this.stage = stage;
        this.services = services;
        Options = options ?? new DesktopHostOptions();
        Screenshots = new ScreenshotService(stage.Log);
        pauseStep = () => stage.SetPaused(InBackground());
        tickStep = stage.Tick;
        drawListStep = () => stage.BuildDrawList(drawList);
        audioStep = services.Audio.Update;
        toCanvas = stage.ScreenToCanvas;
    }

    public DesktopHostOptions Options { get; }
    public ScreenshotService Screenshots { get; }

    /// <summary>Frames (steps of the stage) run by the last or current run, drawn or not.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames drawn to the window by the last or current run.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>The renderer while the window is open.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>Saves the next frame as a PNG or JPEG (by extension) and hands the picture over.</summary>
    public void RequestScreenshot(string path, Action<CapturedImage>? done = null, int jpegQuality = ScreenshotService.ScreenshotQuality) =>
        Screenshots.RequestCapture(picture =>
        {
            ScreenshotService.Save(picture, path, jpegQuality);
            stage.Log.Info($"screenshot {path} ({picture.Width}×{picture.Height})");
            done?.Invoke(picture);
        });

    /// <summary>
    /// Opens the window now, on this thread, before the host exists, so that what the first frame needs besides
    /// the window (the log, the font, the pictures) can get ready on other threads while it opens; the next
    /// <see cref="Run"/> takes this window over. Throws when the window cannot be opened.
    /// </summary>
    public static void OpenWindow(DesktopHostOptions options, ILog log)
    {
        lock (WindowGate)
        {
            if (openedAhead) return;
            Open(options, log);
            openedAhead = true;
        }
    }

    static void Open(DesktopHostOptions options, ILog log)
    {
        if (!X11Display.Hold(TimeSpan.FromSeconds(5)))
        {
            log.Error("the window could not be opened: the X server named by DISPLAY does not answer");
            throw new InvalidOperationException("the window could not be opened");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("the window could not be opened (no display?)");
            throw new InvalidOperationException("the window could not be opened");
        }
        Raylib.SetWindowMinSize(options.MinWidth, options.MinHeight);
        FitToScreen(options, log);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is a game key, not "close"
        // The loop keeps its own pace: Raylib's wait spins the processor for the last part of each frame.
        Raylib.SetTargetFPS(0);
    }

    /// <summary>
    /// Opens the window (or takes over the one <see cref="OpenWindow"/> opened) and runs frames until the stage
    /// quits, the window closes or the frame limit is reached.
    /// </summary>
    public void Run()
    {
        lock (WindowGate)
        {
            if (!openedAhead) Open(Options, stage.Log);
            openedAhead = false;
            services.Audio.OpenDeviceAside();
            try
            {
                Renderer = new RaylibRenderer(services.Text, stage.Log, clock: stage.Clock);
                FrameCount = 0;
                DrawnFrames = 0;
                shown.Clear();
                everFocused = false;
                stage.Services.Set<IDisplayMode>(this);
                Loop();
            }
            finally
            {
                stage.Services.Remove<IDisplayMode>(this);
                Renderer?.Dispose();
                Renderer = null;
                Raylib.CloseWindow();
            }
        }
    }

    void Loop()
    {
        var pace = System.Diagnostics.Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        while (true)
        {
            if (Raylib.WindowShouldClose()) stage.Quit();
            if (stage.IsQuitting) break;
            if (Options.MaxFrames > 0 && FrameCount >= Options.MaxFrames) break;
            Frame();
            var step = TimeSpan.FromSeconds(1.0 / Math.Max(1, stage.TargetFrameRate));
            next += step;
            var ahead = next - pace.Elapsed;
            // A frame that ran late does not make the next ones hurry to catch up.
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
            else if (ahead < -step) next = pace.Elapsed;
        }
    }

    void Frame()
    {
        stage.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        stage.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        var box = Letterbox.Fit(stage.ScreenWidth, stage.ScreenHeight, Stage.CanvasWidth, Stage.CanvasHeight);

        Guard("pause", pauseStep);
        FullScreenKeys(RaylibInput.Feed(stage.Input, toCanvas));
        Guard("frame", tickStep);
        Guard("frame hook", Options.EachFrame);
        Guard("audio", audioStep);

        drawList.Clear();
        Guard("draw list", drawListStep);
        FrameCount++;
        if (!Screenshots.HasPending && sinceDrawn.IsRunning && sinceDrawn.Elapsed < Options.RedrawAtLeastEvery
            && shown.Matches(drawList, stage.ScreenWidth, stage.ScreenHeight))
        {
            Raylib.PollInputEvents();
            RaylibInput.AfterPoll();
            return;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Renderer!.Draw(drawList, box);
        Screenshots.Serve(box, stage.ScreenWidth);
        Raylib.EndDrawing();
        RaylibInput.AfterPoll();
        Renderer.EndFrame();
        shown.Take(drawList, stage.ScreenWidth, stage.ScreenHeight);
        sinceDrawn.Restart();
        DrawnFrames++;
    }

    /// <summary>Resizes the new window as <see cref="DesktopHostOptions.SizeForScreen"/> asks and centres it on its screen.</summary>
    static void FitToScreen(DesktopHostOptions options, ILog log)
    {
        if (options.SizeForScreen is not { } fit) return;
        var monitor = Raylib.GetCurrentMonitor();
        var screen = (Width: Raylib.GetMonitorWidth(monitor), Height: Raylib.GetMonitorHeight(monitor));
        if (screen.Width <= 0 || screen.Height <= 0) return;
        var (width, height) = fit(screen);
        if (width < options.MinWidth || height < options.MinHeight || (width, height) == (options.Width, options.Height)) return;
        Raylib.SetWindowSize(width, height);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + (screen.Width - width) / 2, (int)at.Y + (screen.Height - height) / 2);
        log.Info($"window sized to {width}×{height} for a {screen.Width}×{screen.Height} screen");
    }

    /// <summary>The window's size the last time it was not full screen: what it opens at next time.</summary>
    public (int Width, int Height) WindowedSize { get; private set; }

    /// <summary>Whether the window covers the screen (F11 or Alt+Enter switches).</summary>
    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Asked for by the game (its settings): done at the next frame, on the window's thread.</summary>
    public void ToggleFullScreen() => toggleAsked = true;

    bool toggleAsked;

    void FullScreenKeys(bool asked)
    {
        if (asked ^ toggleAsked) Raylib.ToggleBorderlessWindowed();
        toggleAsked = false;
        if (!FullScreen) WindowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// A fault in one frame is logged and the window keeps running; a fault that repeats every frame is
    /// logged a few times and then only now and then, so the log stays readable.
    /// </summary>
    void Guard(string what, Action? step)
    {
        if (step is null) return;
        try { step(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            faults++;
            if (faults <= 20 || faults % 400 == 0) stage.Log.Error($"{what} failed (fault {faults}): {e}");
        }
    }

    /// <summary>
    /// Minimised, or unfocused after having had the focus. A window that never got the focus (a display
    /// without a window manager) is not taken for one in the background.
    /// </summary>
    bool InBackground()
    {
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        return Raylib.IsWindowMinimized() || (Options.PauseOnFocusLoss && everFocused && !focused);
    }

    /// <summary>
    /// Opens the window on the stage for <paramref name="frames"/> frames (at least 40), saves the last frame
    /// as a PNG at <paramref name="screenshotPath"/> and returns it. Text metrics from the shipped font are
    /// installed when the stage has none yet. Sound stays off.
    /// </summary>
    public static CapturedImage RunSmoke(Stage stage, string screenshotPath, int frames = 40)
    {
        // Not disposed: the stage keeps measuring with the font after the window has closed.
        var services = DesktopServices.Create(stage.Log, openAudio: false);
        if (stage.TextMeasurer is not SkiaTextMeasurer) services.InstallInto(stage);
        return RunSmoke(stage, services, screenshotPath, frames);
    }

    /// <summary>As above, with the services the app already made.</summary>
    public static CapturedImage RunSmoke(Stage stage, DesktopServices services, string screenshotPath, int frames = 40)
    {
        frames = Math.Max(40, frames);
        CapturedImage? shot = null;
        DesktopHost? host = null;
        host = new DesktopHost(stage, services, new DesktopHostOptions
        {
            MaxFrames = frames,
            EachFrame = () =>
            {
                if (host!.FrameCount == frames - 1) host.RequestScreenshot(screenshotPath, p => shot = p);
            },
        });
        host.Run();
        return shot ?? throw new InvalidOperationException($"the window closed after {host.FrameCount} of {frames} frames, before the screenshot");
    }
}
