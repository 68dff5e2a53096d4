/*
 * Checks how EmojiText reads its table, swaps emoji for placeholders and lays pictures over them.
 * The constructor builds a stage with an atlas, a drawer and one label, and runs a frame so that
 * the table is loaded. SetName changes the text at once, while the pictures appear on the next
 * frame, so tests step the stage before looking for them.
 */
using System.Numerics;
using Zaz.Client.Talk;
using Zaz.Engine;

namespace Zaz.Client.Tests.Talk;

/// <summary>Emoji drawn as pictures inside texts, from the emoji table. The drawer is one instance for the whole client.</summary>
public sealed class EmojiTextTests : IDisposable
{
    /// <summary>
    /// Two code points and four chars, whereas Grin is one code point and two chars; keys may
    /// therefore span several surrogate pairs.
    /// </summary>
    const string Flag = "\U0001F1E8\U0001F1F3";
    const string Grin = "\U0001F600";

    readonly HeadlessStage stage = new();
    readonly EmojiText drawer;
    readonly Text text;

    public EmojiTextTests()
    {
        var root = new Element("root");
        root.Stretch();
        var atlas = Sprite.Solid("emoji_atlas", 100, 100, Color.White);
        stage.Resources.AddProvider(new MemoryResourceProvider().Add(EmojiText.AtlasPath, atlas));
        drawer = new Element("emoji", root).AddComponent<EmojiText>();
        // Set before the first frame, in which the drawer reads it. Some keys begin with another
        // whole key, such as 2764 and 2764-fe0f, so that the longest match can be tested.
        drawer.textAsset = new TextAsset("emoji",
            "1f600 0.1 0.2 0.05 0.05\n1f1e8-1f1f3 0.5 0.5 0.1 0.1\n1f1e8 0 0 0.1 0.1\n2764 0.2 0 0.1 0.1\n2764-fe0f 0.3 0 0.1 0.1\n");
        var label = new Element("name", root);
        label.SetAnchors(new(0.5f, 0.5f), new(0.5f, 0.5f));
        label.SizeDelta = new(300, 20);
        text = label.AddComponent<Text>();
        text.FontSize = 20;
        text.Wrap = false;
        text.Alignment = TextAnchor.MiddleLeft;
        stage.AddRoot(root);
        stage.Step();
    }

    public void Dispose() => stage.Quit();

    /// <summary>
    /// Destroyed children may still be listed, so only living ones are counted.
    /// </summary>
    List<Element> Pictures() => text.Element.Children.Where(c => c.Alive && c.Name == EmojiText.PictureName).ToList();

    [Fact]
    public void A_table_line_maps_the_code_points_as_text_to_the_rectangle()
    {
        Assert.True(drawer.emojiRects.TryGetValue(Grin, out var rect));
        Assert.Equal(2, Grin.Length);
        Assert.Equal(new Rect(0.1f, 0.2f, 0.05f, 0.05f), rect);
        Assert.Equal(new Rect(0.5f, 0.5f, 0.1f, 0.1f), drawer.emojiRects[Flag]);
    }

    [Fact]
    public void A_flag_between_two_letters_becomes_one_placeholder_with_one_picture_on_the_second_character()
    {
        EmojiText.SetName(text, "a" + Flag + "b");
        Assert.Equal("a\u2001b", text.Content);
        stage.Step();
        var picture = Assert.Single(Pictures());
        var measurer = HeadlessTextMeasurer.Instance;
        var rect = text.Element.Rect;
        // The picture starts where the text before it ends: the label's left edge plus the width
        // of "a" at size 20. This relies on the label being left-aligned and not wrapped.
        Assert.Equal(rect.XMin + measurer.MeasureWidth("a", 20), picture.LocalPosition.X, 0.01f);
        Assert.Equal(new Vector2(19, 19), picture.Size);
        var sprite = picture.GetComponent<Image>()!.Sprite!;
        // Table rectangles are shares of the atlas: 0.5 and 0.1 of 100 pixels give 50 and 10.
        Assert.Equal(new RectInt(50, 50, 10, 10), sprite.SourceRect);
        // The picture covers the placeholder inside the text's line.
        Assert.InRange(picture.LocalPosition.Y, rect.YMin, rect.YMax + 5);
    }

    [Theory]
    [InlineData("\u2764\uFE0F!", "\u2001!", "2764-fe0f")]
    [InlineData("\u2764!", "\u2001!", "2764")]
    [InlineData("\U0001F1E8x", "\u2001x", "1f1e8")]
    [InlineData("x\U0001F600\U0001F600", "x\u2001\u2001", "1f600 1f600")]
    [InlineData("plain 文字", "plain 文字", "")]
    public void The_longest_key_at_each_place_wins(string input, string shown, string keys)
    {
        var (output, found) = drawer.Replace(input);
        Assert.Equal(shown, output);
        Assert.Equal(keys, string.Join(' ', found.Select(f => string.Join('-', EnumerateCodes(f.emoji)))));
    }

    static IEnumerable<string> EnumerateCodes(string text)
    {
        // Steps over both halves of a surrogate pair, so the flag yields 1f1e8 and 1f1f3.
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            yield return char.ConvertToUtf32(text, i).ToString("x");
    }

    [Fact]
    public void Reading_stops_at_the_first_short_line_and_skips_lines_it_cannot_read()
    {
        var root = new Element("t");
        var reader = root.AddComponent<EmojiText>();
        reader.textAsset = new TextAsset("t", "");
        stage.AddRoot(root);
        stage.Step();
        // Two lines are read, the first despite its carriage return. Six are skipped and counted:
        // bad hex, four fields, a lone surrogate, a value above 10FFFF, a non-number and a decimal
        // comma. The empty line ends reading, so 1f605 is not reached.
        reader.ParseEmojiInfo("1f600 0.1 0.2 0.05 0.05\r\nzz 0 0 1 1\n1f601 0 0 1\nd800 0 0 1 1\n110000 0 0 1 1\n1f602 0 0 x 1\n1f603 0,5 0 1 1\n1f604 0 0 1 1\n\n1f605 0 0 1 1\n");
        Assert.Equal(["\U0001F600", "\U0001F604"], reader.emojiRects.Keys.Order(StringComparer.Ordinal));
        Assert.Contains(stage.RecordingLog.Lines, l => l.Message.Contains("6 unreadable lines"));
    }

    [Fact]
    public void Emoji_in_a_text_whose_element_went_away_before_layout_leave_nothing_behind()
    {
        EmojiText.SetName(text, Grin);
        // Destroyed between SetName and the frame that would place the picture, so the pending
        // work must cope with a dead element.
        text.Element.Destroy();
        stage.Step(2);
        Assert.DoesNotContain(stage.RecordingLog.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_a_table_a_text_is_shown_as_it_is()
    {
        // With no keys nothing matches, so the emoji stays in the text and no placeholder is
        // inserted.
        drawer.emojiRects.Clear();
        EmojiText.SetName(text, "a" + Grin);
        Assert.Equal("a" + Grin, text.Content);
        stage.Step();
        Assert.Empty(Pictures());
    }
}
