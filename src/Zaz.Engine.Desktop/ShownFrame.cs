namespace Zaz.Engine.Desktop;

/// <summary>
/// What the window shows now, to tell whether a new frame would look any different. A draw item holds its
/// text by reference, so a text's lines (a new list whenever its content or wrap changes), size, spacing and
/// alignment are kept beside it.
/// </summary>
public sealed class ShownFrame
{
    readonly record struct TextState(IReadOnlyList<TextLine> Lines, int FontSize, float LineHeight, TextAnchor Alignment, float Width, float Height)
    {
        public static TextState Of(Text text) =>
            new(text.Lines, text.FontSize, text.LineHeight, text.Alignment, text.Element.Width, text.Element.Height);
    }

    readonly List<DrawItem> items = new();
    readonly List<TextState> texts = new();
    int width = -1, height = -1;

    /// <summary>True when <paramref name="list"/> at this window size draws what is shown already.</summary>
    public bool Matches(DrawList list, int screenWidth, int screenHeight)
    {
        if (screenWidth != width || screenHeight != height || list.Items.Count != items.Count) return false;
        int text = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = list.Items[i];
            if (!item.Equals(items[i])) return false;
            if (item.Text is { } t && (text >= texts.Count || !TextState.Of(t).Equals(texts[text++]))) return false;
        }
        return true;
    }

    /// <summary>Remembers <paramref name="list"/> as shown.</summary>
    public void Take(DrawList list, int screenWidth, int screenHeight)
    {
        items.Clear();
        texts.Clear();
        items.AddRange(list.Items);
        foreach (var item in list.Items)
            if (item.Text is { } t) texts.Add(TextState.Of(t));
        width = screenWidth;
        height = screenHeight;
    }

    /// <summary>Forgets what is shown, so the next frame is drawn whatever it holds.</summary>
    public void Clear() => width = height = -1;
}
