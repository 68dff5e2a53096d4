/*
 * Paints the pictures for the records list and the replay controls with SkiaSharp drawing calls.
 * Generate pairs sprite names with delegates, so a picture is painted when its delegate is
 * invoked, not while the sequence is enumerated. The painters hand WordArt.Paint a size and a
 * callback that draws on the canvas; later shapes cover earlier ones, so the order inside a
 * callback matters. The round buttons go through Round, which draws the face and then calls a
 * glyph method for the symbol. The static fields are read-only colours, so the painters share no
 * changing state.
 */
using SkiaSharp;

namespace Zaz.Engine.Desktop.Art;

/// <summary>
/// The records window's and the replay's own pictures: the list's row plate, the empty-list notice and the
/// replay's round controls (play, pause, faster, slower, from the start).
/// </summary>
public static class ReplayArt
{
    static readonly SKColor Gold = new(0xE8, 0xC0, 0x6A);
    static readonly SKColor Control = new(0x1F, 0x4E, 0x3A);

    public static IEnumerable<GeneratedPicture> Generate(SKTypeface typeface)
    {
        // Row's corners end 14 pixels in, 2 of margin plus a radius of 12. That is inside the
        // 24-pixel border, so stretching the middle does not distort them.
        yield return new GeneratedPicture("Sprites/record_row", () => Row(96, 24), 24);
        yield return new GeneratedPicture("Sprites/record_empty", () => Empty(180));
        yield return new GeneratedPicture("Sprites/video_play", () => Round(64, Control, Play));
        yield return new GeneratedPicture("Sprites/video_pause", () => Round(64, Control, Pause));
        yield return new GeneratedPicture("Sprites/video_faster", () => Round(64, Control, Faster));
        yield return new GeneratedPicture("Sprites/video_slower", () => Round(64, Control, Slower));
        yield return new GeneratedPicture("Sprites/video_replay", () => Round(64, Control, Again));
        // Bar derives its corner radius from the border, so the two 24s must change together: 1 of
        // margin plus a radius of 22 ends at 23, just inside the border.
        yield return new GeneratedPicture("Sprites/video_bar", () => Bar(96, 24), 24);
    }

