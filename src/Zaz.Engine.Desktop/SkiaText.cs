using SkiaSharp;

namespace Zaz.Engine.Desktop;

/// <summary>One run of text in one colour, as produced by the rich-text parser.</summary>
public readonly record struct ColouredRun(string Text, byte R, byte G, byte B, byte A);

/// <summary>
/// Measures and rasterises text with the shipped CJK font. Sizes are in canvas units; the pixel
/// scale turns them into window pixels so text stays sharp at any window size. A character the
/// shipped font lacks (an emoji, a rare letter in a nickname) is drawn with whichever system font
/// has it. Not thread-safe: used from the main thread only.
/// </summary>
public sealed class SkiaText : IDisposable
{
    private readonly SKTypeface _typeface;
    private readonly Dictionary<int, SKTypeface?> _fallbacks = new();
    private readonly Dictionary<(SKTypeface, float), SKFont> _fonts = new();

    public SkiaText(string fontPath)
    {
        _typeface = File.Exists(fontPath)
            ? SKTypeface.FromFile(fontPath) ?? SKTypeface.Default
            : SKTypeface.Default;
        HasShippedFont = File.Exists(fontPath) && _typeface != SKTypeface.Default;
    }

    /// <summary>False when the font file was missing or unreadable and the system default is used.</summary>
    public bool HasShippedFont { get; }

    public string FamilyName => _typeface.FamilyName;

    /// <summary>The font, read once: the generated pictures draw their words in it too.</summary>
    public SKTypeface Typeface => _typeface;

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
        var m = Font(_typeface, size).Metrics;
        return m.Descent - m.Ascent + m.Leading;
    }

    public float LineWidth(IReadOnlyList<ColouredRun> runs, float size)
    {
        float w = 0;
        foreach (var run in runs)
            foreach (var (piece, face) in SplitByFace(run.Text))
                w += Font(face, size).MeasureText(piece);
        return w;
    }

    private SKFont Font(SKTypeface face, float size)
    {
        size = MathF.Max(0.1f, size);
        if (!_fonts.TryGetValue((face, size), out var font))
        {
            // Sizes change with the window; an unbounded set would keep every one ever used.
            if (_fonts.Count > 256) ClearFonts();
            // Unhinted, linear metrics: widths scale exactly with the size, so layout in canvas units matches the pixels.
            font = new SKFont(face, size) { Subpixel = true, LinearMetrics = true, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias };
            _fonts[(face, size)] = font;
        }
        return font;
    }

    private void ClearFonts()
    {
        foreach (var f in _fonts.Values) f.Dispose();
        _fonts.Clear();
    }

    /// <summary>Characters the shipped font lacks whose fallback face is remembered.</summary>
    public const int MaxFallbacks = 1024;

    /// <summary>Characters the shipped font lacks whose fallback face is remembered now.</summary>
    public int FallbackCount => _fallbacks.Count;

    private void ClearFallbacks()
    {
        // The sized fonts hold the faces; the faces themselves are the font manager's, found again when asked.
        ClearFonts();
        _fallbacks.Clear();
    }

    private SKTypeface FaceFor(int codepoint)
    {
        if (codepoint < 0x20 || _typeface.ContainsGlyph(codepoint)) return _typeface;
        if (!_fallbacks.TryGetValue(codepoint, out var face))
        {
            // Chat lines come from other players: a stream of rare characters must not grow the table for ever.
            if (_fallbacks.Count >= MaxFallbacks) ClearFallbacks();
            face = SKFontManager.Default.MatchCharacter(codepoint);
            if (face != null && !face.ContainsGlyph(codepoint)) face = null;
            _fallbacks[codepoint] = face;
        }
        // No font has it: the main font's missing-glyph box at least shows something is there.
        return face ?? _typeface;
    }

    /// <summary>Splits text into pieces each drawn with one face.</summary>
    private IEnumerable<(string, SKTypeface)> SplitByFace(string text)
    {
        int start = 0;
        SKTypeface? current = null;
        for (int i = 0; i < text.Length;)
        {
            int len = char.IsSurrogatePair(text, i) ? 2 : 1;
            int cp = len == 2 ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            var face = FaceFor(cp);
            if (current != null && face != current)
            {
                yield return (text[start..i], current);
                start = i;
            }
            current = face;
            i += len;
        }
        if (current != null && start < text.Length) yield return (text[start..], current);
    }

    /// <summary>
    /// Draws lines of runs into a transparent RGBA picture of the given pixel size, aligned
    /// horizontally (0 left, 0.5 centre, 1 right) and vertically (0 bottom, 0.5 middle, 1 top).
    /// </summary>
    public byte[] Rasterise(IReadOnlyList<IReadOnlyList<ColouredRun>> lines, float pixelSize,
        int width, int height, float alignX, float alignY) =>
        Rasterise(lines, pixelSize, LineHeight(pixelSize), width, height, alignX, alignY, premultiplied: false);

    /// <summary>
    /// As above with an explicit line pitch in pixels; premultiplied output suits bilinear filtering
    /// without dark fringes.
    /// </summary>
    public byte[] Rasterise(IReadOnlyList<IReadOnlyList<ColouredRun>> lines, float pixelSize, float lineHeight,
        int width, int height, float alignX, float alignY, bool premultiplied)
    {
        var info = new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888,
            premultiplied ? SKAlphaType.Premul : SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var metrics = Font(_typeface, pixelSize).Metrics;
            float natural = metrics.Descent - metrics.Ascent + metrics.Leading;
            float block = lineHeight * (lines.Count - 1) + natural;
            float top = (info.Height - block) * (1 - alignY);
            using var paint = new SKPaint { IsAntialias = true };
            for (int l = 0; l < lines.Count; l++)
            {
                var runs = lines[l];
                float x = (info.Width - LineWidth(runs, pixelSize)) * alignX;
                float baseline = top + l * lineHeight - metrics.Ascent;
                foreach (var run in runs)
                {
                    paint.Color = new SKColor(run.R, run.G, run.B, run.A);
                    foreach (var (piece, face) in SplitByFace(run.Text))
                    {
                        var font = Font(face, pixelSize);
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
        ClearFonts();
        foreach (var f in _fallbacks.Values.Distinct()) f?.Dispose();
        _fallbacks.Clear();
        if (_typeface != SKTypeface.Default) _typeface.Dispose();
    }
}
