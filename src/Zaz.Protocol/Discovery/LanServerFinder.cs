using System.Net;
using System.Net.Sockets;

namespace Zaz.Protocol.Discovery;

/// <summary>A server heard on the local network: where it is and what it last said.</summary>
public sealed record FoundServer(string Name, IPAddress Address, int GamePort, int HttpPort, int Players, DateTimeOffset HeardAt);

/// <summary>
/// Listens for servers' announcements on the local network and keeps those heard lately. It only listens:
/// nothing is ever sent. Several finders on one machine share the port, and each hears every announcement.
/// One server heard from several of its addresses (on its own machine: loopback and the network) is listed
/// once, under an address others can reach when it was heard from one.
/// </summary>
public sealed class LanServerFinder : IDisposable
{
    /// <summary>A server not heard for this long is gone (it announces every two seconds).</summary>
    public static readonly TimeSpan Forget = TimeSpan.FromSeconds(7);

    // A flood of made-up servers cannot grow the list without end, nor one server's sources.
    private const int MostServers = 32;
    private const int MostSources = 8;

    private readonly Socket _socket;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Heard> _servers = [];
    private readonly Task _receiving;

    /// <param name="port">The port to listen on; 0 picks a free one (for tests, with <see cref="Port"/>).</param>
    /// <exception cref="SocketException">The port cannot be listened on.</exception>
    public LanServerFinder(int port = ServerAnnouncement.DefaultPort, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            _socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            _socket.Bind(new IPEndPoint(IPAddress.Any, port));
        }
        catch
        {
            _socket.Dispose();
            throw;
        }
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
        _receiving = Task.Run(ReceiveAsync);
    }

    public int Port { get; }

    /// <summary>The servers heard within <see cref="Forget"/>, by name then address.</summary>
    public IReadOnlyList<FoundServer> Servers
    {
        get
        {
            var now = _time.GetUtcNow();
            lock (_servers)
            {
                DropForgotten(now);
                return _servers.Values.Select(s => s.Listed()).OrderBy(s => s.Name, StringComparer.Ordinal)
                    .ThenBy(s => s.Address.ToString()).ToArray();
            }
        }
    }

    private async Task ReceiveAsync()
    {
        var buffer = new byte[ServerAnnouncement.MaxBytes + 1];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await _socket.ReceiveFromAsync(buffer, SocketFlags.None, any, _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // A datagram too long or a passing network error: the next one may be fine.
                continue;
            }
            if (ServerAnnouncement.TryDecode(buffer.AsSpan(0, received.ReceivedBytes)) is { } heard)
                Remember(heard, ((IPEndPoint)received.RemoteEndPoint).Address);
        }
    }

    internal void Remember(ServerAnnouncement heard, IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        var now = _time.GetUtcNow();
        var key = Identity(heard, address);
        lock (_servers)
        {
            if (!_servers.TryGetValue(key, out var server))
            {
                if (_servers.Count >= MostServers)
                    DropForgotten(now);
                if (_servers.Count >= MostServers)
                    return;
                _servers[key] = server = new Heard();
            }
            server.Hear(heard, address, now);
        }
    }

    /// <summary>
    /// Which server an announcement is of. Its host list names it only when the datagram came from one of those
    /// addresses or from this machine, so that nobody else's datagram joins another server's line.
    /// </summary>
    private static string Identity(ServerAnnouncement heard, IPAddress source)
    {
        var hosts = heard.HostAddresses;
        var named = IPAddress.IsLoopback(source) || hosts.Contains(source);
        var where = named && hosts.Count > 0
            ? string.Join(",", hosts.Select(h => h.ToString()).Order(StringComparer.Ordinal))
            : source.ToString();
        return string.Join("|", heard.Name, heard.GamePort, heard.HttpPort, where);
    }

    private void DropForgotten(DateTimeOffset now)
    {
        foreach (var (key, server) in _servers.ToArray())
            if (!server.Keep(now))
                _servers.Remove(key);
    }

    /// <summary>One server: what it said last, and the addresses it was heard from lately.</summary>
    private sealed class Heard
    {
        private readonly Dictionary<IPAddress, DateTimeOffset> _sources = [];
        private ServerAnnouncement _last = null!;

        public void Hear(ServerAnnouncement announcement, IPAddress source, DateTimeOffset now)
        {
            _last = announcement;
            if (_sources.Count >= MostSources && !_sources.ContainsKey(source))
                _sources.Remove(_sources.MinBy(s => s.Value).Key);
            _sources[source] = now;
        }

        /// <summary>Forgets the sources not heard lately; false when none is left.</summary>
        public bool Keep(DateTimeOffset now)
        {
            foreach (var (source, heardAt) in _sources.ToArray())
                if (now - heardAt > Forget)
                    _sources.Remove(source);
            return _sources.Count > 0;
        }

        /// <summary>The line for the list: a non-loopback address first, then the one heard last.</summary>
        public FoundServer Listed()
        {
            var (address, _) = _sources.OrderBy(s => IPAddress.IsLoopback(s.Key)).ThenByDescending(s => s.Value).First();
            return new FoundServer(_last.Name, address, _last.GamePort, _last.HttpPort, _last.Players, _sources.Values.Max());
        }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
            return;
        _stop.Cancel();
        _socket.Dispose();
        try
        {
            _receiving.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // Ended by the disposal itself.
        }
        _stop.Dispose();
    }
}
