namespace Zaz.Engine;

/// <summary>Font metrics for layout, in canvas units for a font size in canvas units.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float size);
    float LineHeight(float size);
}
