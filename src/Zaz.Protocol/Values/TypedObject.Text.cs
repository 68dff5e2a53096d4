/*
 * Renders an object as bounded, single-line text for logs. Objects, values and lists append to one
 * shared StringBuilder, calling each other for nested content, and its length tells them when to
 * stop. They may overshoot the limit a little or, with a long string, by a lot; the final cut in
 * ToString enforces it.
 */
using System.Globalization;
using System.Text;

namespace Zaz.Protocol;

public sealed partial class TypedObject
{
    /// <summary>Longest text <see cref="ToString"/> produces; log lines of a whole replay stay readable.</summary>
    public const int MaxTextLength = 4096;

    /// <summary>
    /// A one-line text for logs, e.g. <c>{father: -1, card: 7, hand: [1, 2], name: "小一", big: 5L, x: 1.5f}</c>.
    /// Longs carry an L, floats an f. Cut at <see cref="MaxTextLength"/> characters with "…".
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        AppendObject(text, this, depth: 0);
        if (text.Length <= MaxTextLength) return text.ToString();
        // 4095 characters plus the ellipsis make exactly 4096. The cut may fall inside a string or
        // drop closing brackets, so the text is not meant to be parsed back.
        return text.ToString(0, MaxTextLength - 1) + "…";
    }

    private static void AppendObject(StringBuilder text, TypedObject obj, int depth)
    {
        // Deep or cyclic nesting is cut rather than followed.
        if (depth > 32 || text.Length > MaxTextLength)
        {
            text.Append("{…}");
            return;
        }
        text.Append('{');
        var first = true;
        foreach (var (key, value) in obj.Entries)
        {
            if (!first) text.Append(", ");
            first = false;
            text.Append(key).Append(": ");
            AppendValue(text, value, depth);
            // Stops early to save work; the brace below is still appended and the excess is cut
            // later.
            if (text.Length > MaxTextLength) break;
        }
        text.Append('}');
    }

    private static void AppendValue(StringBuilder text, TypedValue value, int depth)
    {
        // Invariant culture keeps the output the same on every machine, such as 1.5f and not 1,5f.
        switch (value.Kind)
        {
            case TypedKind.Int: text.Append(value.AsInt.ToString(CultureInfo.InvariantCulture)); break;
            case TypedKind.Long: text.Append(value.Bits.ToString(CultureInfo.InvariantCulture)).Append('L'); break;
            case TypedKind.Float: text.Append(value.AsFloat.ToString("R", CultureInfo.InvariantCulture)).Append('f'); break;
            case TypedKind.Bool: text.Append(value.AsBool ? "true" : "false"); break;
            case TypedKind.UtfString: AppendQuoted(text, (string)value.Reference!); break;
            case TypedKind.IntArray:
                AppendList(text, (int[])value.Reference!, (t, v) => t.Append(v.ToString(CultureInfo.InvariantCulture)));
                break;
            case TypedKind.BoolArray:
                AppendList(text, (bool[])value.Reference!, (t, v) => t.Append(v ? "true" : "false"));
                break;
            case TypedKind.UtfStringArray: AppendList(text, (string[])value.Reference!, AppendQuoted); break;
            case TypedKind.ObjectArray:
                AppendList(text, (TypedObject[])value.Reference!, (t, v) => AppendObject(t, v, depth + 1));
                break;
            case TypedKind.Object: AppendObject(text, (TypedObject)value.Reference!, depth + 1); break;
        }
    }

    /// <summary>
    /// Writes items through the given delegate, checking the length before each one, so a huge
    /// array costs little more than the limit. An empty array gives [].
    /// </summary>
    private static void AppendList<T>(StringBuilder text, T[] items, Action<StringBuilder, T> appendItem)
    {
        text.Append('[');
        for (var i = 0; i < items.Length && text.Length <= MaxTextLength; i++)
        {
            if (i > 0) text.Append(", ");
            appendItem(text, items[i]);
        }
        text.Append(']');
    }

    private static void AppendQuoted(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }
}
