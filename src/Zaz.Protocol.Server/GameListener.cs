using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Zaz.Protocol.Server;

/// <summary>
/// Accepts game connections on TCP, and over the web tunnel (see <see cref="TunnelEndpoint.MapZazTunnel"/>),
/// and runs each as a session feeding the <see cref="IZoneHandler"/>. A connection that misbehaves is closed
/// with a logged reason; it never affects the others or the accept loop.
/// </summary>
public sealed class GameListener : IHostedService, IAsyncDisposable
{
    /// <summary>The reason every session is given when the listener stops.</summary>
    public const string StoppingReason = "server stopping";

    private readonly IZoneHandler _handler;
    private readonly ILogger _logger;
    private readonly TimeProvider _time;
    private readonly ConcurrentDictionary<long, Session> _sessions = new();
    private readonly CancellationTokenSource _stopping = new();
    private Socket? _socket;
    private Task? _acceptLoop;
    private long _lastSessionId;
    private int _connections;
    private readonly PartitionedRateLimiter<IPAddress> _pending;
    private int _refusedSinceLog;
    private readonly ITimer _logReset;

    public GameListener(IZoneHandler handler, GameListenerOptions? options = null, ILogger<GameListener>? logger = null,
        TimeProvider? timeProvider = null)
    {
        _handler = handler;
        Options = options ?? new GameListenerOptions();
        _logger = logger ?? (ILogger)NullLogger.Instance;
        _time = timeProvider ?? TimeProvider.System;
        var perAddress = Math.Max(1, Options.MaxPendingPerAddress);
        _pending = QuietPartitionedRateLimiter.Create<IPAddress, IPAddress>(address => RateLimitPartition.GetConcurrencyLimiter(address,
            _ => new ConcurrencyLimiterOptions { PermitLimit = perAddress, QueueLimit = 0 }));
        _logReset = _time.CreateTimer(_ => Interlocked.Exchange(ref _refusedSinceLog, 0), null, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1));
    }

    public GameListenerOptions Options { get; }

    /// <summary>Where TCP connections are accepted; null until started.</summary>
    public IPEndPoint? LocalEndPoint => _socket?.LocalEndPoint as IPEndPoint;

    /// <summary>The sessions connected now, over either path.</summary>
    public IReadOnlyCollection<ISession> Sessions => _sessions.Values.ToArray();

    /// <summary>
    /// How many sessions are connected now, without the copy of <see cref="Sessions"/>: every login asks, and
    /// a copy of thousands of sessions per login made a wave of sign-ins cost the square of its size.
    /// </summary>
    public int ConnectionCount => Volatile.Read(ref _connections);

    /// <summary>Binds the TCP port and starts accepting.</summary>
    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (_socket is not null) throw new InvalidOperationException("The listener is already started.");
        var socket = new Socket(Options.Address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(Options.Address, Options.Port));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        _socket = socket;
        _logger.LogInformation("Game listener on {EndPoint}", socket.LocalEndPoint);
        _acceptLoop = Task.Run(() => AcceptLoopAsync(socket));
        return Task.CompletedTask;
    }

    /// <summary>Stops accepting, closes every session and waits for them to finish.</summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_stopping.IsCancellationRequested) return;
        _stopping.Cancel();
        _socket?.Dispose();
        if (_acceptLoop is not null) await _acceptLoop;
        var sessions = _sessions.Values.ToArray();
        foreach (var session in sessions) session.Close(StoppingReason);
        await Task.WhenAll(sessions.Select(s => s.Finished)).WaitAsync(cancellationToken);
        await _logReset.DisposeAsync();
        _pending.Dispose();
    }

    /// <summary>Runs one tunnel connection as a session until it ends; called by the tunnel endpoint.</summary>
    public Task RunWebSocketAsync(WebSocket socket, IPAddress remoteAddress, IPAddress? localAddress = null)
    {
        var admission = Admit(remoteAddress);
        if (admission is null)
        {
            socket.Abort();
            return Task.CompletedTask;
        }
        return RunSessionAsync(new WebSocketFrameTransport(socket, Options.Limits), remoteAddress, localAddress, admission);
    }

    /// <summary>
    /// The pending-connection permit of <paramref name="remote"/>, held until the login; null when that address
    /// has all its permits out.
    /// </summary>
    private RateLimitLease? Admit(IPAddress remote)
    {
        RateLimitLease lease;
        try
        {
            lease = _pending.AttemptAcquire(PlainAddress(remote));
        }
        catch (ObjectDisposedException)
        {
            return null; // stopped
        }
        if (lease.IsAcquired) return lease;
        lease.Dispose();
        // Logged once per burst, not once per connection: a flood must not flood the log too.
        if (Interlocked.Increment(ref _refusedSinceLog) == 1)
            _logger.LogWarning("Refusing connections from {Address}: {Count} not logged in yet", remote, Options.MaxPendingPerAddress);
        return null;
    }

    /// <summary>The address an IPv4 client is known by, whichever socket family it came in on.</summary>
    public static IPAddress PlainAddress(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    public async ValueTask DisposeAsync() => await StopAsync(CancellationToken.None);

    private async Task AcceptLoopAsync(Socket listening)
    {
        while (!_stopping.IsCancellationRequested)
        {
            Socket accepted;
            try
            {
                accepted = await listening.AcceptAsync(_stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                // Out of descriptors and the like: wait a little rather than spin.
                _logger.LogError("Accept failed: {Reason}", e.Message);
                await Task.Delay(TimeSpan.FromMilliseconds(100), _time, CancellationToken.None);
                continue;
            }
            IFrameTransport transport;
            IPAddress remote, local;
            RateLimitLease? admission = null;
            try
            {
                remote = (accepted.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
                local = (accepted.LocalEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
                admission = Admit(remote);
                if (admission is null)
                {
                    accepted.Dispose();
                    continue;
                }
                transport = new StreamFrameTransport(accepted, Options.Limits);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Reset between accept and setup: nothing to run.
                admission?.Dispose();
                accepted.Dispose();
                continue;
            }
            _ = RunSessionAsync(transport, remote, local, admission);
        }
    }

    private async Task RunSessionAsync(IFrameTransport transport, IPAddress remote, IPAddress? local, RateLimitLease admission)
    {
        var session = new Session(Interlocked.Increment(ref _lastSessionId), remote, transport, _handler, Options, _logger, _time, local, admission);
        _sessions[session.Id] = session;
        Interlocked.Increment(ref _connections);
        // Checked after registering, so a session racing with StopAsync is closed by one or the other.
        if (_stopping.IsCancellationRequested) session.Close(StoppingReason);
        try
        {
            await session.RunAsync();
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Session {Id} failed", session.Id);
        }
        finally
        {
            _sessions.TryRemove(session.Id, out _);
            Interlocked.Decrement(ref _connections);
        }
    }
}
