/*
 * Runs one client connection attempt: wait, dial over TCP with an optional WebSocket fallback,
 * handshake, then read and write until the end. RunAsync drives these steps in order and tells the
 * owner the outcome through OnLinkFailed before the handshake is accepted, or OnLinkConnected and
 * later OnLinkLost after it. Once connected, the read loop decides when and why the link ends,
 * while a separate write loop drains the outbound queue that TryEnqueue, pings and pongs fill.
 * Close may come from outside during any of this; it works through the shared close reason, the
 * queue and the abort token.
 */
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Zaz.Protocol;

/// <summary>
/// One attempt at a connection, from dialling to its end. Reports to its owner only; a link the owner has
/// let go of (after a disconnect) is ignored there, so a stale link can never leak events into a new one.
/// </summary>
internal sealed class ClientLink
{
    private readonly ServerConnection _owner;
    private readonly ServerConnectionOptions _options;
    private readonly TimeProvider _time;
    private readonly OutboundQueue _outbound;
    /// <summary>
    /// Cancels the wait, dialling, handshake and both loops; every end of the link that cannot wait
    /// goes through it.
    /// </summary>
    private readonly CancellationTokenSource _abort = new();
    private ITimer? _pingTimer;
    private ITimer? _graceTimer;
    /// <summary>
    /// Null until Close is called. Afterwards it replaces the generic cancellation or disconnect
    /// text, so the owner hears why the link was closed.
    /// </summary>
    private volatile string? _closeReason;
    /// <summary>
    /// Decides whether Close flushes or aborts, and whether an unexpected exception is reported as
    /// a lost link or a failed one.
    /// </summary>
    private volatile bool _handshaken;
    private long _pingStamp;

    public ClientLink(ServerConnection owner, ServerConnectionOptions options, TimeProvider time)
    {
        _owner = owner;
        _options = options;
        _time = time;
        _outbound = new OutboundQueue(options.MaxQueuedFrames, options.MaxQueuedBytes);
    }

    /// <summary>Queues an encoded frame for the writer.</summary>
    public EnqueueResult TryEnqueue(PooledFrame frame) => _outbound.TryEnqueue(frame);

    /// <summary>Sends the reason, flushes and closes; the link ends within the close grace at most.</summary>
    public void Close(string reason)
    {
        // The first reason stands; a repeated call neither replaces it nor restarts the grace
        // timer.
        if (_closeReason is not null) return;
        _closeReason = reason;
        _outbound.CompleteWith(FrameCodec.Encode(new CloseMessage(reason), _options.Limits));
        // Before the handshake there is nothing to flush: stop dialling at once.
        if (!_handshaken) _abort.Cancel();
        else _graceTimer = _time.CreateTimer(_ => _abort.Cancel(), null, _options.CloseGrace, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Dials after <paramref name="wait"/> (cut short by a close), then serves the connection to its end.</summary>
    public async Task RunAsync(string host, int port, bool useWebTunnel, int httpPort, TimeSpan wait)
    {
        IFrameTransport? transport = null;
        try
        {
            // The caller's thread only starts the wait (its timer exists when Connect returns); the rest runs
            // on the pool.
            if (wait <= TimeSpan.Zero) await Task.Yield();
            else
            {
                try
                {
                    await Task.Delay(wait, _time, _abort.Token);
                }
                catch (OperationCanceledException)
                {
                    // Only Close cancels the token this early, and it stores its reason before
                    // cancelling.
                    _owner.OnLinkFailed(this, _closeReason ?? "closed before dialling");
                    return;
                }
            }
            (transport, var failure) = await OpenAsync(host, port, useWebTunnel, httpPort);
            if (transport is null)
            {
                _owner.OnLinkFailed(this, failure);
                return;
            }
            var refusal = await HandshakeAsync(transport);
            if (refusal is not null)
            {
                _owner.OnLinkFailed(this, refusal);
                return;
            }
            // Set before the owner is told, so a Close made from within OnLinkConnected flushes
            // its message instead of aborting.
            _handshaken = true;
            _owner.OnLinkConnected(this);
            _pingTimer = _time.CreateTimer(_ => Ping(), null, _options.PingInterval, _options.PingInterval);
            // Starts after OnLinkConnected, so frames the owner queues in that callback stay in
            // the queue until this loop drains them.
            var writer = WriteLoopAsync(transport);
            var reason = await ReadLoopAsync(transport);
            // Reading is over, so the queue takes its end mark and the abort releases a writer
            // still waiting or sending. Awaiting the writer before OnLinkLost and the disposal in
            // the finally block keeps it from using a disposed transport.
            _outbound.Complete();
            _abort.Cancel();
            await writer;
            _owner.OnLinkLost(this, reason);
        }
        catch (Exception e)
        {
            // A fault of our own must still end in an event, or the caller would wait for ever.
            _owner.LogError("Connection failed unexpectedly: " + e);
            if (_handshaken) _owner.OnLinkLost(this, "connection error: " + e.Message);
            else _owner.OnLinkFailed(this, "connection error: " + e.Message);
        }
        finally
        {
            _pingTimer?.Dispose();
            _graceTimer?.Dispose();
            if (transport is not null) await DisposeQuietlyAsync(transport);
        }
    }

    /// <summary>
    /// Returns a transport with an unused text, or null with the failure text. A failed TCP dial
    /// disposes its socket here; a successful one hands it to the transport.
    /// </summary>
    private async Task<(IFrameTransport?, string)> OpenAsync(string host, int port, bool useWebTunnel, int httpPort)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // The deadline covers this dial alone; the tunnel creates its own. With a
            // ConnectTimeout of 5 seconds, two timed-out dials take about 10 seconds together.
            using var timeout = new LinkedDeadline(_abort.Token, _options.ConnectTimeout, _time);
            await socket.ConnectAsync(host, port, timeout.Token);
            return (new StreamFrameTransport(socket, _options.Limits, StreamFrameTransport.ClientBufferBytes), "");
        }
        catch (Exception e)
        {
            socket.Dispose();
            var direct = $"cannot connect to {host}:{port}: {Describe(e)}";
            // A close during the TCP dial also lands here, and must not start a second dial.
            if (!useWebTunnel || _abort.IsCancellationRequested) return (null, direct);
            var (tunnel, tunnelFailure) = await OpenTunnelAsync(host, httpPort);
            // When both dials fail the owner gets both causes, joined by a semicolon; when the
            // tunnel opens, RunAsync ignores this text.
            return (tunnel, direct + "; " + tunnelFailure);
        }
    }

