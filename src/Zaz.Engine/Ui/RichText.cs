namespace Zaz.Engine;

/// <summary>
/// Splits text with &lt;color=…&gt;…&lt;/color&gt; tags into coloured runs. Colours are #RRGGBB, #RRGGBBAA or a
/// name (red, yellow, …). Tags nest. Anything that is not such a tag — an unknown tag, a bad colour, a closing
/// tag with nothing open — stays in the text as written; an unclosed tag colours to the end.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromHex("#00FFFF"), ["black"] = Color.FromHex("#000000"), ["blue"] = Color.FromHex("#0000FF"),
        ["brown"] = Color.FromHex("#A52A2A"), ["cyan"] = Color.FromHex("#00FFFF"), ["darkblue"] = Color.FromHex("#0000A0"),
        ["fuchsia"] = Color.FromHex("#FF00FF"), ["green"] = Color.FromHex("#008000"), ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"), ["lightblue"] = Color.FromHex("#ADD8E6"), ["lime"] = Color.FromHex("#00FF00"),
        ["magenta"] = Color.FromHex("#FF00FF"), ["maroon"] = Color.FromHex("#800000"), ["navy"] = Color.FromHex("#000080"),
        ["olive"] = Color.FromHex("#808000"), ["orange"] = Color.FromHex("#FFA500"), ["purple"] = Color.FromHex("#800080"),
        ["red"] = Color.FromHex("#FF0000"), ["silver"] = Color.FromHex("#C0C0C0"), ["teal"] = Color.FromHex("#008080"),
        ["white"] = Color.FromHex("#FFFFFF"), ["yellow"] = Color.FromHex("#FFFF00"),
    };

    const string Close = "</color>";
    const string Open = "<color=";

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        return Named.TryGetValue(value.ToString(), out color);
    }

    /// <summary>The runs of <paramref name="text"/>; with <paramref name="rich"/> false the whole text is one run.</summary>
    public static List<TextRun> Parse(string text, bool rich = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!rich)
        {
            runs.Add(new TextRun(text, null));
            return runs;
        }
        var colours = new Stack<Color>();
        var current = new System.Text.StringBuilder();
        Color? currentColour = null;

        void Flush()
        {
            if (current.Length > 0) runs.Add(new TextRun(current.ToString(), currentColour));
            current.Clear();
            currentColour = colours.Count > 0 ? colours.Peek() : null;
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var rest = text.AsSpan(i);
                if (rest.StartsWith(Close, StringComparison.OrdinalIgnoreCase) && colours.Count > 0)
                {
                    colours.Pop();
                    Flush();
                    i += Close.Length;
                    continue;
                }
                if (rest.StartsWith(Open, StringComparison.OrdinalIgnoreCase))
                {
                    int end = rest.IndexOf('>');
                    int nextOpen = rest[1..].IndexOf('<');
                    if (end > Open.Length && (nextOpen < 0 || end < nextOpen + 1)
                        && TryParseColor(rest[Open.Length..end].Trim(), out var colour))
                    {
                        colours.Push(colour);
                        Flush();
                        i += end + 1;
                        continue;
                    }
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(r => r.Text));
}
