using System.Globalization;
using System.Net;

namespace Zaz.Protocol.Discovery;

/// <summary>
/// A room on a server as one line a friend can paste: "zaz://HOST:PORT/ROOM", and "?http=PORT" after it when the
/// server's HTTP port (web tunnel, voice messages) is not the one after its game port. The game port may be left
/// out (<see cref="DefaultGamePort"/>); the room is its six-digit number.
/// </summary>
public sealed record RoomLink(string Host, int GamePort, int Room, int HttpPort)
{
    public const string Scheme = "zaz";
    public const int DefaultGamePort = 9933;
    public const string HttpKey = "http";

    /// <summary>A link of a server whose HTTP port is the one after its game port, as links without one mean.</summary>
    public RoomLink(string host, int gamePort, int room) : this(host, gamePort, room, NextPort(gamePort))
    {
    }

    /// <summary>The HTTP port a link without one means.</summary>
    public static int NextPort(int gamePort) => Math.Min(gamePort + 1, 65535);

    public override string ToString()
    {
        var host = IPAddress.TryParse(Host, out var address) && address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            ? $"[{Host}]"
            : Host;
        var http = HttpPort == NextPort(GamePort) ? "" : $"?{HttpKey}={HttpPort.ToString(CultureInfo.InvariantCulture)}";
        return $"{Scheme}://{host}:{GamePort}/{Room}{http}";
    }

    /// <summary>Whether <paramref name="text"/> is a room number as the server gives them: six digits.</summary>
    public static bool IsRoomNumber(string text, out int room)
    {
        room = 0;
        return text.Length == 6 && text[0] != '0' && text.All(char.IsAsciiDigit)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out room);
    }

    /// <summary>The link in <paramref name="text"/>; null with <paramref name="problem"/> saying why it is not one.</summary>
    public static RoomLink? TryParse(string text, out string? problem)
    {
        problem = null;
        var trimmed = text.Trim();
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || uri.Scheme != Scheme)
            problem = $"'{text}' is not a {Scheme}:// link";
        else if (uri.UserInfo.Length > 0 || uri.Fragment.Length > 0
            || uri.HostNameType is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6))
            problem = $"'{text}' is not a link of the form {Scheme}://HOST:PORT/ROOM";
        else if (uri.Port is not (-1 or >= 1 and <= 65535))
            problem = $"'{text}' names no usable port";
        else if (!IsRoomNumber(uri.AbsolutePath.Trim('/'), out var room))
            problem = $"'{text}' names no six-digit room";
        else if (!TryHttpPort(uri.Query, out var http))
            problem = $"'{text}' is not a link of the form {Scheme}://HOST:PORT/ROOM?{HttpKey}=PORT";
        else
        {
            var game = uri.Port == -1 ? DefaultGamePort : uri.Port;
            return new RoomLink(uri.IdnHost.Trim('[', ']'), game, room, http ?? NextPort(game));
        }
        return null;
    }

    /// <summary>No query, or exactly "?http=PORT" with a usable port.</summary>
    static bool TryHttpPort(string query, out int? port)
    {
        port = null;
        if (query.Length == 0) return true;
        var prefix = "?" + HttpKey + "=";
        if (!query.StartsWith(prefix, StringComparison.Ordinal)
            || !int.TryParse(query.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            || value is < 1 or > 65535)
            return false;
        port = value;
        return true;
    }
}
