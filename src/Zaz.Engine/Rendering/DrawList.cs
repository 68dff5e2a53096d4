namespace Zaz.Engine;

public enum DrawKind : byte { Quad, Text, PushClip, PopClip }

/// <summary>
/// One thing for the renderer to do. Corners are canvas units. <see cref="Texture"/> is the sprite drawn (an atlas
/// part stands for itself) and <see cref="Uv"/> the 0..1 rectangle inside it, origin top-left; no texture means
/// a solid colour. A text item carries its component and the element's rectangle; a clip item the mask's rectangle.
/// </summary>
public readonly record struct DrawItem(DrawKind Kind, Quad Corners, Sprite? Texture, Rect Uv, Color Color, Text? Text);

/// <summary>What a frame draws, in order (back to front); reused from frame to frame.</summary>
public sealed class DrawList
{
    public List<DrawItem> Items { get; } = new();
    public void Clear() => Items.Clear();
}
