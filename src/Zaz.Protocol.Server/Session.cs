/*
 * Carries one client connection from handshake through login to commands, with a deadline timer
 * that covers each phase in turn. RunAsync starts the write loop and awaits the read loop, which
 * passes each message to Handle; a non-null string from there is the reason to end. Send and the
 * timer callbacks may run on other threads, so they share the phase, the close flag and the
 * outbound queue with the reader. Whoever calls Close first fixes the reason, and a grace timer
 * then limits how long the peer can hold the connection open. Finished completes only through
 * RunAsync, so a session once created has to be run.
 */
using System.Net;
using Microsoft.Extensions.Logging;

namespace Zaz.Protocol.Server;

/// <summary>
/// One connection on the server: a reader that decodes frames and calls the handler in order, and a writer
/// that drains a bounded queue of encoded frames, so that Send never blocks the caller.
/// </summary>
internal sealed class Session : ISession
{
    public const string OutboundOverflowReason = "outbound queue overflow";

    private readonly IFrameTransport _transport;
    private readonly IZoneHandler _handler;
    private readonly GameListenerOptions _options;
    private readonly ILogger _logger;
    private readonly TimeProvider _time;
    private readonly OutboundQueue _outbound;
    /// <summary>
    /// Continuations run asynchronously, so code awaiting Finished does not run inline at the end
    /// of RunAsync.
    /// </summary>
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Cancelled by Abort alone; it ends the receive, the queue drain and the final read together.
    /// </summary>
    private readonly CancellationTokenSource _abort = new();
    /// <summary>
    /// One timer serves all phases: each Change replaces the time left, by default 3 s for the
    /// handshake, 30 s for the login, then 60 s of silence.
    /// </summary>
    private readonly ITimer _deadline;
    private ITimer? _graceTimer;
    /// <summary>
    /// Written by the reader and read by Send and the deadline; it moves forward only and stays at
    /// LoggedIn after a close.
    /// </summary>
    private volatile SessionPhase _phase = SessionPhase.AwaitingHandshake;
    private volatile string? _closeReason;
    private int _closing;
    /// <summary>
    /// Set when the transport reports the end of input, so RunAsync knows there is nothing left to
    /// drain.
    /// </summary>
    private bool _peerEnded;
    private int _refusedLogins;
    // The listener's permit for a connection not logged in yet; given back at the login or the end.
    private IDisposable? _admission;

    public Session(long id, IPAddress remoteAddress, IFrameTransport transport, IZoneHandler handler,
        GameListenerOptions options, ILogger logger, TimeProvider time, IPAddress? localAddress = null, IDisposable? admission = null)
    {
        _admission = admission;
        Id = id;
        RemoteAddress = remoteAddress;
        LocalAddress = localAddress ?? IPAddress.None;
        _transport = transport;
        _handler = handler;
        _options = options;
        _logger = logger;
        _time = time;
        _outbound = new OutboundQueue(options.MaxQueuedFrames, options.MaxQueuedBytes);
        // Armed here, so the handshake time counts from construction. The infinite period makes it
        // fire once per arming.
        _deadline = time.CreateTimer(_ => OnDeadline(), null, options.HandshakeTimeout, Timeout.InfiniteTimeSpan);
    }

    public long Id { get; }
    public string? UserName { get; private set; }
    public string? Zone { get; private set; }
    public IPAddress RemoteAddress { get; }
    public IPAddress LocalAddress { get; }
    /// <summary>
    /// Turns false as soon as a close begins, while queued frames may still be going out.
    /// </summary>
    public bool IsConnected => Volatile.Read(ref _closing) == 0;

    /// <summary>Completes when <see cref="RunAsync"/> is over, handler calls included.</summary>
    public Task Finished => _finished.Task;

    public void Send(string command, TypedObject data)
    {
        if (_phase != SessionPhase.LoggedIn)
        {
            _logger.LogWarning("Session {Id}: command {Command} dropped: not logged in", Id, command);
            return;
        }
        PooledFrame frame;
        try
        {
            frame = FrameCodec.EncodeCommand(command, data, _options.Limits);
        }
        catch (ProtocolException e)
        {
            // An encoding failure costs this one command; the caller gets no exception and the
            // session stays open.
            _logger.LogError("Session {Id}: command {Command} not sent: {Reason}", Id, command, e.Message);
            return;
        }
        Enqueue(frame);
    }

