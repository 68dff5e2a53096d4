namespace Zaz.Engine.Tests;

/// <summary>Lines broken at a width, measured as the headless stage measures (a CJK character is one size wide).</summary>
public sealed class TextWrapTests
{
    static string[] Wrap(string text, float width) =>
        [.. TextLayout.Lines([new TextRun(text, null)], width, 10, HeadlessTextMeasurer.Instance)
            .Select(line => string.Concat(line.Runs.Select(r => r.Text)))];

    [Theory]
    // Four characters a line.
    [InlineData("一二三四五六", new[] { "一二三四", "五六" })]
    // The comma would start the second line: the character before it goes down with it.
    [InlineData("一二三四，五六", new[] { "一二三", "四，五六" })]
    [InlineData("一二三四。", new[] { "一二三", "四。" })]
    [InlineData("一二三四”。五", new[] { "一二三", "四”。五" })]
    // Punctuation that fits stays where it is.
    [InlineData("一二三，四五", new[] { "一二三，", "四五" })]
    public void A_line_never_begins_with_closing_punctuation(string text, string[] lines) =>
        Assert.Equal(lines, Wrap(text, 40));
}
