namespace Zaz.Engine.Desktop;

/// <summary>
/// Where a text's picture goes: the pixel size to rasterise at and the four canvas corners of the picture.
/// The picture covers the element's rectangle and grows past it (in the direction the alignment says) when
/// the lines are wider or taller, so overflowing text is not cut off. Rotation and scale of the element
/// come from its drawn corners.
/// </summary>
public readonly record struct TextPlacement(
    float PixelScale, int Width, int Height, Vector2 BottomLeft, Vector2 XPerPixel, Vector2 YPerPixel)
{
    /// <summary>Extra pixels on each line for glyphs that overhang their advance and for rounding.</summary>
    public const int Slack = 2;

    /// <summary>Large enough for any window; a bigger text is cut rather than failing the upload.</summary>
    public const int MaxSide = 4096;

    /// <param name="corners">The element's rectangle in canvas units as drawn.</param>
    /// <param name="localSize">The element's own size (before its and its parents' scale).</param>
    /// <param name="contentWidth">The widest line, in the element's units.</param>
    /// <param name="contentHeight">All lines, in the element's units.</param>
    /// <param name="canvasToPixels">The letterbox scale of the window.</param>
    public static TextPlacement Of(Quad corners, Vector2 localSize, float contentWidth, float contentHeight,
        float alignX, float alignY, float canvasToPixels)
    {
        Vector2 xAxis = corners.BottomRight - corners.BottomLeft, yAxis = corners.TopLeft - corners.BottomLeft;
        // Canvas units per local unit along each edge.
        Vector2 yUnit = localSize.Y > 0 && yAxis.LengthSquared() > 0 ? yAxis / localSize.Y : Vector2.Zero;
        Vector2 xUnit = localSize.X > 0 && xAxis.LengthSquared() > 0 ? xAxis / localSize.X : Vector2.Zero;
        if (yUnit == Vector2.Zero && xUnit == Vector2.Zero) { xUnit = Vector2.UnitX; yUnit = Vector2.UnitY; }
        else if (yUnit == Vector2.Zero) yUnit = new Vector2(-xUnit.Y, xUnit.X);
        else if (xUnit == Vector2.Zero) xUnit = new Vector2(yUnit.Y, -yUnit.X);

        // Pixels per local unit; the vertical scale decides the glyph size.
        float k = MathF.Max(1e-3f, canvasToPixels * yUnit.Length());
        float rectW = localSize.X * k, rectH = localSize.Y * k;
        float needW = contentWidth * k + Slack, needH = contentHeight * k;
        int width = Math.Clamp((int)MathF.Ceiling(MathF.Max(rectW, needW)), 1, MaxSide);
        int height = Math.Clamp((int)MathF.Ceiling(MathF.Max(rectH, needH)), 1, MaxSide);
        // Overflow goes away from the aligned edge: left-aligned grows right, top-aligned grows down.
        float x0 = -(width - rectW) * alignX, y0 = -(height - rectH) * alignY;
        Vector2 xPerPixel = xUnit / k, yPerPixel = yUnit / k;
        return new TextPlacement(k, width, height, corners.BottomLeft + xPerPixel * x0 + yPerPixel * y0, xPerPixel, yPerPixel);
    }

    /// <summary>The picture's corners in canvas units.</summary>
    public Quad Corners => new(
        BottomLeft,
        BottomLeft + YPerPixel * Height,
        BottomLeft + XPerPixel * Width + YPerPixel * Height,
        BottomLeft + XPerPixel * Width);
}
