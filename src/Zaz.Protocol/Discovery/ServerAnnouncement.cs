using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Zaz.Protocol.Discovery;

/// <summary>
/// What a game server tells the local network about itself in one UDP datagram: a small JSON object. The
/// address to connect to is not in it: the listener takes the datagram's source, which is where the server
/// really is. <paramref name="Hosts"/> are the announcing machine's own addresses, by which a listener tells
/// that two datagrams from different sources (loopback and the network, on the server's own machine) come
/// from one server; servers that send none are told apart by source.
/// </summary>
public sealed record ServerAnnouncement(string Name, int GamePort, int HttpPort, int Players, IReadOnlyList<IPAddress>? Hosts = null)
{
    /// <summary>The UDP port servers announce on and clients listen on.</summary>
    public const int DefaultPort = 9935;

    /// <summary>Largest datagram read; anything longer is not an announcement.</summary>
    public const int MaxBytes = 512;

    public const int MaxNameLength = 40;

    /// <summary>Host addresses sent and read; with a name of escaped characters it still fits in <see cref="MaxBytes"/>.</summary>
    public const int MaxHosts = 8;

    private const int Version = 1;

    public byte[] Encode() => JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
    {
        ["zaz"] = Version,
        ["name"] = CleanName(Name),
        ["port"] = GamePort,
        ["httpPort"] = HttpPort,
        ["players"] = Players,
        ["hosts"] = (Hosts ?? []).Where(IsV4).Take(MaxHosts).Select(a => a.ToString()).ToArray(),
    });

    /// <summary>The announced host addresses, none when the server sent none.</summary>
    public IReadOnlyList<IPAddress> HostAddresses => Hosts ?? [];

    /// <summary>The announcement in <paramref name="datagram"/>, or null when it is not a well-formed one.</summary>
    public static ServerAnnouncement? TryDecode(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length is 0 or > MaxBytes)
            return null;
        try
        {
            using var document = JsonDocument.Parse(datagram.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Whole(root, "zaz") != Version)
                return null;
            if (!root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
                return null;
            var cleaned = CleanName(name.GetString()!);
            if (cleaned.Length == 0
                || Whole(root, "port") is not int port || port is < 1 or > 65535
                || Whole(root, "httpPort") is not int httpPort || httpPort is < 1 or > 65535
                || Whole(root, "players") is not int players || players is < 0 or > 1_000_000)
                return null;
            return new ServerAnnouncement(cleaned, port, httpPort, players, ReadHosts(root));
        }
        catch (JsonException)
        {
            return null;
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>A name fit for a list line: no control characters, trimmed, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string name)
    {
        var text = new StringBuilder(Math.Min(name.Length, MaxNameLength));
        foreach (var rune in name.EnumerateRunes())
        {
            if (text.Length + rune.Utf16SequenceLength > MaxNameLength)
                break;
            if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Format)
                continue;
            text.Append(rune.ToString());
        }
        return text.ToString().Trim();
    }

    /// <summary>The IPv4 addresses of "hosts"; anything else in it is passed over, a missing list is none.</summary>
    private static IReadOnlyList<IPAddress> ReadHosts(JsonElement root)
    {
        if (!root.TryGetProperty("hosts", out var hosts) || hosts.ValueKind != JsonValueKind.Array)
            return [];
        var read = new List<IPAddress>();
        foreach (var host in hosts.EnumerateArray())
        {
            if (read.Count == MaxHosts)
                break;
            if (host.ValueKind == JsonValueKind.String && IPAddress.TryParse(host.GetString(), out var address) && IsV4(address)
                && !read.Contains(address))
                read.Add(address);
        }
        return read;
    }

    private static bool IsV4(IPAddress address) => address.AddressFamily == AddressFamily.InterNetwork;

    private static int? Whole(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : null;
}
