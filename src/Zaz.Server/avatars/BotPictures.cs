namespace Zaz.Server.Avatars;

/// <summary>
/// The computer players' profile pictures: drawn once, in memory for the whole run, served as
/// "/avatar/" + n + ".png" with n from 1 to <see cref="Count"/>. Each has a sex, so a picture goes with the voice.
/// </summary>
public static class BotPictures
{
    public const string PathPrefix = "/avatar/";
    public const string Extension = ".png";

    private static readonly (AvatarLook Look, int Sex)[] Looks =
    [
        (new(0x8EC9F0, 0xF6D2B0, 0x2F2A2B, 0xF28F5B, HairStyle.Short, HappyEyes: false, OpenSmile: true), 1),
        (new(0x9EDDB8, 0xE8B68A, 0x6B4330, 0x4F7FD6, HairStyle.SidePart, HappyEyes: true, OpenSmile: false), 1),
        (new(0xF5D77E, 0xD9A070, 0xD2453F, 0x3F9C8E, HairStyle.Cap, HappyEyes: false, OpenSmile: false), 1),
        (new(0xC3B2EE, 0xF6D2B0, 0xB4B4BE, 0x7A6A58, HairStyle.Grandpa, HappyEyes: true, OpenSmile: false), 1),
        (new(0xF3A9C4, 0xF8DCC2, 0x3B2A26, 0x8D6FD1, HairStyle.Long, HappyEyes: false, OpenSmile: true), 2),
        (new(0x7FCFCB, 0xE8B68A, 0x5A3828, 0xE45D6B, HairStyle.Bun, HappyEyes: true, OpenSmile: false), 2),
        (new(0xF7B89A, 0xF6D2B0, 0x2F2A2B, 0x4BAE6A, HairStyle.Pigtails, HappyEyes: false, OpenSmile: false), 2),
        (new(0xC2DE86, 0xB98158, 0x9A4E2A, 0xF0B53C, HairStyle.Curly, HappyEyes: false, OpenSmile: true), 2),
    ];

    private static readonly Lazy<byte[][]> Drawn = new(() => Looks.Select(l => AvatarPainter.Paint(l.Look)).ToArray());

    public static int Count => Looks.Length;

    /// <summary>Draws every picture now, so the first seat to need one does not wait.</summary>
    public static void Prepare() => _ = Drawn.Value;

    /// <summary>Picture <paramref name="n"/> (1 to <see cref="Count"/>) as PNG.</summary>
    public static byte[] Png(int n) => Drawn.Value[n - 1];

    /// <summary>The sex whose voice goes with picture <paramref name="n"/>: 1 or 2.</summary>
    public static int SexOf(int n) => Looks[n - 1].Sex;

    /// <summary>Where picture <paramref name="n"/> is, on the HTTP server at <paramref name="baseAddress"/>.</summary>
    public static string Url(string baseAddress, int n) => baseAddress.TrimEnd('/') + PathPrefix + n + Extension;

    /// <summary>
    /// The picture a file name such as "3.png" names: digits only, without leading zeros, in range; 0 otherwise.
    /// </summary>
    public static int Parse(string? fileName)
    {
        if (fileName is null || !fileName.EndsWith(Extension, StringComparison.Ordinal))
            return 0;
        var digits = fileName.AsSpan(0, fileName.Length - Extension.Length);
        if (digits.Length is 0 or > 3 || digits[0] == '0')
            return 0;
        var n = 0;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
                return 0;
            n = n * 10 + (c - '0');
        }
        return n <= Count ? n : 0;
    }

    /// <summary>The picture number in a head address made by <see cref="Url"/>; 0 for any other address.</summary>
    public static int NumberIn(string headUrl)
    {
        var at = headUrl.LastIndexOf(PathPrefix, StringComparison.Ordinal);
        return at < 0 ? 0 : Parse(headUrl[(at + PathPrefix.Length)..]);
    }
}