    /// <summary>A light plate with a gold edge and a faint stripe on its left, nine-sliced for any row.</summary>
    public static Picture Row(int size, int border) => WordArt.Paint(size, size, canvas =>
    {
        // The plate stops 4 pixels above the bottom and the shadow's rectangle 1 pixel above it.
        // At size 96 that is 92 against 95, which leaves the shadow showing below the plate.
        var rect = new SKRect(2, 2, size - 2, size - 4);
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(45), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) })
            canvas.DrawRoundRect(new SKRect(2, 5, size - 2, size - 1), 12, 12, shadow);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size),
                   [new SKColor(0xFF, 0xF8, 0xE8), new SKColor(0xF4, 0xE3, 0xC0)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(rect, 12, 12, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(0xC8, 0x9B, 0x3C) };
        // Inset by 1 with a radius smaller by 1, so the edge runs parallel to the plate's outline
        // and its stroke stays on the plate.
        canvas.DrawRoundRect(SKRect.Inflate(rect, -1, -1), 11, 11, edge);
    });

    /// <summary>A dark translucent bar behind the replay's controls.</summary>
    public static Picture Bar(int size, int border) => WordArt.Paint(size, size, canvas =>
    {
        var rect = new SKRect(1, 1, size - 1, size - 1);
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0x06, 0x18, 0x10, 170) })
            canvas.DrawRoundRect(rect, border - 2, border - 2, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = Gold.WithAlpha(140) };
        // The radius is border - 3, so border has to be above 3 for rounded corners.
        canvas.DrawRoundRect(SKRect.Inflate(rect, -1, -1), border - 3, border - 3, edge);
    });

    /// <summary>An empty scroll for a list without records; the window writes the words under it.</summary>
    public static Picture Empty(int width)
    {
        // Multiplying before dividing keeps the integer ratio: 180 gives 540 / 5 = 108, while 3 /
        // 5 taken first would give 0.
        var height = width * 3 / 5;
        return WordArt.Paint(width, height, canvas =>
        {
            var paper = new SKRect(width * 0.16f, height * 0.12f, width * 0.84f, height * 0.88f);
            using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xE9, 0xD6, 0xAE) })
                canvas.DrawRoundRect(paper, 8, 8, fill);
            using (var lines = new SKPaint { IsAntialias = true, Color = new SKColor(0xC8, 0xA8, 0x70), StrokeWidth = 3, StrokeCap = SKStrokeCap.Round })
                for (var i = 0; i < 3; i++)
                {
                    // The lines sit at 30, 50 and 70 percent of the paper's height, and each ends
                    // 14 pixels shorter than the one above. At width 180 they end at about 133,
                    // 119 and 105.
                    var y = paper.Top + paper.Height * (0.3f + 0.2f * i);
                    canvas.DrawLine(paper.Left + 18, y, paper.Right - 18 - i * 14, y, lines);
                }
            using (var rods = new SKPaint { IsAntialias = true, Color = new SKColor(0x8D, 0x5A, 0x2B) })
            {
                // Drawn last to cover the paper's top and bottom edges. A radius of 6 on a height
                // of 12 rounds the ends fully. These offsets are fixed pixels and do not scale
                // with width.
                canvas.DrawRoundRect(new SKRect(paper.Left - 8, paper.Top - 6, paper.Right + 8, paper.Top + 6), 6, 6, rods);
                canvas.DrawRoundRect(new SKRect(paper.Left - 8, paper.Bottom - 6, paper.Right + 8, paper.Bottom + 6), 6, 6, rods);
            }
        });
    }

    static Picture Round(int size, SKColor colour, Action<SKCanvas, float> glyph) => WordArt.Paint(size, size, canvas =>
    {
        // At size 64 the centre is 32. The shade has radius 30 and sits 2 lower, so it just
        // reaches the bottom at 64; the face has radius 29 and leaves a dark crescent below.
        var r = size / 2f;
        using (var shade = new SKPaint { IsAntialias = true, Color = WordArt.Darken(colour, 0.5f) })
            canvas.DrawCircle(r, r + 2, r - 2, shade);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size),
                   [WordArt.Lighten(colour, 0.3f), colour], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawCircle(r, r, r - 3, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = Gold })
            canvas.DrawCircle(r, r, r - 3, rim);
        glyph(canvas, size);
    });

    /// <summary>
    /// Creates a new paint on each call; the caller owns it and must dispose it.
    /// </summary>
    static SKPaint White() => new() { IsAntialias = true, Color = SKColors.White };

    /// <summary>
    /// Fills the given box with a triangle whose flat side lies on one upright edge and whose point
    /// is at half height on the other. Pass left smaller than right in both directions; pointsRight
    /// alone does the mirroring.
    /// </summary>
    static void Triangle(SKCanvas canvas, SKPaint paint, float left, float top, float right, float bottom, bool pointsRight)
    {
        using var path = new SKPath();
        var middle = (top + bottom) / 2;
        if (pointsRight)
        {
            path.MoveTo(left, top);
            path.LineTo(right, middle);
            path.LineTo(left, bottom);
        }
        else
        {
            path.MoveTo(right, top);
            path.LineTo(left, middle);
            path.LineTo(right, bottom);
        }
        path.Close();
        canvas.DrawPath(path, paint);
    }

    static void Play(SKCanvas canvas, float size)
    {
        using var paint = White();
        // The box is centred at 0.57, right of the middle, because a triangle's weight lies near
        // its flat side: its centroid is at 0.4 + 0.34 / 3, about 0.51.
        Triangle(canvas, paint, size * 0.4f, size * 0.28f, size * 0.74f, size * 0.72f, pointsRight: true);
    }

    static void Pause(SKCanvas canvas, float size)
    {
        using var paint = White();
        canvas.DrawRoundRect(new SKRect(size * 0.34f, size * 0.28f, size * 0.45f, size * 0.72f), 2, 2, paint);
        canvas.DrawRoundRect(new SKRect(size * 0.55f, size * 0.28f, size * 0.66f, size * 0.72f), 2, 2, paint);
    }

    static void Faster(SKCanvas canvas, float size)
    {
        using var paint = White();
        Triangle(canvas, paint, size * 0.26f, size * 0.32f, size * 0.5f, size * 0.68f, pointsRight: true);
        // Starts at 0.5, where the first triangle's point ends, so the two touch.
        Triangle(canvas, paint, size * 0.5f, size * 0.32f, size * 0.74f, size * 0.68f, pointsRight: true);
    }

    static void Slower(SKCanvas canvas, float size)
    {
        using var paint = White();
        Triangle(canvas, paint, size * 0.26f, size * 0.32f, size * 0.5f, size * 0.68f, pointsRight: false);
        Triangle(canvas, paint, size * 0.5f, size * 0.32f, size * 0.74f, size * 0.68f, pointsRight: false);
    }

    /// <summary>A circling arrow: back to the start.</summary>
    static void Again(SKCanvas canvas, float size)
    {
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.08f, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        var box = new SKRect(size * 0.3f, size * 0.3f, size * 0.7f, size * 0.7f);
        // Angles are in degrees, clockwise from three o'clock. The arc starts at the upper right
        // and sweeps 290 to end at 230, which leaves a gap of 70 degrees at the top.
        canvas.DrawArc(box, -60, 290, false, stroke);
        using var paint = White();
        using var head = new SKPath();
        // The arrow head at the arc's start, pointing along it.
        var c = size / 2f;
        // Half of the box's 0.4 width, so the computed point lies on the arc; change the two
        // together.
        var r = size * 0.2f;
        // The arc's start angle again, in radians because MathF expects them. It must follow the
        // -60 given to DrawArc.
        var angle = -60 * MathF.PI / 180;
        // At size 64 this is about (38.4, 20.9). It anchors the head, whose three corners are
        // offsets from it.
        var tip = new SKPoint(c + r * MathF.Cos(angle), c + r * MathF.Sin(angle));
        head.MoveTo(tip.X + size * 0.1f, tip.Y - size * 0.02f);
        head.LineTo(tip.X - size * 0.06f, tip.Y - size * 0.1f);
        head.LineTo(tip.X - size * 0.02f, tip.Y + size * 0.1f);
        head.Close();
        canvas.DrawPath(head, paint);
    }
}
