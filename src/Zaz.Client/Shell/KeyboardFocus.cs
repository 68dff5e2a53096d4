using System.Numerics;
using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// Buttons by keyboard: Tab (Shift+Tab backwards) moves a bright frame through the buttons and toggles of the
/// front window, or of the screen when no window is open, in the order they are laid out; Return presses the
/// framed one (a toggle flips as a click would flip it). A
/// click, a window opening or closing, or the framed button going away ends the focus.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    public const string FrameName = "keyfocus";

    /// <summary>The framed button or toggle, or null while Tab has not been pressed in the current window.</summary>
    public Behaviour? Focused { get; private set; }

    Element? scope;
    Element? frame;
    // The frame whose Return pressed a button: the other Return keys of that frame leave it alone.
    int pressedOnFrame = -1;

    protected override void Awake() => this.Register();

    protected override void OnDestroy() => this.Unregister();

    /// <summary>Lets go of the framed button: another way of moving around (the hand's arrows) took over.</summary>
    public void Release() => Focused = null;

    /// <summary>Whether a framed button takes Return; other Return keys wait while one does.</summary>
    public static bool TakesReturn(Component asking) =>
        asking.Live<KeyboardFocus>() is { } focus && (focus.Focused != null || focus.pressedOnFrame == focus.Stage?.Time.FrameCount);

    protected override void Update()
    {
        var input = Stage!.Input;
        var now = this.Windows().FrontScope();
        if (now != scope || input.GetMouseButtonDown(0) || (Focused != null && !Pressable(Focused))) Focused = null;
        scope = now;
        if (!this.Typing() && scope != null)
        {
            if (input.GetKeyDown(Key.Tab)) Move(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
            else if (input.GetKeyDown(Key.Return) && Focused is { } framed)
            {
                pressedOnFrame = Stage.Time.FrameCount;
                if (framed is Button button)
                {
                    Focused = null;
                    button.Press();
                }
                // A toggle keeps the frame, so the next Tab goes on from it.
                else if (framed is Toggle toggle) toggle.OnPointerClick(new PointerEventData());
            }
        }
        ShowFrame();
    }

    void Move(int step)
    {
        var buttons = new List<Behaviour>();
        Collect(scope!, buttons);
        if (buttons.Count == 0) return;
        var at = Focused == null ? -1 : buttons.IndexOf(Focused);
        at = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : (at + step + buttons.Count) % buttons.Count;
        Focused = buttons[at];
    }

    static void Collect(Element element, List<Behaviour> into)
    {
        if (element.IsDestroyed || !element.ActiveSelf) return;
        if (element.GetComponent<Button>() is { } button && Pressable(button)) into.Add(button);
        else if (element.GetComponent<Toggle>() is { } toggle && Pressable(toggle)) into.Add(toggle);
        foreach (var child in element.Children) Collect(child, into);
    }

    static bool Pressable(Behaviour control) =>
        !control.Element.IsDestroyed && control.Element.ActiveInHierarchy && control.IsActiveAndEnabled
        && control switch { Button b => b.Interactable, Toggle t => t.Interactable, _ => false };

    void ShowFrame()
    {
        if (frame == null || frame.IsDestroyed)
        {
            frame = UiKit.Node(Element, FrameName, UiKit.BottomLeft, Vector2.Zero, Vector2.One, UiKit.Center);
            var image = UiKit.Picture(frame, "frame", "head_frame", UiKit.Center, Vector2.Zero, Vector2.One, UiKit.Gold);
            image.RaycastTarget = false;
            frame.SetActive(false);
        }
        var shown = Focused != null;
        if (frame.ActiveSelf != shown) frame.SetActive(shown);
        if (!shown) return;
        frame.SetAsLastSibling();
        var rect = Focused!.Element.WorldRect;
        frame.WorldPosition = rect.Center;
        var size = new Vector2(rect.Width + 10, rect.Height + 10);
        frame.SizeDelta = size;
        if (frame.FindChild("frame") is { } picture) picture.SizeDelta = size;
    }
}
