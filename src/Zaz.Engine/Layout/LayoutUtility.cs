namespace Zaz.Engine;

/// <summary>
/// The sizes an element asks a layout for. A <see cref="LayoutElement"/>'s own values win; otherwise the largest
/// answer of its content: a layout group (from its children), a text (its unwrapped width and wrapped height),
/// an image (its sprite's size).
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(Element e, int axis) => Get(e, axis, Kind.Min);
    public static float GetPreferredSize(Element e, int axis) => MathF.Max(GetMinSize(e, axis), Get(e, axis, Kind.Preferred));
    public static float GetFlexibleSize(Element e, int axis) => Get(e, axis, Kind.Flexible);

    public static float GetPreferredWidth(Element e) => GetPreferredSize(e, 0);
    public static float GetPreferredHeight(Element e) => GetPreferredSize(e, 1);

    /// <summary>Whether a layout group places this element (shown, and not marked to be ignored).</summary>
    public static bool TakesPart(Element e)
    {
        if (e.IsDestroyed || !e.ActiveSelf) return false;
        var le = e.GetComponent<LayoutElement>();
        return le is not { Enabled: true, IgnoreLayout: true };
    }

    enum Kind { Min, Preferred, Flexible }

    static float Get(Element e, int axis, Kind kind)
    {
        var components = e.Components;
        // An explicit value on a layout element decides.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutElement { Enabled: true } le)
            {
                float v = Pick(le, axis, kind);
                if (v >= 0) return v;
            }
        float best = kind == Kind.Flexible ? 0 : 0;
        for (int i = 0; i < components.Count; i++)
        {
            float v = components[i] switch
            {
                LayoutElement => -1,
                ILayoutSource { } source when components[i] is not Behaviour { Enabled: false } => Pick(source, axis, kind),
                Text { Enabled: true } text when kind == Kind.Preferred => axis == 0 ? text.PreferredWidth : text.PreferredHeight,
                Image { Enabled: true, Sprite: { } sprite, Type: ImageType.Simple or ImageType.Filled } when kind == Kind.Preferred =>
                    axis == 0 ? sprite.Width : sprite.Height,
                _ => -1,
            };
            if (v > best) best = v;
        }
        return best;
    }

    static float Pick(ILayoutSource s, int axis, Kind kind) => (axis, kind) switch
    {
        (0, Kind.Min) => s.MinWidth,
        (0, Kind.Preferred) => s.PreferredWidth,
        (0, _) => s.FlexibleWidth,
        (_, Kind.Min) => s.MinHeight,
        (_, Kind.Preferred) => s.PreferredHeight,
        _ => s.FlexibleHeight,
    };

    /// <summary>Places a child by its top-left corner inside its parent's rectangle (x right, y down from the top), sized.</summary>
    internal static void Place(Element child, float x, float yFromTop, float width, float height)
    {
        var pivot = child.Pivot;
        child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        child.SizeDelta = new Vector2(width, height);
        child.AnchoredPosition = new Vector2(x + width * pivot.X, -(yFromTop + height * (1 - pivot.Y)));
    }
}
