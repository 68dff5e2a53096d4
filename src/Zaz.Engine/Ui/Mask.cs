namespace Zaz.Engine;

/// <summary>Clips the drawing of the element's children, and the pointer hits on them, to its rectangle.</summary>
public abstract class ClipMask : Behaviour { }

/// <summary>A clipping mask whose own graphic may be hidden while it still clips.</summary>
public sealed class Mask : ClipMask
{
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>A rectangular clipping mask with no graphic of its own.</summary>
public sealed class RectMask : ClipMask { }