    private async Task<(IFrameTransport?, string)> OpenTunnelAsync(string host, int httpPort)
    {
        var address = new UriBuilder("ws", host, httpPort, _options.TunnelPath).Uri;
        var socket = new ClientWebSocket();
        try
        {
            using var timeout = new LinkedDeadline(_abort.Token, _options.ConnectTimeout, _time);
            await socket.ConnectAsync(address, timeout.Token);
            return (new WebSocketFrameTransport(socket, _options.Limits), "");
        }
        catch (Exception e)
        {
            socket.Dispose();
            return (null, $"tunnel {address} failed: {Describe(e)}");
        }
    }

    /// <summary>Null when the server accepted the handshake, otherwise why not.</summary>
    private async Task<string?> HandshakeAsync(IFrameTransport transport)
    {
        try
        {
            using var timeout = new LinkedDeadline(_abort.Token, _options.HandshakeTimeout, _time);
            await transport.SendAsync(FrameCodec.Encode(new HandshakeMessage(ProtocolVersion.Current), _options.Limits), timeout.Token);
            // Arm order matters: the exact version matches first, so the second arm sees only
            // other versions. An answer one version above Current therefore becomes a refusal
            // naming both numbers.
            return await transport.ReceiveAsync(timeout.Token) switch
            {
                HandshakeAcceptedMessage { Version: ProtocolVersion.Current } => null,
                HandshakeAcceptedMessage accepted =>
                    $"server speaks protocol version {accepted.Version}; this client speaks {ProtocolVersion.Current}",
                CloseMessage close => "server refused the connection: " + close.Reason,
                null => "server closed the connection during the handshake",
                var other => $"protocol error: {other.Kind} instead of the handshake answer",
            };
        }
        catch (ProtocolException e)
        {
            return "protocol error: " + e.Message;
        }
        catch (Exception e)
        {
            // Close cancels the token before the handshake completes, so its reason is preferred
            // here to "timed out or cancelled".
            return _closeReason ?? "handshake failed: " + Describe(e);
        }
    }

    /// <summary>
    /// Returns the reason the link ended, never null. Exceptions from receiving become text here,
    /// while one thrown by the owner's message handler reaches the catch in RunAsync.
    /// </summary>
    private async Task<string> ReadLoopAsync(IFrameTransport transport)
    {
        while (true)
        {
            ProtocolMessage? message;
            try
            {
                message = await transport.ReceiveAsync(_abort.Token);
            }
            catch (ProtocolException e)
            {
                _owner.LogError("Connection closed: bad frame from the server: " + e.Message);
                return "protocol error: " + e.Message;
            }
            catch (Exception e)
            {
                // Reached when the grace timer aborts the read as well as on a network error; a
                // stored close reason wins in both cases.
                return _closeReason ?? "connection error: " + Describe(e);
            }
            switch (message)
            {
                // After our own Close the server may simply end the stream, which then counts as
                // the requested close.
                case null: return _closeReason ?? "server closed the connection";
                case CloseMessage close: return close.Reason;
                // Answered here with the same stamp, so pings never reach the owner.
                case PingMessage ping: TryEnqueue(FrameCodec.EncodePooled(new PongMessage(ping.Stamp), _options.Limits)); break;
                case PongMessage: break;
                default:
                    // The owner returns null to continue, or a text that ends the link and becomes
                    // its reason.
                    var violation = _owner.OnLinkMessage(this, message);
                    if (violation is not null) return violation;
                    break;
            }
        }
    }

    private async Task WriteLoopAsync(IFrameTransport transport)
    {
        try
        {
            await _outbound.DrainToAsync(transport, _abort.Token);
            // Reached once the queue is completed and drained. It ends only the sending side; the
            // read loop goes on until the server closes or the token is cancelled.
            await transport.CloseOutputAsync(_abort.Token);
        }
        catch (Exception)
        {
            // The reader sees the same failure and reports it.
            _abort.Cancel();
        }
    }

    private static async Task DisposeQuietlyAsync(IFrameTransport transport)
    {
        try
        {
            await transport.DisposeAsync();
        }
        catch (Exception)
        {
            // The connection is over either way.
        }
    }

    /// <summary>
    /// Stamps start at 1, and the atomic increment keeps them distinct even if timer callbacks
    /// overlap.
    /// </summary>
    private void Ping() => TryEnqueue(FrameCodec.EncodePooled(new PingMessage(Interlocked.Increment(ref _pingStamp)), _options.Limits));

    private static string Describe(Exception e) => e is OperationCanceledException ? "timed out or cancelled" : e.Message;
}
