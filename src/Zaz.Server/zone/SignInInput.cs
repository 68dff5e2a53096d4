using System.Globalization;
using System.Net;
using System.Text;

namespace Zaz.Server.Zone;

/// <summary>Cleans what a client sends with "UserLogin" before it is stored and shown to other players.</summary>
public static class SignInInput
{
    public const int MaxUnionIdLength = 128;
    public const int MaxNickNameLength = 32;
    public const int MaxHeadUrlLength = 1024;

    /// <summary>The unionid, or null when it is unusable (empty, too long, with control characters, or reserved).</summary>
    public static string? UnionId(string raw)
    {
        var value = raw.Trim();
        if (value.Length == 0 || value.Length > MaxUnionIdLength) return null;
        // Accounts made by the server are named so; no client may claim one.
        if (value.StartsWith(Storage.IUserStore.AccountPrefix, StringComparison.Ordinal)) return null;
        foreach (var c in value)
            if (char.IsControl(c)) return null;
        return value;
    }

    /// <summary>
    /// The nickname arrives URL-escaped as UTF-8; it is unescaped, stripped of control characters and cut to
    /// <see cref="MaxNickNameLength"/> text elements (so an emoji is never split).
    /// </summary>
    public static string NickName(string escaped)
    {
        string text;
        try
        {
            text = WebUtility.UrlDecode(escaped);
        }
        catch (ArgumentException)
        {
            text = escaped;
        }
        return CleanNickName(text);
    }

    /// <summary>A nickname as typed: control and direction characters removed, cut to <see cref="MaxNickNameLength"/> text elements.</summary>
    public static string CleanNickName(string text)
    {
        var clean = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsControl(c) && !ClientText.IsBidiControl(c)) clean.Append(c);
        var trimmed = clean.ToString().Trim();
        var elements = StringInfo.GetTextElementEnumerator(trimmed);
        var result = new StringBuilder();
        for (var count = 0; count < MaxNickNameLength && elements.MoveNext(); count++)
            result.Append(elements.GetTextElement());
        return result.ToString();
    }

    /// <summary>
    /// 1 male, 2 female. Anything else (0 is "unknown") is kept as 1, as the client does with WeChat's 0: the
    /// value picks the folder of the spoken table words, and only those two exist.
    /// </summary>
    public static int Sex(int raw) => raw == 2 ? 2 : 1;

    /// <summary>Other clients fetch this address, so only a plain http(s) address of bounded length is kept.</summary>
    public static string HeadUrl(string raw)
    {
        var value = raw.Trim();
        if (value.Length == 0 || value.Length > MaxHeadUrlLength) return "";
        return Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? value
            : "";
    }

    /// <summary>The address as the client is told it: IPv4 when the connection came in IPv4-mapped.</summary>
    public static string Address(IPAddress address) =>
        (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
}
