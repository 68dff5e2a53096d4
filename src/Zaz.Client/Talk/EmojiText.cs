using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Talk;

/// <summary>
/// Draws emoji as pictures inside ordinary texts (names, for one): each emoji of the emoji table is replaced by
/// a blank of one character's width, and once the text is laid out a picture from the emoji atlas is put over
/// that blank. Until the table and the atlas are there a text is shown as it is.
/// </summary>
public sealed class EmojiText : Behaviour
{
    public const string TablePath = "emoji/emoji";
    public const string AtlasPath = "Sprites/emoji_atlas";
    public const string PictureName = "emoji";

    /// <summary>The placeholder put in the text where an emoji stands.</summary>
    public static readonly char emSpace = '\u2001';


    /// <summary>The emoji table: one line per emoji, "code points in hex joined by '-'", then x, y, width and height.</summary>
    public TextAsset? textAsset;

    /// <summary>Template of one emoji picture.</summary>
    public Element? emojiTemplate;

    /// <summary>Emoji text (1, 2 or 4 UTF-16 units) → its rectangle in the atlas, in texture coordinates from the top-left.</summary>
    public Dictionary<string, Rect> emojiRects = new(StringComparer.Ordinal);

    public sealed record PosStringTuple(int pos, string emoji);

    Sprite? atlas;
    readonly Dictionary<string, Sprite?> pictures = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        this.Register();
        textAsset ??= Stage?.Resources.Load<TextAsset>(TablePath);
        if (textAsset != null) ParseEmojiInfo(textAsset.Text);
        emojiTemplate ??= BuildPictureTemplate(Element);
    }

    protected override void OnDestroy()
    {
        this.Unregister();
    }

    /// <summary>Shows <paramref name="str"/> in <paramref name="text"/> with emoji drawn as pictures.</summary>
    public static void SetName(Text text, string str)
    {
        if (text == null) return;
        str ??= "";
        var self = text.Stage?.Services.Find<EmojiText>();
        if (self == null || !self.IsActiveAndEnabled || self.emojiRects.Count == 0)
        {
            text.Content = str;
            return;
        }
        self.StartCoroutine(self.SetUITextThatHasEmoji(text, str));
    }

    /// <summary>Replaces the emoji of the input with placeholders, then lays pictures over them once the text is laid out.</summary>
    public IEnumerator SetUITextThatHasEmoji(Text textToEdit, string inputString)
    {
        var (output, found) = Replace(inputString);
        if (!textToEdit.Element.Alive) yield break;
        textToEdit.Content = output;
        yield return WaitForEndOfFrame.Instance;
        if (!textToEdit.Element.Alive || emojiTemplate == null) yield break;

        var corners = PlaceholderCorners(textToEdit);
        foreach (var record in found)
        {
            // The placeholders are found in the laid-out lines by their order in the text.
            var ordinal = 0;
            for (var i = 0; i < record.pos; i++)
                if (output[i] == emSpace) ordinal++;
            if (ordinal >= corners.Count || Picture(record.emoji) is not { } sprite) continue;
            var picture = emojiTemplate.Clone(textToEdit.Element);
            picture.Name = PictureName;
            picture.AnchorMin = picture.AnchorMax = new Vector2(0.5f, 0.5f);
            picture.Pivot = new Vector2(0, 1);
            var size = textToEdit.FontSize - 1;
            var lineHeight = textToEdit.LineHeight;
            picture.Size = new Vector2(size, size);
            // The corner is the top-left of the blank; the picture sits in the middle of its line.
            picture.LocalPosition = corners[ordinal] - new Vector2(0, MathF.Max(0, (lineHeight - size) / 2));
            picture.GetComponent<Image>()!.Sprite = sprite;
            picture.SetActive(true);
        }
    }

    /// <summary>
    /// The text with each emoji replaced by <see cref="emSpace"/>, and where each one went. At each position the
    /// longest key of 4, 2 or 1 units wins.
    /// </summary>
    public (string Output, List<PosStringTuple> Found) Replace(string inputString)
    {
        var output = new StringBuilder(inputString.Length);
        var found = new List<PosStringTuple>();
        var i = 0;
        while (i < inputString.Length)
        {
            var four = inputString.Length - i >= 4 ? inputString.Substring(i, 4) : "";
            var two = inputString.Length - i >= 2 ? inputString.Substring(i, 2) : "";
            var one = inputString.Substring(i, 1);
            var key = four.Length > 0 && emojiRects.ContainsKey(four) ? four
                : two.Length > 0 && emojiRects.ContainsKey(two) ? two
                : emojiRects.ContainsKey(one) ? one
                : null;
            if (key == null)
            {
                output.Append(inputString[i]);
                i++;
                continue;
            }
            found.Add(new PosStringTuple(output.Length, key));
            output.Append(emSpace);
            i += key.Length;
        }
        return (output.ToString(), found);
    }

    /// <summary>Hexadecimal code points joined by "-" as text; null when one is not a code point.</summary>
    public static string? GetConvertedString(string inputString)
    {
        var text = new StringBuilder();
        foreach (var part in inputString.Split('-'))
        {
            if (!int.TryParse(part, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)
                || code is < 0 or > 0x10FFFF || code is >= 0xD800 and <= 0xDFFF)
                return null;
            text.Append(char.ConvertFromUtf32(code));
        }
        return text.ToString();
    }

    /// <summary>Reads the emoji table into <see cref="emojiRects"/>; a line it cannot read is skipped.</summary>
    public void ParseEmojiInfo(string inputString)
    {
        var skipped = 0;
        foreach (var raw in inputString.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length <= 1) break;
            var fields = line.Split(' ');
            if (fields.Length != 5 || GetConvertedString(fields[0]) is not { } key || !TryNumbers(fields, out var rect))
            {
                skipped++;
                continue;
            }
            emojiRects[key] = rect;
        }
        if (skipped > 0) Log.Warn($"emoji table: {skipped} unreadable lines skipped");
    }

    static bool TryNumbers(string[] fields, out Rect rect)
    {
        rect = default;
        Span<float> n = stackalloc float[4];
        for (var k = 0; k < 4; k++)
            if (!float.TryParse(fields[k + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out n[k]) || !float.IsFinite(n[k]))
                return false;
        rect = new Rect(n[0], n[1], n[2], n[3]);
        return true;
    }

    /// <summary>The part of the atlas an emoji shows, made once per emoji; null when the atlas or its rectangle is missing.</summary>
    Sprite? Picture(string key)
    {
        if (pictures.TryGetValue(key, out var made)) return made;
        atlas ??= Stage?.Resources.Load<Sprite>(AtlasPath);
        Sprite? sprite = null;
        if (atlas != null && emojiRects.TryGetValue(key, out var rect))
        {
            var x = (int)MathF.Round(rect.X * atlas.Width);
            var y = (int)MathF.Round(rect.Y * atlas.Height);
            var w = (int)MathF.Round(rect.Width * atlas.Width);
            var h = (int)MathF.Round(rect.Height * atlas.Height);
            if (x >= 0 && y >= 0 && w > 0 && h > 0 && x + w <= atlas.Width && y + h <= atlas.Height)
                sprite = Sprite.FromAtlas("emoji " + key, atlas, new RectInt(x, y, w, h));
            else
                Log.Warn($"emoji table: the rectangle of U+{char.ConvertToUtf32(key, 0):X} lies outside the atlas");
        }
        pictures[key] = sprite;
        return sprite;
    }

    /// <summary>
    /// The top-left corner of every placeholder as laid out, in the text element's own units (relative to its
    /// pivot), in text order.
    /// </summary>
    public static List<Vector2> PlaceholderCorners(Text text)
    {
        var corners = new List<Vector2>();
        var lines = text.Lines;
        var measurer = text.Stage?.TextMeasurer ?? HeadlessTextMeasurer.Instance;
        var rect = text.Element.Rect;
        var lineHeight = text.LineHeight;
        var contentHeight = lineHeight * lines.Count;
        var alignX = text.Alignment.Horizontal();
        var alignY = text.Alignment.Vertical();
        var top = rect.YMax - (rect.Height - contentHeight) * (1 - alignY);
        for (var l = 0; l < lines.Count; l++)
        {
            var plain = lines[l].PlainText;
            var left = rect.XMin + (rect.Width - lines[l].Width) * alignX;
            for (var k = 0; k < plain.Length; k++)
                if (plain[k] == emSpace)
                    corners.Add(new Vector2(left + measurer.MeasureWidth(plain[..k], text.FontSize), top - l * lineHeight));
        }
        return corners;
    }

    static Element BuildPictureTemplate(Element parent)
    {
        var picture = new Element(PictureName, parent);
        var image = picture.AddComponent<Image>();
        image.RaycastTarget = false;
        picture.SetActive(false);
        return picture;
    }
}
