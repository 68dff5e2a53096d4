using System.Text;

namespace Zaz.Server;

/// <summary>Text that came from a client, made fit for other players' screens and for the server's log.</summary>
public static class ClientText
{
    /// <summary>Longest client text written to a log line; the rest is replaced by a count.</summary>
    public const int MaxLogged = 80;

    /// <summary>
    /// The characters that reorder the text around them (embeddings, overrides, isolates and the marks), with
    /// which a message can show something other than what it says.
    /// </summary>
    public static bool IsBidiControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    public static string WithoutBidiControls(string text)
    {
        if (!text.Any(IsBidiControl)) return text;
        var kept = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!IsBidiControl(c)) kept.Append(c);
        return kept.ToString();
    }

    /// <summary>At most <see cref="MaxLogged"/> characters of <paramref name="text"/>, control characters shown as '?'.</summary>
    public static string ForLog(string? text)
    {
        if (text is null) return "";
        var shown = text.Length > MaxLogged ? text[..MaxLogged] : text;
        var clean = new StringBuilder(shown.Length + 24);
        foreach (var c in shown) clean.Append(char.IsControl(c) || IsBidiControl(c) ? '?' : c);
        if (text.Length > MaxLogged) clean.Append("… (").Append(text.Length).Append(" chars)");
        return clean.ToString();
    }
}
