namespace Zaz.Engine;

/// <summary>
/// A text drawn in the element's rectangle, with coloured runs from &lt;color&gt; tags, wrapped to the
/// rectangle's width. Layout uses the stage's <see cref="ITextMeasurer"/>.
/// </summary>
public sealed class Text : Graphic
{
    string content = "";
    bool richText = true;
    List<TextRun>? runs;
    List<TextLine>? lines;
    (float Width, int Size, bool Wrap, ITextMeasurer? Measurer) linesKey;
    float preferredWidth = -1;
    (int Size, ITextMeasurer? Measurer) preferredWidthKey;

    public string Content
    {
        get => content;
        set
        {
            value ??= "";
            if (value == content) return;
            content = value;
            runs = null;
            lines = null;
            preferredWidth = -1;
        }
    }

    public int FontSize { get; set; } = 14;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool RichText
    {
        get => richText;
        set
        {
            if (value == richText) return;
            richText = value;
            runs = null;
            lines = null;
            preferredWidth = -1;
        }
    }

    /// <summary>Breaks lines at the rectangle's width (otherwise only at line feeds).</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1;

    public Text() => RaycastTarget = false;

    /// <summary>The coloured runs of <see cref="Content"/>, line feeds included.</summary>
    public IReadOnlyList<TextRun> Runs => runs ??= Zaz.Engine.RichText.Parse(content, richText);

    /// <summary>The text as shown, without tags.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    ITextMeasurer Measurer => Stage?.TextMeasurer ?? HeadlessTextMeasurer.Instance;

    /// <summary>The lines as drawn in the current rectangle.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            var key = (Wrap ? Element.Width : float.PositiveInfinity, FontSize, Wrap, (ITextMeasurer?)Measurer);
            if (lines == null || linesKey != key)
            {
                lines = TextLayout.Lines(Runs, key.Item1, FontSize, Measurer);
                linesKey = key;
            }
            return lines;
        }
    }

    public float LineHeight => Measurer.LineHeight(FontSize) * LineSpacing;

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            // Layout asks every frame; the answer only changes with the text, its size or the metrics.
            var key = (FontSize, (ITextMeasurer?)Measurer);
            if (preferredWidth >= 0 && preferredWidthKey == key) return preferredWidth;
            float widest = 0;
            foreach (var line in TextLayout.Lines(Runs, float.PositiveInfinity, FontSize, Measurer))
                widest = MathF.Max(widest, line.Width);
            preferredWidthKey = key;
            return preferredWidth = widest;
        }
    }

    /// <summary>The height of the lines as wrapped at the current width.</summary>
    public float PreferredHeight => Lines.Count * LineHeight;

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        lines = null;
        preferredWidth = -1;
    }
}
