namespace Zaz.Engine;

/// <summary>Deterministic metrics for headless runs: an ASCII character is half the size wide, any other a full size.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(string text, float size)
    {
        float units = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            units += c < 128 ? 0.5f : 1f;
        }
        return units * size;
    }

    public float LineHeight(float size) => size * 1.2f;
}
