namespace Zaz.Engine;

/// <summary>
/// Polled input for behaviours, fed by the host before each frame. Pointer positions are canvas units
/// (960 × 540, y up); the host converts from window pixels (see <see cref="Stage.ScreenToCanvas"/>).
/// </summary>
public sealed class Input
{
    const int KeyCount = (int)Key.F12 + 1;
    const int ButtonCount = 3;

    readonly bool[] held = new bool[KeyCount];
    readonly bool[] pressed = new bool[KeyCount];
    readonly bool[] released = new bool[KeyCount];
    readonly bool[] buttonHeld = new bool[ButtonCount];
    readonly bool[] buttonPressed = new bool[ButtonCount];
    readonly bool[] buttonReleased = new bool[ButtonCount];
    readonly System.Text.StringBuilder typed = new();
    internal readonly List<(PointerAction Action, Vector2 Position)> PointerQueue = new();

    public bool GetKeyDown(Key key) => pressed[(int)key];
    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyUp(Key key) => released[(int)key];
    public bool AnyKeyDown => Array.IndexOf(pressed, true) >= 0 || Array.IndexOf(buttonPressed, true) >= 0;

    public bool GetMouseButtonDown(int button) => button is >= 0 and < ButtonCount && buttonPressed[button];
    public bool GetMouseButton(int button) => button is >= 0 and < ButtonCount && buttonHeld[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < ButtonCount && buttonReleased[button];

    /// <summary>The pointer in canvas units.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Characters typed since the last frame.</summary>
    public string InputString { get; private set; } = "";

    /// <summary>Wheel movement since the last frame (positive: away from the user).</summary>
    public float ScrollDelta { get; private set; }

    // ---- fed by the host ----

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (key == Key.None || k >= KeyCount || held[k] == down) return;
        held[k] = down;
        if (down) pressed[k] = true;
        else released[k] = true;
    }

    public void SetMousePosition(Vector2 canvasPosition)
    {
        if (canvasPosition == MousePosition) return;
        MousePosition = canvasPosition;
        PointerQueue.Add((PointerAction.Move, canvasPosition));
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or >= ButtonCount || buttonHeld[button] == down) return;
        buttonHeld[button] = down;
        if (down) buttonPressed[button] = true;
        else buttonReleased[button] = true;
        // Only the primary button drives the pointer events.
        if (button == 0) PointerQueue.Add((down ? PointerAction.Down : PointerAction.Up, MousePosition));
    }

    public void AddText(string text) => typed.Append(text);

    public void AddScroll(float delta) => ScrollDelta += delta;

    internal void BeginFrame()
    {
        InputString = typed.ToString();
        typed.Clear();
    }

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(buttonPressed);
        Array.Clear(buttonReleased);
        InputString = "";
        ScrollDelta = 0;
        PointerQueue.Clear();
    }
}
