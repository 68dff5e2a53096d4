namespace Zaz.Engine;

/// <summary>
/// Lets <see cref="Content"/> be dragged and wheel-scrolled inside <see cref="Viewport"/> (by default this
/// element, which should carry a mask). The content is kept covering the viewport: it never moves past its
/// ends, and content smaller than the viewport stays at the top (or left).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public Element? Content { get; set; }
    public Element? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30;

    /// <summary>Fired with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    public bool Dragging { get; private set; }

    Element ViewElement => Viewport ?? Element;

    /// <summary>0 at the left end, 1 at the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Normalised(0);
        set => SetNormalised(0, value);
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => Normalised(1);
        set => SetNormalised(1, value);
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    public void OnBeginDrag(PointerEventData eventData) => Dragging = true;

    public void OnDrag(PointerEventData eventData)
    {
        if (!Dragging) return;
        MoveBy(eventData.Delta);
    }

    public void OnEndDrag(PointerEventData eventData) => Dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        float notches = eventData.ScrollDelta;
        // The wheel away from the user goes towards the top (or the left): the content moves down (or right).
        var move = Vertical ? new Vector2(0, -notches * ScrollSensitivity) : new Vector2(notches * ScrollSensitivity, 0);
        MoveBy(move);
    }

    protected override void LateUpdate()
    {
        if (Content != null) MoveBy(Vector2.Zero);
    }

    protected override void OnDisable() => Dragging = false;

    /// <summary>Moves the content by a canvas-space offset, only along the allowed axes, then keeps it in range.</summary>
    void MoveBy(Vector2 worldDelta)
    {
        if (Content == null || Content.IsDestroyed) return;
        if (!Horizontal) worldDelta.X = 0;
        if (!Vertical) worldDelta.Y = 0;
        var (content, view) = Bounds();
        var shifted = new Rect(content.X + worldDelta.X, content.Y + worldDelta.Y, content.Width, content.Height);
        var fix = Clamp(shifted, view);
        if (!Horizontal) fix.X = 0;
        if (!Vertical) fix.Y = 0;
        var total = worldDelta + fix;
        if (total == Vector2.Zero) return;
        var parent = Content.Parent;
        var local = total;
        if (parent != null && Matrix3x2.Invert(parent.LocalToWorld, out var inverse)) local = Vector2.TransformNormal(total, inverse);
        Content.AnchoredPosition += local;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The content's and the viewport's bounds in canvas units.</summary>
    (Rect Content, Rect View) Bounds() => (Content!.WorldRect, ViewElement.WorldRect);

    static Vector2 Clamp(Rect content, Rect view)
    {
        float dx = 0, dy = 0;
        if (content.Width <= view.Width) dx = view.XMin - content.XMin;
        else if (content.XMin > view.XMin) dx = view.XMin - content.XMin;
        else if (content.XMax < view.XMax) dx = view.XMax - content.XMax;
        if (content.Height <= view.Height) dy = view.YMax - content.YMax;
        else if (content.YMax < view.YMax) dy = view.YMax - content.YMax;
        else if (content.YMin > view.YMin) dy = view.YMin - content.YMin;
        return new Vector2(Near0(dx), Near0(dy));
    }

    static float Near0(float v) => MathF.Abs(v) < 1e-4f ? 0 : v;

    float Normalised(int axis)
    {
        if (Content == null) return axis == 1 ? 1 : 0;
        var (content, view) = Bounds();
        if (axis == 0)
        {
            float range = content.Width - view.Width;
            return range <= 0 ? 0 : Math.Clamp((view.XMin - content.XMin) / range, 0, 1);
        }
        float rangeY = content.Height - view.Height;
        return rangeY <= 0 ? 1 : Math.Clamp(1 - (content.YMax - view.YMax) / rangeY, 0, 1);
    }

    void SetNormalised(int axis, float value)
    {
        if (Content == null) return;
        value = Math.Clamp(value, 0, 1);
        var (content, view) = Bounds();
        Vector2 delta;
        if (axis == 0)
        {
            float range = MathF.Max(0, content.Width - view.Width);
            delta = new Vector2(view.XMin - range * value - content.XMin, 0);
        }
        else
        {
            float range = MathF.Max(0, content.Height - view.Height);
            delta = new Vector2(0, view.YMax + range * (1 - value) - content.YMax);
        }
        bool h = Horizontal, v = Vertical;
        // Setting a position from code moves the axis even when dragging along it is off.
        Horizontal = Vertical = true;
        MoveBy(delta);
        Horizontal = h;
        Vertical = v;
    }
}
