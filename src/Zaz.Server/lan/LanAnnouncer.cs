using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Zaz.Protocol.Discovery;

namespace Zaz.Server.Lan;

/// <summary>
/// Tells the local network every two seconds that this server is here, by UDP broadcast: on the subnets of
/// the listening address (every interface's when it listens on all of them), or to the one address set.
/// </summary>
internal sealed class LanAnnouncer : IAsyncDisposable
{
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(2);

    private readonly ServerOptions _options;
    private readonly Func<ServerAnnouncement> _announcement;
    private readonly ILogger _logger;
    private readonly Socket _socket;
    private readonly ITimer _timer;
    private readonly Lock _sending = new();
    private bool _failing;

    public LanAnnouncer(ServerOptions options, Func<ServerAnnouncement> announcement, TimeProvider time, ILogger logger)
    {
        _options = options;
        _announcement = announcement;
        _logger = logger;
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true };
        try
        {
            // Sent from the listening address, so a listener reads where the game port really is.
            var from = options.Address.AddressFamily == AddressFamily.InterNetwork ? options.Address : IPAddress.Any;
            _socket.Bind(new IPEndPoint(from, 0));
        }
        catch
        {
            _socket.Dispose();
            throw;
        }
        _timer = time.CreateTimer(_ => Announce(), null, TimeSpan.Zero, Period);
        _logger.LogInformation("Announcing on the local network, UDP port {Port}, to {Targets}", options.LanPort,
            string.Join(", ", Targets(options)));
    }

    /// <summary>The broadcast addresses of the subnets the server listens on.</summary>
    public static IReadOnlyList<IPAddress> Targets(ServerOptions options) =>
        options.LanAddress is { } chosen ? [chosen] : Subnets(options).Select(s => s.Broadcast).Distinct().ToArray();

    /// <summary>This machine's addresses the server listens on, which the announcement names it by.</summary>
    public static IReadOnlyList<IPAddress> Hosts(ServerOptions options) =>
        Subnets(options).Select(s => s.Address).Distinct().Take(ServerAnnouncement.MaxHosts).ToArray();

    private static List<(IPAddress Address, IPAddress Broadcast)> Subnets(ServerOptions options)
    {
        var listening = options.Address;
        var all = listening.Equals(IPAddress.Any) || listening.Equals(IPAddress.IPv6Any);
        var subnets = new List<(IPAddress, IPAddress)>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                continue;
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                var address = unicast.Address;
                if (address.AddressFamily == AddressFamily.InterNetwork && (all || address.Equals(listening)))
                    subnets.Add((address, Broadcast(address, unicast.IPv4Mask)));
            }
        }
        return subnets;
    }

    /// <summary>The subnet's broadcast address: the host bits of <paramref name="address"/> all set.</summary>
    public static IPAddress Broadcast(IPAddress address, IPAddress mask)
    {
        var bytes = address.GetAddressBytes();
        var maskBytes = mask.GetAddressBytes();
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(bytes[i] | ~maskBytes[i]);
        return new IPAddress(bytes);
    }

    private void Announce()
    {
        lock (_sending)
        {
            try
            {
                var datagram = (_announcement() with { Hosts = Hosts(_options) }).Encode();
                foreach (var target in Targets(_options))
                    _socket.SendTo(datagram, new IPEndPoint(target, _options.LanPort));
                _failing = false;
            }
            catch (ObjectDisposedException)
            {
                // Stopping.
            }
            catch (Exception e) when (e is SocketException or NetworkInformationException)
            {
                // Said once, not every two seconds: a network that comes back is announced on again.
                if (!_failing)
                    _logger.LogWarning("Cannot announce on the local network: {Reason}", e.Message);
                _failing = true;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _timer.DisposeAsync();
        lock (_sending)
            _socket.Dispose();
    }
}
