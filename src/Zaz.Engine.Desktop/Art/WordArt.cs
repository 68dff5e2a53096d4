/*
 * Draws words, buttons, seals and multiplier discs, and holds the drawing helpers that the other
 * art classes build on. Word and Seal measure their text first and derive the picture's size from
 * it, while Button and Multiplier fit the text into a size the caller gives. Each passes a drawing
 * delegate to Paint, which runs it at once on a transparent bitmap and returns the pixels as a
 * Picture. Lighten and Darken supply the shades for gradients and shadows. Nothing is kept between
 * calls.
 */
using SkiaSharp;

namespace Zaz.Engine.Desktop.Art;

/// <summary>
/// Text-based pictures drawn from the shipped font at start-up: announcement words, caption buttons, pattern
/// seals, multiplier badges. Each is sized to its text so templates can lay them out by their natural size.
/// </summary>
public static class WordArt
{
    /// <summary>A bold word with a dark outline and a soft shadow, for announcements over a seat.</summary>
    public static Picture Word(SKTypeface typeface, string text, float size, SKColor fill, SKColor outline)
    {
        // The font serves both for measuring and inside the delegate. Disposing it at the end of
        // the method works only because Paint runs the delegate before returning.
        using var font = new SKFont(typeface, size) { Embolden = true, Subpixel = true };
        // The extra half size leaves a quarter on each side for the outline, which reaches 0.06
        // beyond the letters, and for the shadow, which is shifted right and blurred.
        var width = (int)MathF.Ceiling(font.MeasureText(text) + size * 0.5f);
        var height = (int)MathF.Ceiling(size * 1.35f);
        return Paint(width, height, canvas =>
        {
            // The baseline is set below the middle so that the letters look centred. At size 96
            // the height is 130 and the baseline 65 + 34.56 = 99.56.
            var baseline = height / 2f + size * 0.36f;
            using var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.06f) };
            canvas.DrawText(text, width / 2f + size * 0.04f, baseline + size * 0.06f, SKTextAlign.Center, font, shadow);
            // The outline must precede the body, which then covers the inner half of the stroke.
            // At size 96 the stroke is 11.52 wide and about 5.76 stays visible around the letters.
            using var stroke = new SKPaint { IsAntialias = true, Color = outline, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.12f, StrokeJoin = SKStrokeJoin.Round };
            canvas.DrawText(text, width / 2f, baseline, SKTextAlign.Center, font, stroke);
            // The gradient is tied to the letters, not the picture: lightest 0.8 of the size above
            // the baseline, plain fill colour at the baseline and below.
            using var gradient = SKShader.CreateLinearGradient(new SKPoint(0, baseline - size * 0.8f), new SKPoint(0, baseline),
                [Lighten(fill, 0.45f), fill], SKShaderTileMode.Clamp);
            using var body = new SKPaint { IsAntialias = true, Shader = gradient };
            canvas.DrawText(text, width / 2f, baseline, SKTextAlign.Center, font, body);
        });
    }

    /// <summary>A rounded button face with a caption; the top half catches a little light.</summary>
    public static Picture Button(SKTypeface typeface, string caption, int width, int height, SKColor colour, SKColor textColour)
    {
        return Paint(width, height, canvas =>
        {
            var radius = height * 0.32f;
            // The face ends 4 pixels above the bottom and the shade 1 pixel above it, so a dark
            // 3-pixel lip shows under the button.
            var body = new SKRect(2, 2, width - 2, height - 4);
            using (var shade = new SKPaint { IsAntialias = true, Color = Darken(colour, 0.45f) })
                canvas.DrawRoundRect(new SKRect(2, 5, width - 2, height - 1), radius, radius, shade);
            using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                       [Lighten(colour, 0.35f), colour, Darken(colour, 0.15f)], [0, 0.55f, 1], SKShaderTileMode.Clamp))
            using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
                canvas.DrawRoundRect(body, radius, radius, fill);
            using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Lighten(colour, 0.55f).WithAlpha(200) })
                canvas.DrawRoundRect(body, radius, radius, rim);
            // An empty caption gives a blank button. The return leaves only the delegate, so Paint
            // still produces the picture.
            if (caption.Length == 0) return;
            // Takes the smaller of half the height and an equal share of the width per character,
            // counting a character as wide as the font size. For 160 × 60, two characters get 30,
            // while six get (160 - 36) / 6 = 20.7. The width must exceed 0.6 of the height, or the
            // size is not positive.
            var size = Math.Min(height * 0.5f, (width - height * 0.6f) / Math.Max(1, caption.Length));
            using var font = new SKFont(typeface, size) { Embolden = true, Subpixel = true };
            using var ink = new SKPaint { IsAntialias = true, Color = textColour };
            using var shadow = new SKPaint { IsAntialias = true, Color = Darken(colour, 0.6f).WithAlpha(170) };
            var baseline = body.MidY + size * 0.36f;
            canvas.DrawText(caption, width / 2f, baseline + 2, SKTextAlign.Center, font, shadow);
            canvas.DrawText(caption, width / 2f, baseline, SKTextAlign.Center, font, ink);
        });
    }

    /// <summary>A red seal with white characters, for a winning pattern.</summary>
    public static Picture Seal(SKTypeface typeface, string text, float size)
    {
        using var font = new SKFont(typeface, size) { Embolden = true, Subpixel = true };
        // The padding is wider than in Word because the gold rim runs inside the seal and must not
        // touch the text.
        var width = (int)MathF.Ceiling(font.MeasureText(text) + size * 0.9f);
        var height = (int)MathF.Ceiling(size * 1.5f);
        return Paint(width, height, canvas =>
        {
            var rect = new SKRect(2, 2, width - 2, height - 2);
            using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xB7, 0x1C, 0x1C) })
                canvas.DrawRoundRect(rect, size * 0.25f, size * 0.25f, fill);
            using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(0xFF, 0xD7, 0x70) })
                canvas.DrawRoundRect(SKRect.Inflate(rect, -3, -3), size * 0.2f, size * 0.2f, rim);
            using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawText(text, width / 2f, height / 2f + size * 0.36f, SKTextAlign.Center, font, ink);
        });
    }

    /// <summary>A small gold disc with "×n", placed on a pattern seal when the pattern counts more than once.</summary>
    public static Picture Multiplier(SKTypeface typeface, int n, int diameter)
    {
        return Paint(diameter, diameter, canvas =>
        {
            var r = diameter / 2f;
            using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xC1, 0x07) })
                canvas.DrawCircle(r, r, r - 1, fill);
            using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0x8D, 0x5A, 0x00) })
                canvas.DrawCircle(r, r, r - 2, rim);
            // The font size depends only on the diameter, so a number with more digits takes up
            // more of the disc and is not shrunk to fit.
            var text = "×" + n;
            using var font = new SKFont(typeface, diameter * 0.5f) { Embolden = true };
            using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x5D, 0x2E, 0x00) };
            canvas.DrawText(text, r, r + diameter * 0.18f, SKTextAlign.Center, font, ink);
        });
    }

    /// <summary>
    /// Common last step of the painters: runs the delegate once, synchronously, and returns width ×
    /// height × 4 bytes in red, green, blue, alpha order. Both sizes must be positive.
    /// </summary>
    internal static Picture Paint(int width, int height, Action<SKCanvas> draw)
    {
        // Unpremul means the colour values are stored without being multiplied by alpha, so
        // whatever blends these pixels has to treat them as straight alpha.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using var canvas = new SKCanvas(bitmap);
        // Pixels the delegate leaves untouched stay transparent, which gives the pictures their
        // rounded corners and open centres.
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        // Bytes copies the pixels into a managed array, so the Picture outlives the bitmap
        // disposed here.
        return new Picture(width, height, bitmap.Bytes);
    }

    /// <summary>
    /// Moves each channel the given part of the way to 255, dropping fractions, and keeps alpha.
    /// With 0.1, a channel of 11 becomes 11 + 24.4, stored as 35. The amount has to lie between 0
    /// and 1 for the result to fit a byte.
    /// </summary>
    internal static SKColor Lighten(SKColor c, float amount) => new(
        (byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);

    /// <summary>
    /// Scales each channel towards black and keeps alpha, under the same 0 to 1 limit. With 0.5, a
    /// channel of 62 becomes 31.
    /// </summary>
    internal static SKColor Darken(SKColor c, float amount) => new(
        (byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);
}
