using SkiaSharp;

namespace Zaz.Engine.Desktop;

/// <summary>One run of text in one colour, as produced by the rich-text parser.</summary>
public readonly record struct ColouredRun(string Text, byte R, byte G, byte B, byte A);

/// <summary>
/// Measures and rasterises text with the shipped CJK font. Sizes are in canvas units; the pixel
/// scale turns them into window pixels so text stays sharp at any window size.
/// </summary>
public sealed class SkiaText : IDisposable
{
    private readonly SKTypeface _typeface;
    private readonly SKTypeface? _fallback;

    public SkiaText(string fontPath)
    {
        _typeface = File.Exists(fontPath)
            ? SKTypeface.FromFile(fontPath) ?? SKTypeface.Default
            : SKTypeface.Default;
        _fallback = SKFontManager.Default.MatchCharacter(0x1F600);
    }

    public float MeasureWidth(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        float widest = 0;
        foreach (var line in text.Split('\n'))
            widest = MathF.Max(widest, LineWidth([new ColouredRun(line, 0, 0, 0, 255)], size));
        return widest;
    }

    public float LineHeight(float size)
    {
        using var font = new SKFont(_typeface, size);
        var m = font.Metrics;
        return m.Descent - m.Ascent + m.Leading;
    }

    private float LineWidth(IReadOnlyList<ColouredRun> runs, float size)
    {
        float w = 0;
        foreach (var run in runs)
            foreach (var (piece, face) in SplitByFace(run.Text))
            {
                using var font = new SKFont(face, size);
                w += font.MeasureText(piece);
            }
        return w;
    }

    /// <summary>Splits text into pieces the main font can draw and pieces that need the fallback face.</summary>
    private IEnumerable<(string, SKTypeface)> SplitByFace(string text)
    {
        if (_fallback is null) { yield return (text, _typeface); yield break; }
        int start = 0;
        bool? mainFace = null;
        for (int i = 0; i < text.Length;)
        {
            int len = char.IsSurrogatePair(text, i) ? 2 : 1;
            int cp = len == 2 ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            bool main = _typeface.ContainsGlyph(cp) || !_fallback.ContainsGlyph(cp);
            if (mainFace is not null && main != mainFace)
            {
                yield return (text[start..i], mainFace.Value ? _typeface : _fallback);
                start = i;
            }
            mainFace = main;
            i += len;
        }
        if (start < text.Length) yield return (text[start..], mainFace != false ? _typeface : _fallback);
    }

    /// <summary>
    /// Draws lines of runs into a transparent RGBA picture of the given pixel size, aligned
    /// horizontally (0 left, 0.5 centre, 1 right) and vertically (0 bottom, 0.5 middle, 1 top).
    /// </summary>
    public byte[] Rasterise(IReadOnlyList<IReadOnlyList<ColouredRun>> lines, float pixelSize,
        int width, int height, float alignX, float alignY)
    {
        var info = new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var measureFont = new SKFont(_typeface, pixelSize);
            var metrics = measureFont.Metrics;
            float lineHeight = metrics.Descent - metrics.Ascent + metrics.Leading;
            float block = lineHeight * lines.Count;
            float top = (height - block) * (1 - alignY);
            using var paint = new SKPaint { IsAntialias = true };
            for (int l = 0; l < lines.Count; l++)
            {
                var runs = lines[l];
                float lineWidth = LineWidth(runs, pixelSize);
                float x = (width - lineWidth) * alignX;
                float baseline = top + l * lineHeight - metrics.Ascent;
                foreach (var run in runs)
                {
                    paint.Color = new SKColor(run.R, run.G, run.B, run.A);
                    foreach (var (piece, face) in SplitByFace(run.Text))
                    {
                        using var font = new SKFont(face, pixelSize) { Subpixel = true };
                        canvas.DrawText(piece, x, baseline, font, paint);
                        x += font.MeasureText(piece);
                    }
                }
            }
        }
        return bitmap.Bytes;
    }

    public void Dispose()
    {
        _typeface.Dispose();
        _fallback?.Dispose();
    }
}
