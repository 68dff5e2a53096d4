namespace Zaz.Engine;

/// <summary>
/// Hosts one scene: the root elements, the frame loop, time, input, settings, resources, templates and the
/// platform services. A host (the desktop window, or <see cref="HeadlessStage"/> in tests) feeds input, calls
/// <see cref="Tick"/> once per rendered frame and draws <see cref="BuildDrawList"/>.
/// </summary>
public partial class Stage
{
    public const float CanvasWidth = 960;
    public const float CanvasHeight = 540;
    public static readonly Vector2 CanvasSize = new(CanvasWidth, CanvasHeight);

    readonly List<Element> roots = new();
    readonly IClock clock;
    double lastClock;

    /// <summary>The stage the client's statics reach for; set by the host. Tests may run several stages.</summary>
    public static Stage? Current { get; set; }

    public Stage(IClock clock, ILog? log = null)
    {
        this.clock = clock;
        lastClock = clock.Now;
        Log = log ?? ConsoleLog.Shared;
        Resources = new Resources(Log);
        Templates = new Templates(Log);
        Coroutines = new CoroutineScheduler(this);
    }

    public IClock Clock => clock;
    public StageTime Time { get; } = new();
    public Input Input { get; } = new();
    public ILog Log { get; }
    public Resources Resources { get; }
    public Templates Templates { get; }
    public StageServices Services { get; } = new();
    public Settings Settings { get; set; } = new();
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public IAudioOutput Audio { get; set; } = new RecordingAudio();
    public ITextMeasurer TextMeasurer { get; set; } = HeadlessTextMeasurer.Instance;
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The frame rate the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 40;

    /// <summary>The window's size in pixels, set by the host.</summary>
    public int ScreenWidth { get; set; } = (int)CanvasWidth;
    public int ScreenHeight { get; set; } = (int)CanvasHeight;

    internal CoroutineScheduler Coroutines { get; }

    /// <summary>The input field that takes the keyboard, if any.</summary>
    public InputField? FocusedInput { get; internal set; }

    public ReadOnlyItems<Element> Roots => new(roots);
    internal List<Element> RootList => roots;

    /// <summary>A new root element stretched over the whole canvas.</summary>
    public Element CreateCanvas(string name = "Canvas")
    {
        var canvas = new Element(name);
        canvas.SetAnchors(Vector2.Zero, Vector2.One);
        canvas.SizeDelta = Vector2.Zero;
        AddRoot(canvas);
        return canvas;
    }

    /// <summary>Makes an element (detached or from elsewhere) the last root of this stage.</summary>
    public void AddRoot(Element element) => element.AttachAsRoot(this);

    /// <summary>Finds an element by a path that starts with a root's name, such as "Canvas/main".</summary>
    public Element? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var root in roots)
            if (!root.IsDestroyed && rootName.SequenceEqual(root.Name))
                return slash < 0 ? root : root.Find(path.AsSpan(slash + 1));
        return null;
    }

    internal void AddRootEntry(Element element) => roots.Add(element);
    internal void RemoveRootEntry(Element element) => roots.Remove(element);

    /// <summary>The scale of the letterboxed canvas inside the screen (canvas units to pixels).</summary>
    public float CanvasScale => ScreenWidth <= 0 || ScreenHeight <= 0 ? 1 : MathF.Min(ScreenWidth / CanvasWidth, ScreenHeight / CanvasHeight);

    /// <summary>A window pixel (origin top-left, y down) to canvas units (origin bottom-left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPixels)
    {
        float scale = CanvasScale;
        float offsetX = (ScreenWidth - CanvasWidth * scale) / 2;
        float offsetY = (ScreenHeight - CanvasHeight * scale) / 2;
        return new Vector2((screenPixels.X - offsetX) / scale, CanvasHeight - (screenPixels.Y - offsetY) / scale);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float scale = CanvasScale;
        float offsetX = (ScreenWidth - CanvasWidth * scale) / 2;
        float offsetY = (ScreenHeight - CanvasHeight * scale) / 2;
        return new Vector2(offsetX + canvas.X * scale, offsetY + (CanvasHeight - canvas.Y) * scale);
    }
}
