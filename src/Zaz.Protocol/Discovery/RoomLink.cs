using System.Globalization;
using System.Net;

namespace Zaz.Protocol.Discovery;

/// <summary>
/// A room on a server as one line a friend can paste: "zaz://HOST:PORT/ROOM". The port may be left out
/// (<see cref="DefaultGamePort"/>); the room is its six-digit number.
/// </summary>
public sealed record RoomLink(string Host, int GamePort, int Room)
{
    public const string Scheme = "zaz";
    public const int DefaultGamePort = 9933;

    public override string ToString()
    {
        var host = IPAddress.TryParse(Host, out var address) && address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            ? $"[{Host}]"
            : Host;
        return $"{Scheme}://{host}:{GamePort}/{Room}";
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
        else if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0
            || uri.HostNameType is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6))
            problem = $"'{text}' is not a link of the form {Scheme}://HOST:PORT/ROOM";
        else if (uri.Port is not (-1 or >= 1 and <= 65535))
            problem = $"'{text}' names no usable port";
        else if (!IsRoomNumber(uri.AbsolutePath.Trim('/'), out var room))
            problem = $"'{text}' names no six-digit room";
        else
            return new RoomLink(uri.IdnHost.Trim('[', ']'), uri.Port == -1 ? DefaultGamePort : uri.Port, room);
        return null;
    }
}
