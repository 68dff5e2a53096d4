namespace Zaz.Engine;

/// <summary>The state of the pointer given to pointer handlers. Positions are canvas units.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The element that took the press (its down or click handler).</summary>
    public Element? PointerPress { get; internal set; }

    /// <summary>The element that takes the drag events.</summary>
    public Element? PointerDrag { get; internal set; }

    /// <summary>The front-most element under the pointer.</summary>
    public Element? PointerCurrentRaycast { get; internal set; }

    /// <summary>The element under the pointer that takes enter/exit events.</summary>
    public Element? PointerEnter { get; internal set; }

    /// <summary>Wheel movement of a scroll event (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    public bool Dragging { get; internal set; }
    public bool IsPressed { get; internal set; }
    internal bool EligibleForClick { get; set; }
}
