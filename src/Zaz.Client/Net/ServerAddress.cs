namespace Zaz.Client.Net;

/// <summary>Where a game server is: its host, game port and HTTP port (web tunnel, voice files).</summary>
public sealed record ServerAddress(string Host, int Port, int HttpPort)
{
    public const int DefaultPort = 9933;
    public const int DefaultHttpPort = 9934;

    /// <summary>
    /// A server as a person types it: "host", "host:port" or "[v6 address]:port". Without a port the defaults
    /// are taken; with one, the HTTP port is the next. Null when the text is no such address.
    /// </summary>
    public static ServerAddress? TryParse(string text)
    {
        var typed = text.Trim();
        if (typed.Length == 0 || typed.Contains('/') || typed.Contains('@')
            || !Uri.TryCreate("zaz://" + typed, UriKind.Absolute, out var uri)
            || uri.HostNameType is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.Port == 0)
            return null;
        var host = uri.IdnHost.Trim('[', ']');
        return uri.Port == -1
            ? new ServerAddress(host, DefaultPort, DefaultHttpPort)
            : new ServerAddress(host, uri.Port, Math.Min(uri.Port + 1, 65535));
    }
}
