using System.Net;

namespace Zaz.Server;

/// <summary>
/// Everything the server is configured with. Read from a JSON file and the command line by
/// <see cref="ServerOptionsLoader"/>; built directly by embedders and tests.
/// </summary>
public sealed record ServerOptions
{
    /// <summary>The address both ports listen on.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>Game port; 0 picks a free one.</summary>
    public int Port { get; init; } = 9933;

    /// <summary>HTTP port for the web tunnel and the voice files; 0 picks a free one.</summary>
    public int HttpPort { get; init; } = 9934;

    /// <summary>
    /// The HTTP port is bound at start and its web host started by the first connection to it (the app's own
    /// server, whose player may never need it); otherwise both start together.
    /// </summary>
    public bool HttpOnFirstConnection { get; init; }

    public string DataFolder { get; init; } = "./server-data";

    public string Zone { get; init; } = "zaz";

    /// <summary>The game number the client compares with its own when told where its open room is.</summary>
    public int Game { get; init; } = 1;

    /// <summary>Computer players may sit in empty seats.</summary>
    public bool Bots { get; init; } = true;

    /// <summary>
    /// How long an empty seat of a room that waits for friends stays empty before a computer player takes it;
    /// null (the default): until the room's owner fills it.
    /// </summary>
    public TimeSpan? BotDelay { get; init; }

    /// <summary>How long a computer player thinks before it plays.</summary>
    public TimeSpan BotThinkTime { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long an away player's turn waits before the computer plays it.</summary>
    public TimeSpan TurnTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Announce the server on the local network, so clients there list it; off unless asked for.</summary>
    public bool Lan { get; init; }

    /// <summary>The name clients list the server under; null for the machine's name.</summary>
    public string? LanName { get; init; }

    /// <summary>The UDP port of the announcements.</summary>
    public int LanPort { get; init; } = Protocol.Discovery.ServerAnnouncement.DefaultPort;

    /// <summary>Where announcements go; null for the broadcast address of every subnet the server listens on.</summary>
    public IPAddress? LanAddress { get; init; }

    public AppInfoOptions AppInfo { get; init; } = new();

    public RoomCardOptions RoomCards { get; init; } = new();

    /// <summary>Notice lines sent as "Lines" after each sign-in.</summary>
    public IReadOnlyList<string> Notices { get; init; } = [];

    /// <summary>Addresses and networks (e.g. "203.0.113.7", "198.51.100.0/24") whose logins are refused.</summary>
    public IReadOnlyList<IPNetwork> BannedAddresses { get; init; } = [];

    /// <summary>Most signed-in sessions in the zone.</summary>
    public int MaxZoneSessions { get; init; } = 2000;

    /// <summary>Most connections of the whole server, signed in or not.</summary>
    public int MaxServerSessions { get; init; } = 4000;

    /// <summary>
    /// Accept a sign-in identity ("unionid") on its own, as the development sign-in sends it. Anyone who knows a
    /// player's identity then signs in as him, so it is for development and tests only; off unless asked for.
    /// </summary>
    public bool TestIdentities { get; init; }

    /// <summary>
    /// WeChat's open-platform API host (e.g. "api.weixin.qq.com") that a WeChat sign-in's access token is
    /// checked with; empty (the default) refuses WeChat identities, which the server could not tell from forged
    /// ones.
    /// </summary>
    public string WeChatApiHost { get; init; } = "";

    /// <summary>Connections from one address that have not signed in yet; more are cut at once.</summary>
    public int MaxUnsignedPerAddress { get; init; } = 16;

    /// <summary>Signed-in sessions from one address (friends behind one router share it).</summary>
    public int MaxSignedInPerAddress { get; init; } = 32;

    /// <summary>A connection that has not sent its handshake by then is closed.</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>A connection logged into the zone that has not signed in ("UserLogin") by then is closed.</summary>
    public TimeSpan SignInTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A connection that has sent nothing, not even a keep-alive, for this long is closed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>New accounts one address may open per hour.</summary>
    public int NewAccountsPerAddressPerHour { get; init; } = 20;

    /// <summary>Password sign-ins one account may try per minute (each try costs the server a slow hash).</summary>
    public int PasswordTriesPerMinute { get; init; } = 5;

    /// <summary>Password sign-ins one address may try per minute, whichever accounts they name.</summary>
    public int PasswordTriesPerAddressPerMinute { get; init; } = 20;

    /// <summary>Chat, phrases, emoji and thrown items one seat may send per second, after a burst of three times as many.</summary>
    public int TalkPerSecond { get; init; } = 2;

    /// <summary>Room cards added to users at start; a development aid given on the command line only.</summary>
    public IReadOnlyList<DevCardGrant> AddCards { get; init; } = [];

    /// <summary>Voice files older than this are deleted.</summary>
    public TimeSpan VoiceRetention { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Largest voice file taken: 20 s of one 16-bit channel at 10000 samples a second is about 400 KB.</summary>
    public long VoiceMaxBytes { get; init; } = 400 * 1024;

    /// <summary>Voice uploads one user may make per minute.</summary>
    public int VoiceUploadsPerMinute { get; init; } = 10;

    /// <summary>Bytes of voice one user may upload per hour.</summary>
    public long VoiceBytesPerHour { get; init; } = 8 * 1024 * 1024;

    /// <summary>Most bytes the voice folder holds; past it the oldest files go first.</summary>
    public long VoiceFolderMaxBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>
    /// The key voice-upload tickets are signed with, in base64 (at least 16 bytes); empty (the default) uses the
    /// data folder's voice-ticket.key, made at the first start.
    /// </summary>
    public string VoiceTicketKey { get; init; } = "";

    /// <summary>
    /// The voice server's base address as the client gets it: the setting, or this server's HTTP port at
    /// the listening address. A server listening on every interface answers with the address the client
    /// reached it on (<paramref name="reachedAt"/>), since "0.0.0.0" would lead nowhere.
    /// </summary>
    public string VoiceAddress(int boundHttpPort, IPAddress? reachedAt = null)
    {
        if (AppInfo.Voice.Length > 0) return AppInfo.Voice;
        var host = Address;
        if (host.Equals(IPAddress.Any) || host.Equals(IPAddress.IPv6Any))
        {
            host = reachedAt is null || reachedAt.Equals(IPAddress.None) ? IPAddress.Loopback : reachedAt;
            if (host.IsIPv4MappedToIPv6) host = host.MapToIPv4();
        }
        var text = host.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{host}]" : host.ToString();
        return $"http://{text}:{boundHttpPort}";
    }

    /// <summary>True when logins from <paramref name="address"/> are refused.</summary>
    public bool IsBanned(IPAddress address)
    {
        var plain = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
        foreach (var network in BannedAddresses)
            if (network.Contains(plain)) return true;
        return false;
    }
}
