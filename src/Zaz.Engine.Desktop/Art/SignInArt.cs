/*
 * Paints the login screen's pictures with SkiaSharp, from the title to the back and fill of a
 * progress bar. Generate yields sprite names with delegates, and the painting happens when a
 * delegate is invoked. The title and button delegates capture the typeface, so it must still be
 * usable at that moment. The painters pass WordArt.Paint a callback that builds the picture from
 * back to front. WeChatButton and WeChatMark share DrawMark, which draws from the canvas origin,
 * so a caller moves the canvas first when the mark belongs elsewhere.
 */
using SkiaSharp;

namespace Zaz.Engine.Desktop.Art;

/// <summary>
/// Pictures of the login screen: the game's title, the big WeChat button, the WeChat mark (also the share icon),
/// the test-identity field and the update progress bar.
/// </summary>
public static class SignInArt
{
    static readonly SKColor WeChatGreen = new(0x1A, 0xAD, 0x19);
    static readonly SKColor Gold = new(0xFF, 0xC8, 0x4A);
    static readonly SKColor DeepRed = new(0x6B, 0x12, 0x0C);

    public static IEnumerable<GeneratedPicture> Generate(SKTypeface typeface)
    {
        yield return new GeneratedPicture("Sprites/login_title", () => Title(typeface, "zaz", "三人字牌 · 好友约局"));
        yield return new GeneratedPicture("Sprites/wxlogin", () => WeChatButton(typeface, "微信登录", 360, 96));
        yield return new GeneratedPicture("Sprites/wxicon", () => WeChatMark(120, background: true));
        // Field rounds its corners by 0.8 of the border: 1.5 of margin plus 12.8 ends at 14.3,
        // inside the 16 that is kept unstretched. The border is given twice and must match.
        yield return new GeneratedPicture("Sprites/field", () => Field(96, 48, 16), 16);
        // Back and fill use the same size and border and differ just in their colours, so their
        // outlines coincide when one is laid over the other. Change both lines together.
        yield return new GeneratedPicture("Sprites/progress_back", () => Bar(96, 24, new SKColor(0x10, 0x22, 0x18, 0xE0), new SKColor(0xC8, 0x9B, 0x3C)), 11);
        yield return new GeneratedPicture("Sprites/progress_fill", () => Bar(96, 24, new SKColor(0x3C, 0xC8, 0x5A), new SKColor(0xB8, 0xF5, 0xC0)), 11);
    }

