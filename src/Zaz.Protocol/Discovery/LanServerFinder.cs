using System.Net;
using System.Net.Sockets;

namespace Zaz.Protocol.Discovery;

/// <summary>A server heard on the local network: where it is and what it last said.</summary>
public sealed record FoundServer(string Name, IPAddress Address, int GamePort, int HttpPort, int Players, DateTimeOffset HeardAt);

/// <summary>
/// Listens for servers' announcements on the local network and keeps those heard lately. It only listens:
/// nothing is ever sent. Several finders on one machine share the port, and each hears every announcement.
/// </summary>
public sealed class LanServerFinder : IDisposable
{
    /// <summary>A server not heard for this long is gone (it announces every two seconds).</summary>
    public static readonly TimeSpan Forget = TimeSpan.FromSeconds(7);

    // A flood of made-up servers cannot grow the list without end.
    private const int MostServers = 32;

    private readonly Socket _socket;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<(IPAddress, int), FoundServer> _servers = [];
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
                return _servers.Values.OrderBy(s => s.Name, StringComparer.Ordinal).ThenBy(s => s.Address.ToString()).ToArray();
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

    private void Remember(ServerAnnouncement heard, IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        var server = new FoundServer(heard.Name, address, heard.GamePort, heard.HttpPort, heard.Players, _time.GetUtcNow());
        lock (_servers)
        {
            var key = (address, heard.GamePort);
            if (_servers.Count >= MostServers && !_servers.ContainsKey(key))
                DropForgotten(server.HeardAt);
            if (_servers.Count >= MostServers && !_servers.ContainsKey(key))
                return;
            _servers[key] = server;
        }
    }

    private void DropForgotten(DateTimeOffset now)
    {
        foreach (var key in _servers.Where(s => now - s.Value.HeardAt > Forget).Select(s => s.Key).ToArray())
            _servers.Remove(key);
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
