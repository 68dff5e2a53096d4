namespace Zaz.Engine;

/// <summary>Something drawn in the element's rectangle: an image or a text.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so the element) when over it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by selectables (press and disabled tints).</summary>
    public Color Tint { get; set; } = Color.White;
}
