/*
 * Lists the table's pictures by name, each with a delegate that draws it when called. Generate is
 * the entry point. Its delegates call the painters here, or UiArt.Tag and WordArt.Word for
 * captions, and the pixels come out of WordArt.Paint in each case. The painters keep no state
 * between calls and share only two constant colours. Inside a painter later strokes cover earlier
 * ones, so the order of shadow, fill, rim and text matters. The round icons add a step: Round
 * paints the button, then hands the canvas to a glyph method such as Gear.
 */
using SkiaSharp;

namespace Zaz.Engine.Desktop.Art;

/// <summary>
/// The table's own pictures: seat plates and their badges, the turn glow, the draw pile, the room's corner
/// panel, the round buttons, the drawn-card marker, the announcement backdrop and the no-winner word.
/// </summary>
public static class TableArt
{
    /// <summary>
    /// Shared by the plate rims, the head frame, the pile's rim and the round buttons, so a change
    /// here recolours them together.
    /// </summary>
    static readonly SKColor Gold = new(0xE8, 0xC0, 0x6A);
    static readonly SKColor DeepGreen = new(0x0B, 0x2E, 0x1F);

    /// <summary>
    /// This is a lazy iterator, and the entries hold delegates, so enumerating it paints nothing.
    /// The delegates capture the typeface, which therefore has to stay undisposed until the last of
    /// them has run.
    /// </summary>
    public static IEnumerable<GeneratedPicture> Generate(SKTypeface typeface)
    {
        // The 22 is given twice and the two should move together: Plate derives its corner radius
        // from it, and the entry carries the same number. The corner ends 3 + 22 × 0.8 = 20.6
        // pixels in, so the whole curve fits inside a 22-pixel border.
        yield return new GeneratedPicture("Sprites/seat_plate", () => Plate(96, 22, DeepGreen.WithAlpha(200), Gold.WithAlpha(170)), 22);
        yield return new GeneratedPicture("Sprites/room_plate", () => Plate(96, 22, new SKColor(0x08, 0x1F, 0x15, 170), Gold.WithAlpha(110)), 22);
        yield return new GeneratedPicture("Sprites/score_pill", () => Pill(64, 24, new SKColor(0x00, 0x00, 0x00, 120)), 11);
        yield return new GeneratedPicture("Sprites/head_frame", () => HeadFrame(80));
        yield return new GeneratedPicture("Sprites/turn_glow", () => Glow(132, 156));
        yield return new GeneratedPicture("Sprites/badge_owner", () => UiArt.Tag(typeface, "房主", new SKColor(0xE6, 0x7E, 0x22), 24));
        // The dealer of the round: it moves to the winner.
        yield return new GeneratedPicture("Sprites/badge_fang", () => Disc(typeface, "庄", 28, new SKColor(0xC6, 0x28, 0x28)));
        yield return new GeneratedPicture("Sprites/badge_nohu", () => UiArt.Tag(typeface, "禁胡", new SKColor(0x60, 0x64, 0x6B), 24));
        yield return new GeneratedPicture("Sprites/ready_mark", () => Ready(typeface, 84, 36));
        yield return new GeneratedPicture("Sprites/drawn_mark", () => UiArt.Tag(typeface, "摸", new SKColor(0x2E, 0x7D, 0xD7), 26));
        yield return new GeneratedPicture("Sprites/pile", () => Pile(256, 100), 18);
        yield return new GeneratedPicture("Sprites/say_back", () => SayBack(180));
        yield return new GeneratedPicture("Sprites/table_logo", () => Logo(typeface, 300));
        yield return new GeneratedPicture("Sprites/huangzhuang", () => WordArt.Word(typeface, "荒庄", 96, new SKColor(0xB0, 0xBE, 0xC5), new SKColor(0x26, 0x32, 0x38)));
        // The colour is repeated in Gear, which paints its centre hole with it. Change both, or
        // the hole stops looking like an opening. The chat icon's blue and the dots in Bubble are
        // tied in the same way.
        yield return new GeneratedPicture("Sprites/icon_setting", () => Round(56, new SKColor(0x3E, 0x4A, 0x5A), Gear));
        yield return new GeneratedPicture("Sprites/icon_chat", () => Round(56, new SKColor(0x2E, 0x7D, 0xD7), Bubble));
        yield return new GeneratedPicture("Sprites/icon_talk", () => Round(56, new SKColor(0x2F, 0xA3, 0x5A), Microphone));
        // Letter does not draw here. It returns a glyph delegate that Round calls once the button
        // face is finished.
        yield return new GeneratedPicture("Sprites/icon_info", () => Round(56, new SKColor(0x8E, 0x44, 0xAD), Letter(typeface, "?")));
    }

