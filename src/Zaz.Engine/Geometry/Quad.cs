/*
 * Describes a rectangle after a transform, when rotation or skew may have taken it off the axes.
 * FromRect maps the corners one by one, and Bounds goes back to an upright rectangle around them.
 */
namespace Zaz.Engine;

/// <summary>Four corners in canvas units, in the order bottom-left, top-left, top-right, bottom-right.</summary>
public readonly record struct Quad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight)
{
    public static Quad FromRect(Rect r, in Matrix3x2 transform) => new(
        Vector2.Transform(new Vector2(r.XMin, r.YMin), transform),
        Vector2.Transform(new Vector2(r.XMin, r.YMax), transform),
        Vector2.Transform(new Vector2(r.XMax, r.YMax), transform),
        Vector2.Transform(new Vector2(r.XMax, r.YMin), transform));

    /// <summary>The axis-aligned bounds of the four corners.</summary>
    public Rect Bounds
    {
        get
        {
            // Any corner can be the extreme one after a rotation: a unit square turned 45° about
            // its bottom-left corner spans about -0.71 to 0.71 in x.
            float x0 = MathF.Min(MathF.Min(BottomLeft.X, TopLeft.X), MathF.Min(TopRight.X, BottomRight.X));
            float x1 = MathF.Max(MathF.Max(BottomLeft.X, TopLeft.X), MathF.Max(TopRight.X, BottomRight.X));
            float y0 = MathF.Min(MathF.Min(BottomLeft.Y, TopLeft.Y), MathF.Min(TopRight.Y, BottomRight.Y));
            float y1 = MathF.Max(MathF.Max(BottomLeft.Y, TopLeft.Y), MathF.Max(TopRight.Y, BottomRight.Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }
}
