namespace Zaz.Engine.Desktop;

/// <summary>
/// Layout metrics from the same font and fallbacks the renderer draws with, so wrapped lines and
/// preferred widths match the pixels. Layout measures word by word; answers are remembered.
/// </summary>
public sealed class SkiaTextMeasurer(SkiaText text) : ITextMeasurer
{
    const int MaxRemembered = 20000;
    readonly Dictionary<(string, float), float> widths = new();
    readonly Dictionary<float, float> lineHeights = new();

    public SkiaText Text { get; } = text;

    public float MeasureWidth(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        if (widths.TryGetValue((text, size), out var w)) return w;
        if (widths.Count >= MaxRemembered) widths.Clear();
        w = Text.MeasureWidth(text, size);
        widths[(text, size)] = w;
        return w;
    }

    public float LineHeight(float size)
    {
        if (lineHeights.TryGetValue(size, out var h)) return h;
        h = Text.LineHeight(size);
        if (lineHeights.Count < 256) lineHeights[size] = h;
        return h;
    }
}