    /// <summary>The game's name in gold with a dark outline and a glow, over a ribbon with the subtitle.</summary>
    public static Picture Title(SKTypeface typeface, string name, string subtitle)
    {
        // The layout below is in fixed pixels for this size, and neither text is measured. A
        // longer name or subtitle needs the font sizes checked against the width.
        const int width = 620, height = 250;
        return WordArt.Paint(width, height, canvas =>
        {
            using var font = new SKFont(typeface, 150) { Embolden = true, Subpixel = true };
            var baseline = 150f;
            // The name is drawn six times with one font, from back to front: glow, shadow,
            // outline, body, shine. The shadow alone is offset, 5 right and 8 down; the others
            // must share the same position or the letters come apart.
            using (var glow = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xD2, 0x7A, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18) })
                canvas.DrawText(name, width / 2f, baseline, SKTextAlign.Center, font, glow);
            using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
                canvas.DrawText(name, width / 2f + 5, baseline + 8, SKTextAlign.Center, font, shadow);
            // The stroke is centred on the letter's contour, so 8 of its 16 pixels fall inside.
            // The body drawn next covers that inner half; in the other order the red would eat
            // into the gold.
            using (var outline = new SKPaint { IsAntialias = true, Color = DeepRed, Style = SKPaintStyle.Stroke, StrokeWidth = 16, StrokeJoin = SKStrokeJoin.Round })
                canvas.DrawText(name, width / 2f, baseline, SKTextAlign.Center, font, outline);
            // The gradient is tied to the baseline, not to the canvas: pale at y = 40, gold at 95
            // and orange at 150. Clamp continues the last colour below the baseline.
            using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, baseline - 110), new SKPoint(0, baseline),
                       [new SKColor(0xFF, 0xF6, 0xC8), Gold, new SKColor(0xE0, 0x8A, 0x1E)], [0, 0.5f, 1], SKShaderTileMode.Clamp))
            using (var body = new SKPaint { IsAntialias = true, Shader = gradient })
                canvas.DrawText(name, width / 2f, baseline, SKTextAlign.Center, font, body);
            using (var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(120), Style = SKPaintStyle.Stroke, StrokeWidth = 2 })
                canvas.DrawText(name, width / 2f, baseline, SKTextAlign.Center, font, shine);

            // The ribbon: a red band with notched ends and a gold rim.
            var top = 178f;
            var bottom = 228f;
            var left = 110f;
            var right = width - 110f;
            using var ribbon = new SKPath();
            ribbon.MoveTo(left - 34, top);
            ribbon.LineTo(right + 34, top);
            // The notch: the corners stick out 34 pixels but the middle just 14, which cuts each
            // end in by 20. On the right that is 544 at the corners and 524 at y = 203.
            ribbon.LineTo(right + 14, (top + bottom) / 2);
            ribbon.LineTo(right + 34, bottom);
            ribbon.LineTo(left - 34, bottom);
            ribbon.LineTo(left - 14, (top + bottom) / 2);
            ribbon.Close();
            using (var fill = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
                       [new SKColor(0xD2, 0x3A, 0x2A), new SKColor(0x8E, 0x1B, 0x12)], SKShaderTileMode.Clamp))
            using (var paint = new SKPaint { IsAntialias = true, Shader = fill })
                canvas.DrawPath(ribbon, paint);
            using (var rim = new SKPaint { IsAntialias = true, Color = Gold, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f })
                canvas.DrawPath(ribbon, rim);
            using var small = new SKFont(typeface, 28) { Subpixel = true };
            using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF1, 0xD0) };
            // Centre alignment works sideways only, so the baseline is put 10 pixels below the
            // ribbon's middle, at 213, to make 28-pixel text look centred in height.
            canvas.DrawText(subtitle, width / 2f, (top + bottom) / 2 + 10, SKTextAlign.Center, small, ink);
        });
    }

    /// <summary>A wide green button with the WeChat mark and a caption.</summary>
    public static Picture WeChatButton(SKTypeface typeface, string caption, int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        // For a height of 96 this is 44, a little more than half the body's height of 85. Skia
        // scales down radii that do not fit, so the ends come out as full half circles.
        var radius = height / 2f - 4;
        // The body ends 8 pixels above the bottom and the shade behind it 2 above, so the darker
        // green shows as a lower lip that gives the button depth.
        var body = new SKRect(3, 3, width - 3, height - 8);
        using (var shade = new SKPaint { IsAntialias = true, Color = WordArt.Darken(WeChatGreen, 0.5f) })
            canvas.DrawRoundRect(new SKRect(3, 8, width - 3, height - 2), radius, radius, shade);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   [WordArt.Lighten(WeChatGreen, 0.35f), WeChatGreen, WordArt.Darken(WeChatGreen, 0.12f)], [0, 0.5f, 1], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(body, radius, radius, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = SKColors.White.WithAlpha(150) })
            canvas.DrawRoundRect(SKRect.Inflate(body, -2, -2), radius - 2, radius - 2, rim);

        // The mark and caption are sized from the body's height, not its width. At 360 by 96 the
        // body is 85 high, so the mark is 61 pixels (61.2 cut to an integer) and starts at x =
        // 41.25, y = 15.
        var markSize = (int)(body.Height * 0.72f);
        var markLeft = body.Left + body.Height * 0.45f;
        var markTop = body.MidY - markSize / 2f;
        // Save and Restore keep the translation to the mark; without them the caption below would
        // be shifted as well.
        canvas.Save();
        canvas.Translate(markLeft, markTop);
        // The eyes take the button's own green, so they look like holes in the white bubbles.
        DrawMark(canvas, markSize, SKColors.White, WeChatGreen);
        canvas.Restore();

        using var font = new SKFont(typeface, body.Height * 0.42f) { Embolden = true, Subpixel = true };
        // Midpoint of the space left for the caption, from the mark's right side to 0.3 of the
        // body's height before the right end. At 360 by 96 that is between 102.25 and 331.5, so
        // about 216.9.
        var textCentre = (markLeft + markSize + body.Right - body.Height * 0.3f) / 2;
        // Text hangs on its baseline, so it is lowered from the middle by 0.15 of the height to
        // look centred beside the mark.
        var baseline = body.MidY + body.Height * 0.15f;
        using (var shadow = new SKPaint { IsAntialias = true, Color = WordArt.Darken(WeChatGreen, 0.6f).WithAlpha(170) })
            canvas.DrawText(caption, textCentre, baseline + 2, SKTextAlign.Center, font, shadow);
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawText(caption, textCentre, baseline, SKTextAlign.Center, font, ink);
    });

    /// <summary>Two overlapping speech bubbles with eyes; on a green tile when <paramref name="background"/> is set.</summary>
    public static Picture WeChatMark(int size, bool background) => WordArt.Paint(size, size, canvas =>
    {
        if (background)
        {
            using var tile = new SKPaint { IsAntialias = true, Color = WeChatGreen };
            canvas.DrawRoundRect(new SKRect(0, 0, size, size), size * 0.22f, size * 0.22f, tile);
            // The same margin on all four sides: at size 120 it is 16.8, which leaves 86.4, cut to
            // a mark of 86. The translation needs no Restore because nothing is drawn after the
            // mark.
            var inset = size * 0.14f;
            canvas.Translate(inset, inset);
            DrawMark(canvas, (int)(size - inset * 2), SKColors.White, WeChatGreen);
        }
        else
        {
            // Without the tile the colours swap, giving green bubbles with white eyes, and the
            // mark uses the full size.
            DrawMark(canvas, size, WeChatGreen, SKColors.White);
        }
    });

    /// <summary>
    /// Draws within a square of the given size at the current origin, with positions as fractions
    /// of size, so the mark scales as a whole. The eye colour also separates the two bubbles, so it
    /// should match the ground the mark stands on.
    /// </summary>
    static void DrawMark(SKCanvas canvas, int size, SKColor bubble, SKColor eyes)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = bubble };
        using var cut = new SKPaint { IsAntialias = true, Color = eyes };
        // The larger bubble, upper left, with its tail.
        var big = new SKRect(0, size * 0.04f, size * 0.7f, size * 0.6f);
        canvas.DrawOval(big, fill);
        using (var tail = new SKPath())
        {
            // The tail's upper corners lie inside the oval and share its paint, so the two merge
            // into one shape.
            tail.MoveTo(size * 0.14f, size * 0.48f);
            tail.LineTo(size * 0.08f, size * 0.64f);
            tail.LineTo(size * 0.28f, size * 0.55f);
            tail.Close();
            canvas.DrawPath(tail, fill);
        }
        canvas.DrawCircle(size * 0.24f, size * 0.27f, size * 0.05f, cut);
        canvas.DrawCircle(size * 0.46f, size * 0.27f, size * 0.05f, cut);
        // The smaller bubble, lower right, over the first with a rim of the eye colour.
        var smallRect = new SKRect(size * 0.38f, size * 0.4f, size, size * 0.86f);
        // Has to come between the two bubbles. It cuts a gap into the larger one, and the fill
        // that follows hides its inner half, leaving 0.0225 of size visible: about 1.9 pixels at
        // 86.
        using (var rim = new SKPaint { IsAntialias = true, Color = eyes, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.045f })
            canvas.DrawOval(smallRect, rim);
        canvas.DrawOval(smallRect, fill);
        using (var tail = new SKPath())
        {
            tail.MoveTo(size * 0.86f, size * 0.78f);
            tail.LineTo(size * 0.94f, size * 0.96f);
            tail.LineTo(size * 0.74f, size * 0.84f);
            tail.Close();
            canvas.DrawPath(tail, fill);
        }
        canvas.DrawCircle(size * 0.57f, size * 0.6f, size * 0.04f, cut);
        canvas.DrawCircle(size * 0.78f, size * 0.6f, size * 0.04f, cut);
    }

    /// <summary>A dark, gold-rimmed text field face, drawn nine-sliced.</summary>
    public static Picture Field(int width, int height, int border) => WordArt.Paint(width, height, canvas =>
    {
        // The inset of 1.5 leaves room for the rim: a 2-pixel stroke centred on this rectangle
        // covers 0.5 to 2.5 and is not clipped by the canvas.
        var rect = new SKRect(1.5f, 1.5f, width - 1.5f, height - 1.5f);
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0x0B, 0x1E, 0x14, 0xD0) })
            canvas.DrawRoundRect(rect, border * 0.8f, border * 0.8f, fill);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xC8, 0x9B, 0x3C) };
        canvas.DrawRoundRect(rect, border * 0.8f, border * 0.8f, rim);
    });

    /// <summary>A rounded bar with a lighter rim, drawn nine-sliced.</summary>
    public static Picture Bar(int width, int height, SKColor fill, SKColor rim) => WordArt.Paint(width, height, canvas =>
    {
        var rect = new SKRect(1, 1, width - 1, height - 1);
        // Half the height of the inset rectangle, so the ends are half circles: a height of 24
        // gives a rectangle 22 high and a radius of 11.
        var radius = height / 2f - 1;
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                   [WordArt.Lighten(fill, 0.25f), fill], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(rect, radius, radius, paint);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = rim };
        canvas.DrawRoundRect(rect, radius, radius, edge);
    });
}
