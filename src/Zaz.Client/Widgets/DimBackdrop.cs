using Zaz.Engine;

namespace Zaz.Client.Widgets;

/// <summary>A dimming backdrop: its image fades from clear to black at <see cref="To"/>/255 over 0.3 s.</summary>
public sealed class DimBackdrop : Behaviour
{
    public const float FadeTime = 0.3f;

    /// <summary>Final darkness, 0..255.</summary>
    public int To = 170;

    public Image? img;

    protected override void Awake()
    {
        img = Element.GetComponent<Image>();
        Value(0);
    }

    protected override void Start() =>
        Tween.ValueTo(Element, 0, Math.Clamp(To, 0, 255), FadeTime, Ease.Linear).OnUpdate(Element, nameof(Value));

    public void Value(float value)
    {
        if (img != null) img.Color = new Color(0, 0, 0, (int)MathF.Round(value) / 255f);
    }
}
