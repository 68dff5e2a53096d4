using System.Collections;
using System.Numerics;
using Zaz.Client.Talk;
using Zaz.Engine;

namespace Zaz.Client.Widgets;

/// <summary>
/// A name that scrolls when it does not fit. The element is a clipping area with the text as child 0: a name
/// too wide slides to show its end, waits, slides back, waits, and so on while it is shown.
/// </summary>
public sealed class ScrollingName : Behaviour
{
    public const float Speed = 20f;
    public const float Pause = 2f;
    public const float FirstPause = 1f;

    /// <summary>Set by the owner before the element is shown.</summary>
    public string nickname = "";

    /// <summary>When above 0, a name too wide first shrinks down to this size; only what still does not fit scrolls.</summary>
    public int SmallestSize;

    /// <summary>The text's size as the template drew it, which every showing starts from.</summary>
    int fullSize;

    /// <summary>The text child and the clipping area itself, taken each time the element is shown.</summary>
    public Element? textArea;
    public Element? maskrect;

    /// <summary>The two x positions the text scrolls between.</summary>
    public float left;
    public float right;

    Text? text;

    protected override void OnEnable()
    {
        maskrect = Element;
        textArea = Element.GetChild(0);
        text = textArea?.GetComponent<Text>();
        if (textArea == null || text == null)
        {
            Log.Warn($"{Element.Path}: a name needs a text as its first child");
            return;
        }
        Tween.Stop(Element);
        // Emoji pictures of an earlier showing.
        foreach (var child in textArea.Children.ToArray()) child.Destroy();
        StartCoroutine(Showing(textArea, text));
    }

    protected override void OnDisable()
    {
        if (Element.Alive) Tween.Stop(Element);
    }

    IEnumerator Showing(Element textElement, Text label)
    {
        yield return WaitForEndOfFrame.Instance;
        label.Wrap = false;
        // The text stands where its alignment puts it (x counted from the area's left edge, middle or right edge),
        // which is what a name that fits and the two scroll ends below assume, however the template anchored it.
        // Set before the emoji are laid over it, so their places hold when the text takes its width.
        var h = label.Alignment.Horizontal();
        var size = textElement.Size;
        textElement.AnchorMin = new Vector2(h, textElement.AnchorMin.Y);
        textElement.AnchorMax = new Vector2(h, textElement.AnchorMax.Y);
        textElement.Pivot = new Vector2(h, textElement.Pivot.Y);
        textElement.Size = size;
        FitSize(label);
        EmojiText.SetName(label, nickname ?? "");
        yield return WaitForEndOfFrame.Instance;
        // The text is as wide as its content, so its width can be held against the area's.
        textElement.Size = new Vector2(label.PreferredWidth, textElement.Size.Y);
        var clip = Element.GetComponent<ClipMask>() ?? Element.AddComponent<RectMask>();
        clip.Enabled = true;
        textElement.AnchoredPosition = new Vector2(-1, 0);
        yield return new WaitForSeconds(FirstPause);

        float d = Element.Width - textElement.Width;
        if (d >= 0) yield break;
        switch (label.Alignment.Horizontal())
        {
            case 0.5f: Move(d * 0.5f, -d * 0.5f); break;
            case 0f: Move(0, d); break;
            case 1f: Move(-d, 0); break;
        }
    }

    void FitSize(Text label)
    {
        if (fullSize == 0) fullSize = label.FontSize;
        label.FontSize = fullSize;
        if (SmallestSize <= 0) return;
        label.Content = nickname ?? "";
        while (label.FontSize > SmallestSize && label.PreferredWidth > Element.Width) label.FontSize--;
    }

    public void Move(float left, float right)
    {
        this.left = left;
        this.right = right;
        Slide(left, 0, nameof(LeftLanding));
    }

    public void LeftLanding() => Slide(right, Pause, nameof(RightLanding));

    public void RightLanding() => Slide(left, Pause, nameof(LeftLanding));

    void Slide(float to, float delay, string landing)
    {
        if (!Element.IsAlive(textArea)) return;
        float from = textArea.AnchoredPosition.X;
        Tween.ValueTo(Element, from, to, MathF.Abs(to - from) / Speed, Ease.Linear)
            .SetDelay(delay)
            .OnUpdate(Element, nameof(ValueUpdate))
            .OnComplete(Element, landing);
    }

    public void ValueUpdate(float x)
    {
        if (Element.IsAlive(textArea)) textArea.AnchoredPosition = new Vector2(x, textArea.AnchoredPosition.Y);
    }
}
