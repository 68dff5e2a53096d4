namespace Zaz.Engine;

/// <summary>Overrides the sizes a layout group reads for this element; -1 leaves a value to the content.</summary>
public sealed class LayoutElement : Behaviour, ILayoutSource
{
    /// <summary>Layout groups leave this element where it is.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}
