namespace Zaz.Engine;

/// <summary>
/// A stage with no window, for tests: a manual clock moved exactly one frame (1/40 s) per <see cref="Step"/>,
/// input injected by canvas point or element path, and recording audio, clipboard and log. Every injection
/// helper runs the frames it needs, so its effect has happened when it returns.
/// </summary>
public class HeadlessStage : Stage
{
    public const int FramesPerSecond = 40;
    public const double FrameSeconds = 1.0 / FramesPerSecond;

    readonly List<Key> releaseNextFrame = new();

    public HeadlessStage() : this(new ManualClock(), new RecordingLog()) { }

    public HeadlessStage(ManualClock clock, RecordingLog log) : base(clock, log)
    {
        ManualClock = clock;
        RecordingLog = log;
        RecordingAudio = new RecordingAudio(clock);
        Audio = RecordingAudio;
        MemoryClipboard = new MemoryClipboard();
        Clipboard = MemoryClipboard;
    }

    public ManualClock ManualClock { get; }
    public RecordingLog RecordingLog { get; }
    public RecordingAudio RecordingAudio { get; }
    public MemoryClipboard MemoryClipboard { get; }

    /// <summary>Runs <paramref name="frames"/> frames of exactly 1/40 s each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            ManualClock.Advance(FrameSeconds);
            Tick();
            // A key pressed for one frame is let go so the next frame sees it released.
            foreach (var key in releaseNextFrame) Input.SetKey(key, false);
            releaseNextFrame.Clear();
        }
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/> (1.5 s is 60 frames).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forward");
        Step((int)Math.Ceiling(seconds * FramesPerSecond - 1e-6));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 4000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>The element at a path from a root ("Canvas/login/go"); throws, naming what exists, when there is none.</summary>
    public new Element Find(string path) => base.Find(path) ?? throw new InvalidOperationException(Missing(path));

    /// <summary>The component of that type on the element at the path; throws when either is missing.</summary>
    public T Find<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>The centre of an element's rectangle in canvas units.</summary>
    public Vector2 CentreOf(string path) => CentreOf(Find(path));

    public static Vector2 CentreOf(Element element) => element.TransformPoint(element.Rect.Center);

    // ---- pointer ----

    public void PointerMove(Vector2 canvas)
    {
        Input.SetMousePosition(canvas);
        Step();
    }

    public void PointerDown(Vector2 canvas)
    {
        Input.SetMousePosition(canvas);
        Input.SetMouseButton(0, true);
        Step();
    }

    public void PointerDown(string path) => PointerDown(ShownCentre(path));

    public void PointerUp(Vector2 canvas)
    {
        Input.SetMousePosition(canvas);
        Input.SetMouseButton(0, false);
        Step();
    }

    public void PointerUp() => PointerUp(Input.MousePosition);

    public void PointerUp(string path) => PointerUp(ShownCentre(path));

    /// <summary>Presses and releases at a point: two frames.</summary>
    public void Click(Vector2 canvas)
    {
        PointerDown(canvas);
        PointerUp(canvas);
    }

    /// <summary>Clicks the centre of the element at the path; throws when it is missing, hidden or covered.</summary>
    public void Click(string path)
    {
        var element = Find(path);
        var centre = ShownCentre(path);
        var hit = RaycastTop(centre);
        if (hit == null || (hit != element && !hit.IsChildOf(element)))
            throw new InvalidOperationException($"clicking '{path}' would hit {(hit == null ? "nothing" : $"'{hit.Path}'")} at {centre}");
        Click(centre);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        steps = Math.Max(1, steps);
        PointerDown(from);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        PointerUp(to);
    }

    /// <summary>Drags from the centre of the element at the path to a canvas point.</summary>
    public void Drag(string path, Vector2 to, int steps = 5) => Drag(ShownCentre(path), to, steps);

    /// <summary>A drag that must start on the element at the path (or inside it); throws when the press would land elsewhere.</summary>
    public void Drag(string path, Vector2 fromCanvas, Vector2 toCanvas, int steps = 5)
    {
        var element = Find(path);
        var hit = RaycastTop(fromCanvas);
        if (hit == null || (hit != element && !hit.IsChildOf(element)))
            throw new InvalidOperationException($"a drag of '{path}' from {fromCanvas} would press {(hit == null ? "nothing" : $"'{hit.Path}'")}");
        Drag(fromCanvas, toCanvas, steps);
    }

    /// <summary>Turns the wheel over a point (positive: away from the user) for one frame.</summary>
    public void Scroll(Vector2 canvas, float delta)
    {
        Input.SetMousePosition(canvas);
        Input.AddScroll(delta);
        Step();
    }

    // ---- keys ----

    /// <summary>The key is down on the frame this runs and up on the next one.</summary>
    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        releaseNextFrame.Add(key);
        Step();
    }

    /// <summary>Types text (as the characters of one frame).</summary>
    public void Type(string text)
    {
        Input.AddText(text);
        Step();
    }

    Vector2 ShownCentre(string path)
    {
        var element = Find(path);
        if (!element.ActiveInHierarchy) throw new InvalidOperationException($"'{path}' is hidden");
        return CentreOf(element);
    }

    string Missing(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        Element? found = null;
        int depth = 0;
        foreach (var root in Roots)
            if (!root.IsDestroyed && parts.Length > 0 && root.Name == parts[0]) { found = root; depth = 1; break; }
        if (found == null)
            return $"no element at '{path}': no root named '{(parts.Length > 0 ? parts[0] : "")}' (roots: {string.Join(", ", Roots.Select(r => r.Name))})";
        while (depth < parts.Length && found.FindChild(parts[depth]) is { } next)
        {
            found = next;
            depth++;
        }
        var children = found.Children.Where(c => !c.IsDestroyed).Select(c => c.Name);
        return $"no element at '{path}': '{found.Path}' has no child '{parts[depth]}' (children: {string.Join(", ", children)})";
    }
}
