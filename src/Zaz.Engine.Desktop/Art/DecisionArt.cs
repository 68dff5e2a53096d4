/*
 * Lists these pictures for the catalogue and paints the plates, the halo and the ribbon. Generate
 * yields each path with a delegate, so nothing is painted until an entry's Draw is called, and
 * each call paints afresh. ResultPlate, Light and Ribbon hand WordArt.Paint a callback that layers
 * shapes from back to front, so the order of the drawing calls decides what stays visible. Entries
 * with words capture the typeface, which must still be open when they are drawn.
 */
using SkiaSharp;

namespace Zaz.Engine.Desktop.Art;

/// <summary>
/// Pictures of the round result, the totals and the vote: the result panels (the winner's on gold), the light
/// around the winning card, the window titles, the totals' seat panel and best-total mark, and the type badge
/// of the hand groups the server scores as type 30.
/// </summary>
public static class DecisionArt
{
    static readonly SKColor Gold = new(0xE8, 0xC0, 0x6A);
    static readonly SKColor Red = new(0xB7, 0x1C, 0x1C);

    public static IEnumerable<GeneratedPicture> Generate(SKTypeface typeface)
    {
        // Runs, 2-7-10s and mixed sets of a winning hand; a disc like the meld type badges.
        yield return new GeneratedPicture("Sprites/30", () => TableArt.Disc(typeface, "句", 48, Red));
        // The border is given twice: inside the call it sets the corner radius, and at the end it
        // marks the nine-slice edge. Keep the two equal: 24 gives a radius of 16.8, which with the
        // 3-pixel margin ends at 19.8, inside the unstretched corner.
        yield return new GeneratedPicture("Sprites/result_win", () => ResultPlate(96, 24, new SKColor(0x5A, 0x33, 0x0A, 235), new SKColor(0xFF, 0xD2, 0x6A), glow: true), 24);
        yield return new GeneratedPicture("Sprites/result_lose", () => ResultPlate(96, 24, new SKColor(0x10, 0x24, 0x33, 220), Gold.WithAlpha(120), glow: false), 24);
        yield return new GeneratedPicture("Sprites/hu_light", () => Light(88, 96));
        yield return new GeneratedPicture("Sprites/title_result", () => WordArt.Word(typeface, "本局结算", 64, new SKColor(0xFF, 0xC1, 0x07), new SKColor(0x5D, 0x1A, 0x00)));
        yield return new GeneratedPicture("Sprites/title_total", () => WordArt.Word(typeface, "总成绩", 64, new SKColor(0xFF, 0xC1, 0x07), new SKColor(0x5D, 0x1A, 0x00)));
        yield return new GeneratedPicture("Sprites/total_panel", () => ResultPlate(96, 28, new SKColor(0x14, 0x2C, 0x3C, 230), Gold.WithAlpha(150), glow: false), 28);
        yield return new GeneratedPicture("Sprites/total_winner", () => Ribbon(typeface, "大赢家", 192, 104));
    }

    /// <summary>A nine-slice plate: a dark fill under a rim, with a warm inner glow for the winner.</summary>
    public static Picture ResultPlate(int size, int border, SKColor fill, SKColor rim, bool glow) => WordArt.Paint(size, size, canvas =>
    {
        var rect = new SKRect(3, 3, size - 3, size - 3);
        var radius = border * 0.7f;
        // The shadow is the plate's own shape moved 2 pixels down, and the 3-pixel margin around
        // the plate leaves it room.
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) })
            canvas.DrawRoundRect(new SKRect(3, 5, size - 3, size - 1), radius, radius, shadow);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size),
                   [WordArt.Lighten(fill, 0.12f), fill], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(rect, radius, radius, paint);
        if (glow)
        {
            // Centred 5 pixels inside the plate, the glow lies mostly within the rim, which is
            // drawn afterwards and so stays sharp.
            using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = rim.WithAlpha(70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
            canvas.DrawRoundRect(SKRect.Inflate(rect, -5, -5), radius - 3, radius - 3, inner);
        }
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = glow ? 3 : 2, Color = rim };
        canvas.DrawRoundRect(SKRect.Inflate(rect, -2, -2), radius - 2, radius - 2, edge);
    });

    /// <summary>A golden halo with an open middle, laid around the winning card.</summary>
    public static Picture Light(int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        // The inset leaves room for half the stroke and its blur. At 88 wide the rectangle starts
        // at 15.84 and the 12.32-wide stroke reaches out to 9.68, so the halo can fade before the
        // picture's edge.
        var rect = new SKRect(width * 0.18f, height * 0.17f, width * 0.82f, height * 0.83f);
        using (var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width * 0.14f, Color = new SKColor(0xFF, 0xE0, 0x40, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.07f) })
            canvas.DrawRoundRect(rect, width * 0.08f, width * 0.08f, halo);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width * 0.035f, Color = new SKColor(0xFF, 0xF3, 0xB0) };
        canvas.DrawRoundRect(rect, width * 0.06f, width * 0.06f, line);
    });

    /// <summary>A red ribbon with gold words, pinned to the best total's panel.</summary>
    public static Picture Ribbon(SKTypeface typeface, string text, int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        using var body = new SKPath();
        var top = height * 0.18f;
        var bottom = height * 0.82f;
        // Both ends are cut inwards by this much at mid-height; a width of 192 gives 15.36.
        var notch = width * 0.08f;
        body.MoveTo(0, top);
        body.LineTo(width, top);
        body.LineTo(width - notch, (top + bottom) / 2);
        body.LineTo(width, bottom);
        body.LineTo(0, bottom);
        body.LineTo(notch, (top + bottom) / 2);
        body.Close();
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
        {
            // The shift must apply to the shadow alone; without the restore the body, rim and
            // words would move down too.
            canvas.Save();
            canvas.Translate(0, 3);
            canvas.DrawPath(body, shadow);
            canvas.Restore();
        }
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
                   [new SKColor(0xE5, 0x39, 0x35), new SKColor(0x9A, 0x12, 0x12)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawPath(body, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Gold })
            canvas.DrawPath(body, rim);
        // The text size follows the band, not the whole picture: at height 104 the band is 66.56
        // and the size about 41.3. DrawText places the baseline, so 0.36 of the size is added to
        // bring the characters to the middle.
        var size = (bottom - top) * 0.62f;
        using var font = new SKFont(typeface, size) { Embolden = true, Subpixel = true };
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE0, 0x82) };
        canvas.DrawText(text, width / 2f, (top + bottom) / 2 + size * 0.36f, SKTextAlign.Center, font, ink);
    });
}
