/*
 * Provides the components and the layout helper that the engine tests share. The probes turn
 * callbacks into short strings or counts that a test can compare with an expected list, and
 * Receiver does the same for handlers that are called by name. Build.Box places elements so that
 * their coordinates can be read straight off the call.
 */
namespace Zaz.Engine.Tests;

/// <summary>Writes every callback it gets, with its name, into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Starts as a private list, so a probe whose journal is not replaced writes where no other
    /// probe does. Callbacks that run before a test assigns the shared list don't show up in it.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";

    void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    /// <summary>
    /// The flag is formatted as a .NET bool, so the entries read Pause(True) and Pause(False), with
    /// capitals.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationQuit() => Note("Quit");
}

/// <summary>Handlers called by name; remembers what reached it.</summary>
public class Receiver : Behaviour
{
    public List<string> Calls { get; } = new();

    public void Ping() => Calls.Add("Ping");
    public void Say(string text) => Calls.Add("Say:" + text);
    public void Pick(Element element) => Calls.Add("Pick:" + element.Path + (element.Parent is { } p ? "@" + p.AnchoredPosition.X : ""));
    public void Count(int n) => Calls.Add("Count:" + n);
    /// <summary>
    /// Invariant formatting keeps the decimal point the same on any machine, and at most three
    /// decimals are written: 0.5 gives "Progress:0.5".
    /// </summary>
    public void Progress(float v) => Calls.Add(FormattableString.Invariant($"Progress:{v:0.###}"));
    void Hidden() => Calls.Add("Hidden");
    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>
/// Has the inherited handlers next to its own, all writing to the same Calls list.
/// </summary>
public sealed class DerivedReceiver : Receiver
{
    public void Own() => Calls.Add("Own");
}

/// <summary>Takes every pointer event and writes it down.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal { get; set; } = new();

    void Note(string what) => Journal.Add($"{Element.Name}.{what}");

    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("end");
}

/// <summary>Only takes clicks.</summary>
public sealed class ClickProbe : Behaviour, IPointerClickHandler
{
    public int Clicks { get; private set; }
    public void OnPointerClick(PointerEventData e) => Clicks++;
}

/// <summary>Lets the pointer through on the left half of its element.</summary>
public sealed class LeftHalfPassesThrough : Component, IRaycastFilter
{
    /// <summary>
    /// The centre line itself counts as a hit: for a box from 0 to 200, x = 100 is taken and x = 99
    /// goes through.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 canvasPoint) => canvasPoint.X >= Element.WorldRect.Center.X;
}

internal static class Build
{
    /// <summary>An element with an image, placed by its bottom-left corner in the parent and sized.</summary>
    public static Element Box(Element parent, string name, float x, float y, float w, float h, bool image = true)
    {
        // With both anchors and the pivot at zero, AnchoredPosition is the offset of the
        // bottom-left corner and SizeDelta is the size itself. A test that changes the anchors
        // afterwards gives SizeDelta another meaning: it is then added to the anchored part of the
        // parent.
        var e = new Element(name, parent)
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(x, y),
            SizeDelta = new Vector2(w, h),
        };
        if (image) e.AddComponent<Image>();
        return e;
    }
}