    /// <summary>A rounded plate meant for nine-slicing: a soft shadow, a fill and a thin rim.</summary>
    public static Picture Plate(int size, int border, SKColor fill, SKColor rim) => WordArt.Paint(size, size, canvas =>
    {
        // The 3-pixel inset leaves space around the plate for the blurred shadow, which would
        // otherwise be cut off at the picture's edge.
        var rect = new SKRect(3, 3, size - 3, size - 3);
        var radius = border * 0.8f;
        // The shadow has the plate's size but sits 2 pixels lower, so it shows mainly along the
        // foot. It must be drawn first, and it also darkens a plate whose fill is translucent.
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) })
            canvas.DrawRoundRect(new SKRect(3, 5, size - 3, size - 1), radius, radius, shadow);
        // Lighten leaves alpha alone, so the gradient changes brightness from top to bottom while
        // the plate stays equally translucent.
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size),
                   [WordArt.Lighten(fill, 0.10f), fill], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(rect, radius, radius, paint);
        // A stroke is centred on its path. With the path 2 pixels inside the plate and a width of
        // 2, the rim covers the band from 1 to 3 pixels in. Taking the same 2 off the radius keeps
        // its corners parallel to the plate's.
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = rim };
        canvas.DrawRoundRect(SKRect.Inflate(rect, -2, -2), radius - 2, radius - 2, edge);
    });

    public static Picture Pill(int width, int height, SKColor fill) => WordArt.Paint(width, height, canvas =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = fill };
        // A radius of half the height turns the short ends into semicircles, for example 12 for
        // the 64 × 24 pill.
        canvas.DrawRoundRect(new SKRect(0, 0, width, height), height / 2f, height / 2f, paint);
    });

    /// <summary>A gold frame with an open centre, laid over a profile picture.</summary>
    public static Picture HeadFrame(int size) => WordArt.Paint(size, size, canvas =>
    {
        var rect = new SKRect(3, 3, size - 3, size - 3);
        using var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(size, size),
            [new SKColor(0xFF, 0xE6, 0x9E), Gold, new SKColor(0x9C, 0x6B, 0x1E)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        // Only a stroke is drawn, so the middle stays transparent and the picture beneath shows
        // through. Centred on the 3-pixel inset, the 5-pixel ring covers 0.5 to 5.5 pixels from
        // the edge and is not clipped.
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Shader = gradient };
        canvas.DrawRoundRect(rect, size * 0.16f, size * 0.16f, ring);
    });

    /// <summary>The glow around the seat whose turn it is.</summary>
    public static Picture Glow(int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        // The inset makes room for the halo: 10 pixels less half of the 8-pixel stroke leaves 6
        // outside it for the blur to fade in. A wider stroke or blur needs a larger inset.
        var rect = new SKRect(10, 10, width - 10, height - 10);
        using var blur = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(0xFF, 0xD5, 0x4F, 200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
        canvas.DrawRoundRect(rect, 18, 18, blur);
        // The thin line follows the same path without blur and comes second, so the seat keeps a
        // crisp edge on top of the halo.
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(0xFF, 0xF1, 0xB8) };
        canvas.DrawRoundRect(rect, 18, 18, line);
    });

    /// <summary>A coloured disc with one character.</summary>
    public static Picture Disc(SKTypeface typeface, string text, int size, SKColor colour) => WordArt.Paint(size, size, canvas =>
    {
        // The circles stop short of r so that their smoothed edges are not cut by the canvas. For
        // size 28, r is 14, the fill has radius 13 and the rim is centred on 12.
        var r = size / 2f;
        using (var fill = new SKPaint { IsAntialias = true, Color = colour })
            canvas.DrawCircle(r, r, r - 1, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(0xFF, 0xE0, 0x9A) })
            canvas.DrawCircle(r, r, r - 2, rim);
        using var font = new SKFont(typeface, size * 0.6f) { Embolden = true };
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // DrawText takes the baseline, not the middle, as its y. The 0.21 shift lowers the text so
        // that it looks centred: at size 28 the baseline is 14 + 5.88 = 19.88.
        canvas.DrawText(text, r, r + size * 0.21f, SKTextAlign.Center, font, ink);
    });

    /// <summary>"准备" with a tick, on a green ribbon.</summary>
    public static Picture Ready(SKTypeface typeface, int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        var rect = new SKRect(1, 1, width - 1, height - 1);
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0x2F, 0xA3, 0x5A) })
            canvas.DrawRoundRect(rect, height / 2f, height / 2f, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xC8, 0xF7, 0xC5) })
            canvas.DrawRoundRect(SKRect.Inflate(rect, -2, -2), height / 2f - 2, height / 2f - 2, rim);
        // The tick is placed by height alone while the caption is centred at 0.6 of the width.
        // Making the ribbon narrower without lowering it therefore moves the text towards the
        // tick.
        using var tick = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        using (var path = new SKPath())
        {
            path.MoveTo(height * 0.35f, height * 0.52f);
            path.LineTo(height * 0.55f, height * 0.72f);
            path.LineTo(height * 0.9f, height * 0.3f);
            canvas.DrawPath(path, tick);
        }
        using var font = new SKFont(typeface, height * 0.55f) { Embolden = true };
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawText("准备", width * 0.6f, height / 2f + height * 0.2f, SKTextAlign.Center, font, ink);
    });

    /// <summary>The draw pile seen from above: face-down cards stacked, their edges showing at the foot.</summary>
    public static Picture Pile(int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        // The pile is built from the table upwards: shadow, pale block of card edges, edge lines,
        // then the top card. The top card has to follow the block, since it covers all but the
        // foot.
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            canvas.DrawRoundRect(new SKRect(4, 8, width - 4, height - 1), 12, 12, shadow);
        using (var edges = new SKPaint { IsAntialias = true, Color = new SKColor(0xE9, 0xDF, 0xC3) })
            canvas.DrawRoundRect(new SKRect(4, 4, width - 4, height - 4), 12, 12, edges);
        // The loop draws the card edges from the bottom up. At height 100 it gives y = 92, 89, 86
        // and 83, and stops before 82, so the lines stay below the top card, which ends at 80.
        using (var lines = new SKPaint { IsAntialias = true, Color = new SKColor(0xB8, 0xA9, 0x80), StrokeWidth = 1 })
            for (var y = height - 8; y > height - 18; y -= 3)
                canvas.DrawLine(10, y, width - 10, y, lines);
        var top = new SKRect(4, 2, width - 4, height - 20);
        using (var fill = new SKPaint { IsAntialias = true, Color = CardArt.Back })
            canvas.DrawRoundRect(top, 12, 12, fill);
        // Save and Restore bracket the clip that keeps the pattern 5 pixels inside the card.
        // Without Restore the clip would also cut away the rim drawn afterwards, which lies 2 to 4
        // pixels in.
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(SKRect.Inflate(top, -5, -5), 8), antialias: true);
        // Each step draws two opposite diagonals that shift sideways by the full height. Starting
        // at -height is what fills the left corners: at height 100 the first line runs from (-100,
        // 0) to (0, 100).
        using (var pattern = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = CardArt.BackPattern })
            for (var d = -height; d < width + height; d += 12)
            {
                canvas.DrawLine(d, 0, d + height, height, pattern);
                canvas.DrawLine(d + height, 0, d, height, pattern);
            }
        canvas.Restore();
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Gold.WithAlpha(200) };
        canvas.DrawRoundRect(SKRect.Inflate(top, -3, -3), 9, 9, rim);
    });

    /// <summary>A soft golden burst behind an announced word.</summary>
    public static Picture SayBack(int size) => WordArt.Paint(size, size, canvas =>
    {
        var r = size / 2f;
        // The outer stop reaches zero alpha exactly at the circle's radius, so the burst has no
        // visible edge. It keeps an orange hue rather than transparent black, which would muddy
        // the fade.
        using var glow = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
            [new SKColor(0xFF, 0xE0, 0x82, 230), new SKColor(0xFF, 0xA0, 0x30, 120), new SKColor(0xFF, 0x80, 0x20, 0)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = glow };
        canvas.DrawCircle(r, r, r, paint);
    });

    /// <summary>The faint emblem printed in the middle of the felt.</summary>
    public static Picture Logo(SKTypeface typeface, int size) => WordArt.Paint(size, size, canvas =>
    {
        var r = size / 2f;
        // An alpha of 26 out of 255 is about 10 percent, which lets the felt show through. Rings
        // and lettering share this ink and do not overlap, since overlapping strokes would look
        // brighter.
        var ink = new SKColor(0xFF, 0xFF, 0xFF, 26);
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = ink })
        {
            canvas.DrawCircle(r, r, r - 4, ring);
            canvas.DrawCircle(r, r, r - 14, ring);
        }
        using var font = new SKFont(typeface, size * 0.26f) { Embolden = true };
        using var paint = new SKPaint { IsAntialias = true, Color = ink };
        canvas.DrawText("桐溪", r, r - size * 0.02f, SKTextAlign.Center, font, paint);
        using var small = new SKFont(typeface, size * 0.13f);
        canvas.DrawText("zaz", r, r + size * 0.2f, SKTextAlign.Center, small, paint);
    });

    /// <summary>
    /// Paints the common button and leaves the symbol to the glyph delegate. At size 56 the shade
    /// circle spans y 4 to 56 and the face 3 to 53, so a dark crescent remains below the face and
    /// gives it depth.
    /// </summary>
    static Picture Round(int size, SKColor colour, Action<SKCanvas, float> glyph) => WordArt.Paint(size, size, canvas =>
    {
        var r = size / 2f;
        using (var shade = new SKPaint { IsAntialias = true, Color = WordArt.Darken(colour, 0.5f) })
            canvas.DrawCircle(r, r + 2, r - 2, shade);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size),
                   [WordArt.Lighten(colour, 0.35f), colour], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawCircle(r, r, r - 3, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Gold })
            canvas.DrawCircle(r, r, r - 3, rim);
        // The glyph comes last, on top of the face, and receives the full picture size. Glyph
        // methods place their shapes as fractions of that size, measured from the top left corner.
        glyph(canvas, size);
    });

    static void Gear(SKCanvas canvas, float size)
    {
        var c = size / 2f;
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        for (var i = 0; i < 8; i++)
        {
            // Each tooth is the same upright bar turned about the centre. Restoring the canvas
            // keeps the turns from adding up; otherwise the third tooth would land at 45 + 90 =
            // 135 degrees instead of 90.
            canvas.Save();
            canvas.RotateDegrees(i * 45, c, c);
            canvas.DrawRoundRect(new SKRect(c - size * 0.06f, c - size * 0.3f, c + size * 0.06f, c - size * 0.16f), 2, 2, paint);
            canvas.Restore();
        }
        // The body's radius of 0.19 reaches past the inner end of the teeth at 0.16, so no gap
        // shows between them.
        canvas.DrawCircle(c, c, size * 0.19f, paint);
        // The hole is painted over the body, not cut out, which is why it needs the button's own
        // colour.
        using var hole = new SKPaint { IsAntialias = true, Color = new SKColor(0x3E, 0x4A, 0x5A) };
        canvas.DrawCircle(c, c, size * 0.08f, hole);
    }

    static void Bubble(SKCanvas canvas, float size)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawRoundRect(new SKRect(size * 0.24f, size * 0.28f, size * 0.76f, size * 0.62f), size * 0.1f, size * 0.1f, paint);
        using var path = new SKPath();
        // The tail starts at 0.6, just above the bubble's lower edge at 0.62, so the two white
        // shapes merge without a seam. Filling closes the open path by itself.
        path.MoveTo(size * 0.36f, size * 0.6f);
        path.LineTo(size * 0.32f, size * 0.74f);
        path.LineTo(size * 0.48f, size * 0.6f);
        canvas.DrawPath(path, paint);
        using var dots = new SKPaint { IsAntialias = true, Color = new SKColor(0x2E, 0x7D, 0xD7) };
        // The dots are centred on the middle one: the x fractions come out as 0.38, 0.5 and 0.62.
        for (var i = 0; i < 3; i++) canvas.DrawCircle(size * (0.38f + i * 0.12f), size * 0.45f, size * 0.035f, dots);
    }

    static void Microphone(SKCanvas canvas, float size)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawRoundRect(new SKRect(size * 0.41f, size * 0.22f, size * 0.59f, size * 0.56f), size * 0.09f, size * 0.09f, paint);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.05f, Color = SKColors.White };
        // Angles run clockwise from the right, so 0 to 180 is the lower half of the oval, a cradle
        // under the capsule. Its lowest point is at 0.66, where the stem begins.
        canvas.DrawArc(new SKRect(size * 0.32f, size * 0.3f, size * 0.68f, size * 0.66f), 0, 180, false, stroke);
        canvas.DrawLine(size * 0.5f, size * 0.66f, size * 0.5f, size * 0.76f, stroke);
        canvas.DrawLine(size * 0.4f, size * 0.77f, size * 0.6f, size * 0.77f, stroke);
    }

    /// <summary>
    /// Wraps a text as a glyph for Round. The font and paint are created and disposed inside the
    /// delegate, but the typeface is only captured and must still be alive when the delegate runs.
    /// </summary>
    static Action<SKCanvas, float> Letter(SKTypeface typeface, string text) => (canvas, size) =>
    {
        using var font = new SKFont(typeface, size * 0.5f) { Embolden = true };
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawText(text, size / 2f, size / 2f + size * 0.18f, SKTextAlign.Center, font, ink);
    };
}
