namespace Zaz.Server.Voice;

/// <summary>
/// The names clients give their voice files: day, time, milliseconds and a random number run together, "r",
/// the room number, "i", the user id, then ".wav" — e.g. "2314520712345r123456i100001.wav". Only such names
/// are stored or served, so no name can reach outside the voice folder.
/// </summary>
public static class VoiceFileName
{
    public const string Extension = ".wav";

    /// <summary>Longer than any name a client builds from its clock and two int ids.</summary>
    public const int MaxLength = 80;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || !name.EndsWith(Extension, StringComparison.Ordinal))
            return false;
        var stem = name.AsSpan(0, name.Length - Extension.Length);
        int r = stem.IndexOf('r');
        if (r <= 0) return false;
        var afterR = stem[(r + 1)..];
        int i = afterR.IndexOf('i');
        if (i < 0) return false;
        return AllDigits(stem[..r]) && Number(afterR[..i]) && Number(afterR[(i + 1)..]);
    }

    /// <summary>True when a valid <paramref name="name"/> is of that room and user.</summary>
    public static bool Names(string name, int room, long user)
    {
        var stem = name[..^Extension.Length];
        var r = stem.IndexOf('r');
        var i = stem.IndexOf('i', r + 1);
        return stem[(r + 1)..i] == room.ToString(System.Globalization.CultureInfo.InvariantCulture)
            && stem[(i + 1)..] == user.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static bool AllDigits(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return false;
        foreach (var c in text)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    // Room and user numbers are ints as the client prints them; a room the client does not know is 0 or negative.
    static bool Number(ReadOnlySpan<char> text) => text.Length > 0 && AllDigits(text[0] == '-' ? text[1..] : text);
}
