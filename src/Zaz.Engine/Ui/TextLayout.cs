/*
 * Lays text out greedily: Lines cuts each run into tokens with TokenEnd, measures them, and adds
 * them to the current line until one no longer fits. Tokens stay separate while a line is open, so
 * that one can be moved down or trimmed; EndLine then trims and merges them into runs. An infinite
 * width leaves only line feeds as breaks.
 */
namespace Zaz.Engine;

/// <summary>Breaks coloured runs into lines: at line feeds, and at a width between words or CJK characters.</summary>
internal static class TextLayout
{
    public static List<TextLine> Lines(IReadOnlyList<TextRun> runs, float maxWidth, float size, ITextMeasurer measurer)
    {
        var lines = new List<TextLine>();
        var line = new List<TextRun>();
        float width = 0;

        void EndLine()
        {
            // Trimming must precede Merge, since it recognises a space only as a token of its own.
            TrimTrailingSpaces(line, ref width, size, measurer);
            lines.Add(new TextLine(Merge(line), width));
            line = new List<TextRun>();
            width = 0;
        }

        foreach (var run in runs)
        {
            int i = 0;
            while (i < run.Text.Length)
            {
                if (run.Text[i] == '\n')
                {
                    EndLine();
                    i++;
                    continue;
                }
                int end = TokenEnd(run.Text, i);
                var token = run.Text[i..end];
                float w = measurer.MeasureWidth(token, size);
                bool space = token[0] == ' ';
                // The tolerance absorbs rounding in the summed widths. Spaces may overhang, as
                // EndLine trims them: with 5-unit characters and a width of 20, "ab cd" reaches 15
                // after the space, "cd" would make 25, and the first line ends as "ab", 10 wide.
                if (width + w > maxWidth + 0.001f && line.Count > 0 && !space)
                {
                    // A comma or full stop never starts a line: the character before it goes down with it.
                    var carried = NoLineStart.Contains(token[0]) && line.Count > 1 && line[^1].Text != " " ? line[^1] : (TextRun?)null;
                    if (carried is { } last)
                    {
                        // Taken out before EndLine so the finished line's width excludes it. The
                        // token may be a whole ASCII word, and another token must remain on the
                        // line.
                        line.RemoveAt(line.Count - 1);
                        width -= measurer.MeasureWidth(last.Text, size);
                    }
                    EndLine();
                    if (carried is { } moved)
                    {
                        line.Add(moved);
                        width += measurer.MeasureWidth(moved.Text, size);
                    }
                }
                // Drops spaces at the start of a line, including indentation at the start of the
                // text or after a line feed.
                if (line.Count == 0 && space)
                {
                    i = end;
                    continue;
                }
                if (w > maxWidth && token.Length > 1)
                {
                    // A word longer than the line: break it between characters.
                    end = i + FitCharacters(token, maxWidth - width, size, measurer);
                    // The remainder is read as a new token on the next pass: with 5-unit
                    // characters and a width of 12, "abcde" becomes "ab", "cd" and "e".
                    token = run.Text[i..end];
                    w = measurer.MeasureWidth(token, size);
                }
                line.Add(new TextRun(token, run.Color));
                width += w;
                i = end;
            }
        }
        // Empty text still yields one empty line, and a final line feed adds one, so "a\n" has two
        // lines.
        if (line.Count > 0 || lines.Count == 0 || (runs.Count > 0 && runs[^1].Text.EndsWith('\n'))) EndLine();
        return lines;
    }

    /// <summary>Closing punctuation of Chinese text, which a line may not begin with.</summary>
    const string NoLineStart = "，。、；：？！）」』》〉】”’…～";

    /// <summary>A token is a run of ASCII word characters, a single space, or a single other character.</summary>
    static int TokenEnd(string text, int start)
    {
        char c = text[start];
        if (c == ' ' || c == '\n') return start + 1;
        // A surrogate pair is taken as one token of two chars.
        if (c >= 128) return start + (char.IsHighSurrogate(c) && start + 1 < text.Length ? 2 : 1);
        int i = start + 1;
        while (i < text.Length && text[i] < 128 && text[i] != ' ' && text[i] != '\n') i++;
        return i;
    }

    static int FitCharacters(string token, float room, float size, ITextMeasurer measurer)
    {
        // Starts at one even if that does not fit, because the loop in Lines must advance.
        int count = 1;
        while (count < token.Length && measurer.MeasureWidth(token[..(count + 1)], size) <= room) count++;
        return count;
    }

    static void TrimTrailingSpaces(List<TextRun> line, ref float width, float size, ITextMeasurer measurer)
    {
        while (line.Count > 0 && line[^1].Text == " ")
        {
            width -= measurer.MeasureWidth(" ", size);
            line.RemoveAt(line.Count - 1);
        }
    }

    static List<TextRun> Merge(List<TextRun> tokens)
    {
        var merged = new List<TextRun>();
        foreach (var t in tokens)
        {
            // Joins only neighbours of equal colour, two uncoloured runs included, so order is
            // kept.
            if (merged.Count > 0 && merged[^1].Color == t.Color) merged[^1] = new TextRun(merged[^1].Text + t.Text, t.Color);
            else merged.Add(t);
        }
        return merged;
    }
}
