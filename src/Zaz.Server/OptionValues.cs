/*
 * Turns raw setting values into checked ones or throws ServerOptionsException, with a message that
 * begins with the setting's name. ParseWhole and ParseNumber take plain text; the range checks
 * then take the parsed number and convert it to the type the options hold. Nothing is clamped or
 * corrected: a value outside its limits is refused. The class keeps no state, so calls may come in
 * any order.
 */
using System.Globalization;
using System.Net;

namespace Zaz.Server;

/// <summary>The checks shared by the config file and the command line; each names the setting it refuses.</summary>
internal static class OptionValues
{
    /// <summary>Longest wait any timing setting accepts.</summary>
    public const double MaxSeconds = 86_400;

    public static IPAddress Address(string name, string text)
    {
        // The name is matched here because IPAddress.TryParse reads only numeric addresses and
        // looks nothing up; any other host name is refused.
        if (text.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return IPAddress.Loopback;
        if (IPAddress.TryParse(text, out var address)) return address;
        throw new ServerOptionsException($"{name}: \"{text}\" is not an IP address (for example 127.0.0.1 or 0.0.0.0).");
    }

    /// <summary>
    /// Takes a long so that a number too big for an int can still be refused and quoted; the cast
    /// follows the range test.
    /// </summary>
    public static int Port(string name, long value) =>
        value is >= 0 and <= 65535
            ? (int)value
            : throw new ServerOptionsException($"{name}: {value} is not a port; use 1 to 65535, or 0 for any free port.");

    /// <summary>
    /// Both bounds are inclusive. The cast loses nothing only while min and max lie within int's
    /// range; a setting that needs more goes through Long.
    /// </summary>
    public static int Whole(string name, long value, long min, long max = int.MaxValue) =>
        value >= min && value <= max
            ? (int)value
            : throw new ServerOptionsException($"{name}: {value} is out of range; use {min} to {max}.");

    public static long Long(string name, long value, long min) =>
        value >= min ? value : throw new ServerOptionsException($"{name}: {value} is out of range; use {min} or more.");

    /// <summary>
    /// The test comes first because TimeSpan.FromSeconds throws its own exceptions on NaN and on
    /// huge values. 86400 passes, 86400.5 does not.
    /// </summary>
    public static TimeSpan Seconds(string name, double value) =>
        double.IsFinite(value) && value >= 0 && value <= MaxSeconds
            ? TimeSpan.FromSeconds(value)
            : throw new ServerOptionsException($"{name}: {value.ToString(CultureInfo.InvariantCulture)} is not a number of seconds from 0 to {MaxSeconds}.");

    public static string Text(string name, string value, bool allowEmpty, int maxLength = 4096)
    {
        // Trim serves the test only: blanks alone count as empty, but an accepted value keeps its
        // surrounding blanks.
        if (!allowEmpty && value.Trim().Length == 0) throw new ServerOptionsException($"{name}: must not be empty.");
        if (value.Length > maxLength) throw new ServerOptionsException($"{name}: longer than {maxLength} characters.");
        return value;
    }

    /// <summary>A host name (with an optional port), nothing more: it becomes the host of an https address.</summary>
    public static string Host(string name, string text) =>
        text.Length > 0 && Uri.CheckHostName(text.Split(':')[0]) != UriHostNameType.Unknown
            && Uri.TryCreate("https://" + text, UriKind.Absolute, out var uri) && uri.PathAndQuery == "/" && uri.UserInfo.Length == 0
            ? text
            : throw new ServerOptionsException($"{name}: \"{text}\" is not a host name like api.weixin.qq.com.");

    /// <summary>A key given in base64, of at least 16 bytes; empty stands for "none".</summary>
    public static string Base64Key(string name, string text)
    {
        if (text.Length == 0) return text;
        try
        {
            if (Convert.FromBase64String(text).Length >= 16) return text;
        }
        catch (FormatException)
        {
        }
        // Text that is not base64 and a key that decodes to fewer than 16 bytes both end here; the
        // message does not quote the key.
        throw new ServerOptionsException($"{name}: must be at least 16 bytes in base64 (e.g. from: openssl rand -base64 32).");
    }

    public static IPNetwork Network(string name, string text)
    {
        if (IPNetwork.TryParse(text, out var network)) return network;
        // A lone address becomes a network of one, since a prefix of 32 bits (IPv4) or 128 bits
        // (IPv6) makes every bit count.
        if (IPAddress.TryParse(text, out var address))
            return new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128);
        throw new ServerOptionsException($"{name}: \"{text}\" is neither an address nor a network like 198.51.100.0/24.");
    }

    public static long ParseWhole(string name, string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ServerOptionsException($"{name}: \"{text}\" is not a whole number.");

    /// <summary>
    /// Reads "1.5" and "2e3" the same on every locale. NaN can parse too, so the caller's range
    /// check has to refuse it.
    /// </summary>
    public static double ParseNumber(string name, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ServerOptionsException($"{name}: \"{text}\" is not a number.");
}
