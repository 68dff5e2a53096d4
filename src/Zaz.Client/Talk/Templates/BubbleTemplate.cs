using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Talk.Templates;

/// <summary>
/// The speech bubbles "voiceleft" and "voiceright": a rounded bubble whose tail points down at the seat, its
/// pivot at the tail's tip. The left one opens to the right of the seat, the right one to the left.
/// </summary>
public static class BubbleTemplate
{
    public const string LeftSprite = "bubble_left";
    public const string RightSprite = "bubble_right";
    public const string IconSprite = "voice_icon";

    /// <summary>How far the tail reaches below the bubble's body.</summary>
    public const float Tail = 12;

    public static Element Build(string name, bool right)
    {
        var bubble = UiKit.Node(null, name, UiKit.Center, Vector2.Zero, SpeechBubble.VoiceSize, right ? UiKit.BottomRight : UiKit.BottomLeft);
        var back = UiKit.Paint(bubble, right ? RightSprite : LeftSprite);
        back.RaycastTarget = false;
        back.Enabled = false;

        // The text sits in the body, above the tail.
        var words = UiKit.Label(bubble, "Text", "", 17, UiKit.Center, new(0, Tail / 2), new(SpeechBubble.MaxTextWidth, 24), TextAnchor.MiddleLeft, UiKit.Ink);
        words.Element.SetActive(false);

        var icon = UiKit.Picture(bubble, "icon", IconSprite, UiKit.Center, new(0, Tail / 2), new(40, 26));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.Element.SetActive(false);

        bubble.AddComponent<SpeechBubble>();
        return bubble;
    }
}
