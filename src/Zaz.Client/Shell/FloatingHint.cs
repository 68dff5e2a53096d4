using System.Collections;
using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>The floating message: its text, its lifetime and whether a press anywhere closes it.</summary>
public sealed class FloatingHint : Behaviour
{
    const float Padding = 48f;
    const float MaxWidth = 880f;
    const float MinHeight = 64f;
    const float VerticalPadding = 24f;

    /// <summary>The message.</summary>
    public Text? content;

    /// <summary>The hint closes at the next press anywhere on the screen.</summary>
    public bool ClickToDestroy = true;

    int shownFrame;

    /// <summary>Sets the text and starts the lifetime; a null lifetime lasts until the hint is replaced or dismissed.</summary>
    public void Show(string text, bool clickToDestroy, float? lifetime)
    {
        if (content != null)
        {
            content.Content = text;
            // The panel follows the text, up to most of the screen's width; a longer text wraps and the panel
            // grows taller to hold its lines.
            var wide = content.PreferredWidth + Padding > MaxWidth;
            var width = wide ? MaxWidth : content.PreferredWidth + Padding;
            Element.Size = new System.Numerics.Vector2(width, Element.Size.Y);
            content.Wrap = wide;
            if (wide) Element.Size = new System.Numerics.Vector2(width, MathF.Max(MinHeight, content.PreferredHeight + VerticalPadding));
        }
        ClickToDestroy = clickToDestroy;
        shownFrame = Stage?.Time.FrameCount ?? 0;
        StopAllCoroutines();
        if (lifetime is { } seconds) StartCoroutine(Lifetime(seconds));
    }

    IEnumerator Lifetime(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Element.Destroy();
    }

    protected override void Update()
    {
        var stage = Stage;
        // The press that made the hint (in the frame it appeared) does not close it.
        if (ClickToDestroy && stage != null && stage.Time.FrameCount > shownFrame && stage.Input.GetMouseButtonDown(0))
            Element.Destroy();
    }

    protected override void OnDestroy()
    {
        Element.GetComponentInParent<WindowFactory>()?.Forget(Element);
    }
}