    public void Close(string reason)
    {
        // The exchange lets one caller through, so a client sees one close frame and later reasons
        // are ignored.
        if (Interlocked.Exchange(ref _closing, 1) == 1) return;
        _closeReason = reason;
        _outbound.CompleteWith(FrameCodec.EncodePooled(new CloseMessage(reason), _options.Limits));
        // The close does not interrupt a pending receive. If the client neither answers nor hangs
        // up, this timer's Abort does, after 2 s by default.
        _graceTimer = _time.CreateTimer(_ => Abort(), null, _options.CloseGrace, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Runs the connection to its end; OnDisconnected is the last handler call.</summary>
    public async Task RunAsync()
    {
        try
        {
            // Runs beside the reader, because answers queued by Handle must go out while the next
            // receive is waiting.
            var writer = Task.Run(WriteLoopAsync);
            var reason = await ReadLoopAsync();
            _deadline.Dispose();
            // Does nothing if the session is already closing. Otherwise it queues the close frame
            // and arms the grace timer, which bounds the waits below.
            Close(reason);
            // No command can follow now, so the zone hears of the end before the last flush.
            if (_phase == SessionPhase.LoggedIn)
                CallHandler(() => _handler.OnDisconnected(this, _closeReason ?? reason), "OnDisconnected");
            await writer;
            if (!_peerEnded) await DrainQuietlyAsync();
            _graceTimer?.Dispose();
            await DisposeTransportAsync();
        }
        finally
        {
            // Covers sessions that never logged in, even when a step above throws. It precedes
            // Finished because the listener disposes its limiter after waiting for that.
            ReleaseAdmission();
            _finished.TrySetResult();
        }
    }

    /// <summary>
    /// Called at login and again at the end; the exchange to null makes the second call harmless.
    /// </summary>
    private void ReleaseAdmission() => Interlocked.Exchange(ref _admission, null)?.Dispose();

    private async Task<string> ReadLoopAsync()
    {
        while (true)
        {
            ProtocolMessage? message;
            try
            {
                message = await _transport.ReceiveAsync(_abort.Token);
            }
            catch (ProtocolException e)
            {
                _logger.LogWarning("Session {Id} from {Address} closed: {Reason}", Id, RemoteAddress, e.Message);
                return "protocol error: " + e.Message;
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                // A receive cut by Abort lands here, so the reason given to Close wins over the
                // generic text.
                return _closeReason ?? "connection cut";
            }
            catch (Exception e)
            {
                // Whatever the socket or the WebSocket throws, it ends this connection only.
                return _closeReason ?? "connection error: " + e.Message;
            }
            if (message is null)
            {
                _peerEnded = true;
                return _closeReason ?? "client went away";
            }
            // A message that arrives once a close has begun is dropped and does not reach the
            // handler.
            if (Volatile.Read(ref _closing) == 1) return _closeReason!;
            var end = Handle(message);
            if (end is not null) return end;
        }
    }

    /// <summary>Acts on one message; returns a reason when the connection must end.</summary>
    private string? Handle(ProtocolMessage message)
    {
        if (message is CloseMessage close) return "client closed: " + close.Reason;
        // Checked before the pings, so a ping sent ahead of the handshake is a protocol violation.
        if (_phase == SessionPhase.AwaitingHandshake) return HandleHandshake(message);
        switch (message)
        {
            case PingMessage ping:
                // Rearmed first: the answer may be on the wire before Enqueue returns.
                RearmIdle();
                Enqueue(FrameCodec.EncodePooled(new PongMessage(ping.Stamp), _options.Limits));
                return null;
            case PongMessage:
                RearmIdle();
                return null;
        }
        return _phase == SessionPhase.AwaitingLogin ? HandleLogin(message) : HandleCommand(message);
    }

    private string? HandleHandshake(ProtocolMessage message)
    {
        if (message is not HandshakeMessage handshake) return Violation($"{message.Kind} before the handshake");
        if (handshake.Version != ProtocolVersion.Current)
        {
            var reason = $"protocol version {handshake.Version} is not supported; this server speaks {ProtocolVersion.Current}";
            _logger.LogInformation("Session {Id} from {Address} refused: {Reason}", Id, RemoteAddress, reason);
            Close(reason);
            return reason;
        }
        _phase = SessionPhase.AwaitingLogin;
        // The login time starts afresh here; whatever was left of the handshake time is dropped.
        _deadline.Change(_options.LoginTimeout, Timeout.InfiniteTimeSpan);
        Enqueue(FrameCodec.EncodePooled(new HandshakeAcceptedMessage(ProtocolVersion.Current), _options.Limits));
        return null;
    }

    private string? HandleLogin(ProtocolMessage message)
    {
        if (message is not LoginRequestMessage login) return Violation($"{message.Kind} before login");
        // Stands if OnLogin throws: CallHandler logs the exception, and the client gets this
        // refusal, which counts as an attempt.
        var decision = LoginDecision.Refuse(LoginErrorCode.Unknown, "server error");
        CallHandler(() => decision = _handler.OnLogin(this, login.UserName, login.Password, login.Zone), "OnLogin");
        if (decision.IsAccepted)
        {
            // The idle deadline and the names are in place before the answer can arrive (it may be on the wire
            // before Enqueue returns), and the answer is queued before the phase changes, so that no command
            // from another thread can overtake it.
            _deadline.Change(_options.IdleTimeout, Timeout.InfiniteTimeSpan);
            UserName = login.UserName;
            Zone = login.Zone;
            Enqueue(FrameCodec.EncodePooled(new LoginAcceptedMessage(login.UserName, login.Zone), _options.Limits));
            _phase = SessionPhase.LoggedIn;
            // Frees a place for the address: with 16 connections pending, one login lets a further
            // one in.
            ReleaseAdmission();
            _logger.LogInformation("Session {Id} from {Address} logged in as {User} into {Zone}", Id, RemoteAddress, login.UserName, login.Zone);
            return null;
        }
        Enqueue(FrameCodec.EncodePooled(new LoginRefusedMessage(decision.Code, decision.Message), _options.Limits));
        // With the default limit of 5, the fourth refusal gives 4 < 5 and the client may retry;
        // the fifth closes, with its refusal queued ahead of the close frame.
        if (++_refusedLogins < _options.MaxLoginAttempts) return null;
        Close("too many refused logins");
        return "too many refused logins";
    }

    private string? HandleCommand(ProtocolMessage message)
    {
        if (message is not CommandMessage command) return Violation($"{message.Kind} after login");
        // Rearmed before the handler runs, so a slow handler call uses up the same idle time.
        RearmIdle();
        CallHandler(() => _handler.OnCommand(this, command.Command, command.Data), "OnCommand " + command.Command);
        return null;
    }

    private string Violation(string what)
    {
        _logger.LogWarning("Session {Id} from {Address} closed: {What}", Id, RemoteAddress, what);
        var reason = "protocol error: " + what;
        Close(reason);
        return reason;
    }

    private void RearmIdle()
    {
        // Before login this does nothing, so pings are answered but cannot stretch the login
        // deadline.
        if (_phase == SessionPhase.LoggedIn && Volatile.Read(ref _closing) == 0)
            _deadline.Change(_options.IdleTimeout, Timeout.InfiniteTimeSpan);
    }

    private void OnDeadline()
    {
        var reason = _phase switch
        {
            SessionPhase.AwaitingHandshake => "no handshake in time",
            SessionPhase.AwaitingLogin => "no login in time",
            _ => "idle too long",
        };
        _logger.LogInformation("Session {Id} from {Address} closed: {Reason}", Id, RemoteAddress, reason);
        Close(reason);
    }

    private void Enqueue(PooledFrame frame)
    {
        // A full queue ends the session instead of blocking the caller, who is not told; any other
        // result passes silently.
        if (_outbound.TryEnqueue(frame) != EnqueueResult.Full) return;
        _logger.LogWarning("Session {Id} from {Address} closed: the client is not reading (more than {Frames} frames or {Bytes} bytes queued)",
            Id, RemoteAddress, _options.MaxQueuedFrames, _options.MaxQueuedBytes);
        Close(OutboundOverflowReason);
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await _outbound.DrainToAsync(_transport, _abort.Token);
            // Reached once the queue has drained, so the output is ended after the last frame.
            await _transport.CloseOutputAsync(_abort.Token);
        }
        catch (Exception)
        {
            // The connection is gone; the reader reports why.
            Abort();
        }
    }

    private void Abort()
    {
        // Cancelled first, so waits on the token end even if aborting the transport throws. The
        // writer and the grace timer may both come here.
        _abort.Cancel();
        try
        {
            _transport.Abort();
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException)
        {
            // Already gone.
        }
    }

    /// <summary>Lets the client read the close frame; the close grace cuts a client that never stops.</summary>
    private async Task DrainQuietlyAsync()
    {
        try
        {
            await _transport.DrainAsync(_abort.Token);
        }
        catch (Exception)
        {
            // Reset, cut by the grace timer, or already gone: the session is over either way.
        }
    }

    private async Task DisposeTransportAsync()
    {
        try
        {
            await _transport.DisposeAsync();
        }
        catch (Exception e)
        {
            // Swallowed after logging, so a failed dispose does not make the listener report the
            // whole session as failed.
            _logger.LogDebug("Session {Id}: closing the transport failed: {Reason}", Id, e.Message);
        }
    }

    /// <summary>
    /// Runs the call on the reader's own thread and stops its exceptions here; after a failed
    /// OnDisconnected, RunAsync still flushes and disposes the transport.
    /// </summary>
    private void CallHandler(Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Session {Id}: handler {What} failed", Id, what);
        }
    }
}
