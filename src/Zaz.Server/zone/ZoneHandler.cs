/*
 * Admits or refuses connections to the zone and runs each admitted session's work in sequence.
 * OnLogin checks the ban list, zone name, user name and capacity, takes a permit for the address,
 * then creates a SessionWorker and a sign-in deadline. Commands, the deadline check and the final
 * sign-out are all posted to that worker, so they do not overlap within one session.
 * OnDisconnected removes the worker and queues its last step, and the worker's completion stays in
 * _ending until done, so that a shutdown can wait for it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Server;

namespace Zaz.Server.Zone;

/// <summary>
/// The zone as the listener sees it: decides logins, and hands each session's commands to the router one at
/// a time, in order.
/// </summary>
public sealed class ZoneHandler : IZoneHandler, IDisposable
{
    public const int MaxUserNameLength = 64;

    // Texts the client shows beside the code.
    public const string WrongZoneText = "连接不上大区服务器";
    public const string BadUserNameText = "账号错误";
    public const string ZoneFullText = "大区人数已满";
    public const string ServerFullText = "服务器人数已满";
    public const string BannedText = "此IP被冻结";
    public const string TooManyFromAddressText = "此IP连接过多";

    public const string NoSignInReason = "no sign-in in time";

    private readonly ServerOptions _options;
    private readonly CommandRouter _router;
    private readonly SessionRegistry _registry;
    private readonly IRoomDirectory _rooms;
    private readonly Func<int> _connectionCount;
    private readonly ILogger _logger;
    /// <summary>
    /// Keyed by session id, from an accepted login until the disconnect. Its count is also the
    /// zone's population for the MaxZoneSessions check.
    /// </summary>
    private readonly ConcurrentDictionary<long, SessionWorker> _workers = new();
    /// <summary>
    /// Used as a set; the byte means nothing. WhenEndedSessionsFinished waits on the keys present
    /// when it is called, so a session ending later is not covered by that wait.
    /// </summary>
    private readonly ConcurrentDictionary<Task, byte> _ending = new();
    // Logged-in sessions that have not sent "UserLogin" yet: each holds a place of its address until then.
    private readonly ConcurrentDictionary<long, ITimer> _signInDeadlines = new();
    private readonly TimeProvider _time;
    // Sessions logged in per address, so one address cannot fill the zone.
    private readonly PartitionedRateLimiter<IPAddress> _perAddress;

    /// <param name="connectionCount">Connections of the whole server now, this one included.</param>
    public ZoneHandler(ServerOptions options, CommandRouter router, SessionRegistry registry, IRoomDirectory rooms,
        Func<int> connectionCount, ILogger logger, TimeProvider time)
    {
        _time = time;
        _options = options;
        _router = router;
        _registry = registry;
        _rooms = rooms;
        _connectionCount = connectionCount;
        _logger = logger;
        // A setting of zero or less still allows one session per address, as the limiter needs a
        // positive permit count.
        var perAddress = Math.Max(1, options.MaxSignedInPerAddress);
        // Each address gets its own limiter, created on first use. With no queue, a login beyond
        // the limit fails at once instead of waiting for another session to leave.
        _perAddress = QuietPartitionedRateLimiter.Create<IPAddress, IPAddress>(address => RateLimitPartition.GetConcurrencyLimiter(address,
            _ => new ConcurrencyLimiterOptions { PermitLimit = perAddress, QueueLimit = 0 }));
    }

    public LoginDecision OnLogin(ISession session, string userName, string password, string zone)
    {
        var refusal = Refusal(session, userName, zone);
        if (refusal is not null)
        {
            _logger.LogInformation("Session {Session} from {Address}: login refused with {Code}", session.Id,
                session.RemoteAddress, refusal.Code);
            return refusal;
        }
        // Taken only after the other checks pass, so a login refused by them uses no permit. On
        // success the worker is given the lease.
        var lease = _perAddress.AttemptAcquire(GameListener.PlainAddress(session.RemoteAddress));
        if (!lease.IsAcquired)
        {
            lease.Dispose();
            _logger.LogInformation("Session {Session} from {Address}: login refused, {Count} sessions from there already",
                session.Id, session.RemoteAddress, _options.MaxSignedInPerAddress);
            return LoginDecision.Refuse(LoginErrorCode.ServerFull, TooManyFromAddressText);
        }
        var worker = new SessionWorker(session, _logger, lease);
        _workers[session.Id] = worker;
        // A one-shot timer: the infinite period keeps it from repeating. Signing in does not
        // remove it, so the deadline step has to ask the registry whether a user is there by then.
        _signInDeadlines[session.Id] = _time.CreateTimer(_ => OnSignInDeadline(session, worker), null,
            _options.SignInTimeout, Timeout.InfiniteTimeSpan);
        return LoginDecision.Accept();
    }

    /// <summary>
    /// Runs behind the session's own steps, so a "UserLogin" still being checked when the deadline passes decides
    /// first.
    /// </summary>
    private void OnSignInDeadline(ISession session, SessionWorker worker)
    {
        // The deadline and the disconnect can both get here for one session; TryRemove lets just
        // one of them have the timer and dispose it.
        if (_signInDeadlines.TryRemove(session.Id, out var timer)) timer.Dispose();
        worker.Post(() =>
        {
            if (_registry.UserOf(session) is null)
            {
                _logger.LogInformation("Session {Session} from {Address} closed: no sign-in within {Timeout}", session.Id,
                    session.RemoteAddress, _options.SignInTimeout);
                session.Close(NoSignInReason);
            }
            return ValueTask.CompletedTask;
        });
    }

    public void OnCommand(ISession session, string command, TypedObject data)
    {
        if (!_workers.TryGetValue(session.Id, out var worker)) return;
        // The user is looked up when the step runs, not when the command arrives. A command queued
        // right behind "UserLogin" therefore sees the user which that sign-in registered.
        worker.Post(() => _router.DispatchAsync(session, _registry.UserOf(session), command, data, worker.Ended));
    }

    public void OnDisconnected(ISession session, string reason)
    {
        if (_signInDeadlines.TryRemove(session.Id, out var deadline)) deadline.Dispose();
        // Once the worker is out of the dictionary, later commands for this session are dropped,
        // and a second disconnect does nothing.
        if (!_workers.TryRemove(session.Id, out var worker)) return;
        worker.Finish(() =>
        {
            var user = _registry.SignOut(session);
            // The reason may be the client's own words ("client closed: …").
            _logger.LogInformation("Session {Session} user {User} ended: {Reason}", session.Id, user?.Id, ClientText.ForLog(reason));
            if (user is not null) _rooms.OnDisconnected(session, user);
            return ValueTask.CompletedTask;
        });
        // Added before the continuation is attached. The other way round, a worker that had
        // already finished could be removed first and then added for good.
        _ending[worker.Completion] = 0;
        worker.Completion.ContinueWith(done => _ending.TryRemove(done, out _), TaskScheduler.Default);
    }

    public void Dispose() => _perAddress.Dispose();

    /// <summary>Completes when every ended session has finished its last step.</summary>
    public Task WhenEndedSessionsFinished() => Task.WhenAll(_ending.Keys);

    /// <summary>
    /// The first failing check decides the code: a banned address asking for a wrong zone gets
    /// AddressFrozen. Null means that none of these checks objects.
    /// </summary>
    private LoginDecision? Refusal(ISession session, string userName, string zone)
    {
        if (_options.IsBanned(session.RemoteAddress))
            return LoginDecision.Refuse(LoginErrorCode.AddressFrozen, BannedText);
        if (!string.Equals(zone, _options.Zone, StringComparison.Ordinal))
            return LoginDecision.Refuse(LoginErrorCode.ZoneUnreachable, WrongZoneText);
        if (string.IsNullOrWhiteSpace(userName) || userName.Length > MaxUserNameLength)
            return LoginDecision.Refuse(LoginErrorCode.BadUserName, BadUserNameText);
        // This count already includes the connection asking, hence the strict comparison: with a
        // limit of 100, the 100th passes and the 101st is refused.
        if (_connectionCount() > _options.MaxServerSessions)
            return LoginDecision.Refuse(LoginErrorCode.ServerFull, ServerFullText);
        // This session has no worker yet, hence the different comparison: with a limit of 50, a
        // login finding 49 workers passes and one finding 50 is refused.
        if (_workers.Count >= _options.MaxZoneSessions)
            return LoginDecision.Refuse(LoginErrorCode.ZoneFull, ZoneFullText);
        return null;
    }
}
