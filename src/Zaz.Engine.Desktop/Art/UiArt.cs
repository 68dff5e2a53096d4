using SkiaSharp;

namespace Zaz.Engine.Desktop.Art;

/// <summary>Shapes of the interface drawn at start-up: the felt, panels, the blank profile picture, tags.</summary>
public static class UiArt
{
    /// <summary>The table's felt: a deep green with a lighter centre and a faint weave.</summary>
    public static Picture Felt(int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        using var gradient = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height * 0.45f), Math.Max(width, height) * 0.7f,
            [new SKColor(0x2F, 0x8F, 0x5F), new SKColor(0x17, 0x5A, 0x3A), new SKColor(0x0E, 0x3B, 0x27)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        using (var fill = new SKPaint { Shader = gradient })
            canvas.DrawRect(0, 0, width, height, fill);
        using var weave = new SKPaint { Color = SKColors.White.WithAlpha(10), StrokeWidth = 1 };
        for (var x = 0; x < width; x += 4) canvas.DrawLine(x, 0, x, height, weave);
        for (var y = 0; y < height; y += 4) canvas.DrawLine(0, y, width, y, weave);
    });

    /// <summary>
    /// The lobby's backdrop: warm dusk colours with soft lantern glows, laid out on <paramref name="width"/> ×
    /// <paramref name="height"/> and painted at <paramref name="scale"/> of that: it holds nothing sharp, so a
    /// smaller picture stretched over the screen looks the same and holds a fraction of the texture memory.
    /// </summary>
    public static Picture Dusk(int width, int height, float scale = 1) => WordArt.Paint((int)MathF.Round(width * scale), (int)MathF.Round(height * scale), canvas =>
    {
        canvas.Scale(scale);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                   [new SKColor(0x3A, 0x12, 0x2E), new SKColor(0x8C, 0x2B, 0x2B), new SKColor(0xD9, 0x8A, 0x3D)], [0, 0.55f, 1], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = gradient })
            canvas.DrawRect(0, 0, width, height, fill);
        var rng = new Random(7);
        for (var i = 0; i < 14; i++)
        {
            var x = (float)rng.NextDouble() * width;
            var y = (float)rng.NextDouble() * height * 0.6f;
            var r = 6 + (float)rng.NextDouble() * 18;
            using var glow = SKShader.CreateRadialGradient(new SKPoint(x, y), r * 3,
                [new SKColor(0xFF, 0xD2, 0x7A, 150), new SKColor(0xFF, 0x8A, 0x3D, 0)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = glow };
            canvas.DrawCircle(x, y, r * 3, paint);
        }
    });

    /// <summary>A rounded panel meant to be drawn nine-sliced (corners of <paramref name="border"/> pixels).</summary>
    public static Picture Panel(int size, int border, SKColor fill, SKColor rim) => WordArt.Paint(size, size, canvas =>
    {
        var rect = new SKRect(2, 2, size - 2, size - 2);
        var radius = border * 0.7f;
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(90) })
            canvas.DrawRoundRect(new SKRect(2, 5, size - 2, size - 1), radius, radius, shadow);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size),
                   [WordArt.Lighten(fill, 0.12f), fill], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(rect, radius, radius, paint);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = rim };
        canvas.DrawRoundRect(SKRect.Inflate(rect, -3, -3), radius - 2, radius - 2, edge);
    });

    /// <summary>The blank profile picture: a head-and-shoulders silhouette on grey.</summary>
    public static Picture HeadNull(int size) => WordArt.Paint(size, size, canvas =>
    {
        using (var back = new SKPaint { IsAntialias = true, Color = new SKColor(0xB0, 0xB8, 0xC0) })
            canvas.DrawRoundRect(new SKRect(0, 0, size, size), size * 0.12f, size * 0.12f, back);
        using var figure = new SKPaint { IsAntialias = true, Color = new SKColor(0xEE, 0xF1, 0xF4) };
        canvas.DrawCircle(size / 2f, size * 0.38f, size * 0.2f, figure);
        canvas.DrawOval(new SKRect(size * 0.18f, size * 0.64f, size * 0.82f, size * 1.15f), figure);
    });

    /// <summary>A small coloured tag with a word, e.g. a seat's presence.</summary>
    public static Picture Tag(SKTypeface typeface, string text, SKColor colour, int height)
    {
        using var font = new SKFont(typeface, height * 0.62f) { Embolden = true };
        var width = (int)MathF.Ceiling(font.MeasureText(text) + height * 0.8f);
        return WordArt.Paint(Math.Max(width, height), height, canvas =>
        {
            using (var fill = new SKPaint { IsAntialias = true, Color = colour })
                canvas.DrawRoundRect(new SKRect(0, 0, Math.Max(width, height), height), height / 2f, height / 2f, fill);
            using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawText(text, Math.Max(width, height) / 2f, height / 2f + height * 0.22f, SKTextAlign.Center, font, ink);
        });
    }

    /// <summary>The discard line: a dashed band, dim when off and glowing when a card above it would be played.</summary>
    public static Picture DiscardLine(int width, int height, bool on) => WordArt.Paint(width, height, canvas =>
    {
        var colour = on ? new SKColor(0xFF, 0xD5, 0x4F) : new SKColor(0xFF, 0xFF, 0xFF, 0x70);
        using var glow = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
            [colour.WithAlpha(0), colour.WithAlpha((byte)(on ? 110 : 40)), colour.WithAlpha(0)], SKShaderTileMode.Clamp);
        using (var band = new SKPaint { Shader = glow })
            canvas.DrawRect(0, 0, width, height, band);
        using var dash = new SKPaint { IsAntialias = true, Color = colour, StrokeWidth = 3, PathEffect = SKPathEffect.CreateDash([18, 12], 0) };
        canvas.DrawLine(0, height / 2f, width, height / 2f, dash);
    });
}
