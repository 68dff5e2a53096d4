using System.Numerics;
using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>The look of the floating hint: a dark strip low on the screen with the message in it.</summary>
public static class FloatingHintTemplate
{
    public static Element Build()
    {
        var hint = UiKit.Node(null, "hint", new(0.5f, 0.3f), Vector2.Zero, new(480, 64));
        var background = UiKit.Paint(hint, "panel_dark", new Color(1, 1, 1, 0.92f));
        background.RaycastTarget = false;
        var content = UiKit.Label(hint, "content", "", 24, UiKit.Center, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter, Color.White);
        content.Element.Stretch(24, 8, 24, 8);
        content.Wrap = false;
        hint.AddComponent<FloatingHint>().content = content;
        return hint;
    }
}
