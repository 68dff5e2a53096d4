namespace Zaz.Engine;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own element to what its content asks for (its layout group, text or image).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void ApplyLayout()
    {
        var size = Element.Size;
        var wanted = new Vector2(Fit(HorizontalFit, 0, size.X), Fit(VerticalFit, 1, size.Y));
        if (wanted != size) Element.Size = wanted;
    }

    float Fit(FitMode mode, int axis, float current) => mode switch
    {
        FitMode.MinSize => LayoutUtility.GetMinSize(Element, axis),
        FitMode.PreferredSize => LayoutUtility.GetPreferredSize(Element, axis),
        _ => current,
    };
}
