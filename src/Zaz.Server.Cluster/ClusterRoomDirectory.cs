using System.Collections.Concurrent;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Server;
using Zaz.Server.Cluster.Grains;
using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Cluster.Storage;
using Zaz.Server.Records;
using Zaz.Server.Rooms;
using Zaz.Server.Storage;

namespace Zaz.Server.Cluster;

/// <summary>
/// The rooms as one silo's sessions reach them: every table command goes to its room's grain wherever that
/// lives, the seat a person holds is his account grain's, and the answers and messages come back to this
/// silo's sessions through its sink. The same commands, answers and refusals as the single server's directory.
/// </summary>
public sealed class ClusterRoomDirectory : IRoomDirectory, IAsyncDisposable
{
    /// <summary>How long a call to another silo's sink may take before it is given up.</summary>
    private static readonly TimeSpan SinkLimit = TimeSpan.FromSeconds(5);

    private readonly ServerContext _context;
    private readonly IGrainFactory _grains;
    private readonly ClusterStores _stores;
    private readonly ILogger _logger;
    private readonly SessionSink _sink;
    private readonly ISessionSink _sinkReference;
    private readonly PartitionedRateLimiter<long> _talk;
    private readonly LocalSessions? _local;
    // The room each session's account sits in, as its account grain last said: a table command goes straight
    // to that room, which refuses one whose sender no longer sits there as this directory would.
    private readonly ConcurrentDictionary<long, int> _seatOf = new();

    /// <param name="local">This silo's rooms reach its sessions through it; null when its rooms go through the sink only.</param>
    public ClusterRoomDirectory(ServerContext context, IGrainFactory grains, ClusterStores stores, LocalSessions? local = null)
    {
        _context = context;
        _grains = grains;
        _stores = stores;
        _logger = context.Loggers.CreateLogger("Zaz.Server.Cluster.Rooms");
        _sink = new SessionSink(context.Sessions, _logger);
        _sinkReference = grains.CreateObjectReference<ISessionSink>(_sink);
        _talk = TalkLimits.PerSeat(context.Options.TalkPerSecond);
        _local = local;
        local?.Attach(_sinkReference, context.Sessions);
    }

    /// <summary>The HTTP server's address as a session reaches it, where the computer players' pictures are.</summary>
    public Func<ISession, string>? BotPictureBase { get; set; }

    public void RegisterCommands(CommandRouter router)
    {
        router.Register(GameCommands.GHZCreateRoom, Create);
        router.Register(GameCommands.GHZEnterRoom, Enter);
        foreach (var command in RoomCommands.SeatedCommands)
            router.Register(command, Seated);
        new RecordCommands(_stores.Records).RegisterCommands(router);
    }

    public async ValueTask<(int Game, int Room)> OpenRoomOfAsync(long userId, CancellationToken cancellation = default)
    {
        var room = await User(userId).RoomOf().WaitAsync(SinkLimit, cancellation);
        return room == 0 ? (0, 0) : (_context.Options.Game, room);
    }

    public void OnUserSignedIn(ISession session, UserRecord user)
    {
    }

    /// <summary>
    /// Makes this session the account's one session across the cluster (one on another silo is closed as the
    /// single server closes one it replaces) and tells his room where he is now.
    /// </summary>
    public async ValueTask<(int Game, int Room)> SignedInAsync(ISession session, UserRecord user)
    {
        var address = AddressOf(session);
        var replaced = await Failover.Retry(() => User(user.Id).SignIn(address));
        // The room hears of this session first, so the end of the one it replaces is not taken for his leaving.
        var room = await LiveRoomOf(user.Id, address);
        // One on this silo was closed already by the sign-in itself.
        if (replaced is not null && !replaced.Sink.Equals(_sinkReference))
            await Quietly(() => replaced.Sink.Close(user.Id, replaced.SessionId, CloseReasons.SignedInElsewhere), "close a replaced session", SinkLimit);
        return room == 0 ? (0, 0) : (_context.Options.Game, room);
    }

    public void OnDisconnected(ISession session, UserRecord user)
    {
        _seatOf.TryRemove(session.Id, out _);
        var address = AddressOf(session);
        _ = Quietly(async () =>
        {
            var account = User(user.Id);
            var room = await Failover.Retry(() => account.RoomOf());
            if (room != 0)
                await Failover.Retry(() => Room(room).Disconnected(user.Id, address));
            await Failover.Retry(() => account.SignOut(address));
        }, "end a session", Timeout.InfiniteTimeSpan);
    }

    /// <summary>"GHZCreateRoom": the checks of the single server, then a room grain of a free number with the creator in seat 0.</summary>
    private async ValueTask Create(CommandContext context)
    {
        var user = context.User!;
        var address = AddressOf(context.Session);
        if (await LiveRoomOf(user.Id, address) != 0)
        {
            context.Refuse(RoomReason.InOtherRoom);
            return;
        }
        var settings = Rooms.RoomSettings.Of(_context.Options);
        if (RoomCreation.Check(context.Params, settings.BotsEnabled, _context.Options.RoomCards, out var reason) is not { } created)
        {
            context.Refuse(reason!);
            return;
        }
        if (((await _stores.Users.GetByIdAsync(user.Id, context.Cancellation))?.Cards ?? 0) < created.Cost)
        {
            context.Refuse(Reasons.NotEnoughCards);
            return;
        }
        var call = CallOf(context, user, address);
        var pictures = BotPictureBase?.Invoke(context.Session);
        while (true)
        {
            var number = RoomCreation.NewNumber();
            if (await Failover.Retry(() => User(user.Id).Take(number)) != number)
            {
                // Another of his commands took a seat meanwhile.
                context.Refuse(RoomReason.InOtherRoom);
                return;
            }
            if (await Failover.Retry(() => Room(number).Create(call, pictures)))
            {
                _seatOf[context.Session.Id] = number;
                return;
            }
            await Failover.Retry(() => User(user.Id).Release(number));
        }
    }

    /// <summary>"GHZEnterRoom": a seat in the room of that number, or back into one's own.</summary>
    private async ValueTask Enter(CommandContext context)
    {
        var user = context.User!;
        var address = AddressOf(context.Session);
        var number = context.Params.GetInt(GameKeys.No);
        var current = await LiveRoomOf(user.Id, address);
        if (current != 0 && current != number)
        {
            context.Refuse(RoomReason.InOtherRoom);
            return;
        }
        // Held while the room decides; the room releases it when the entry is refused.
        if (await Failover.Retry(() => User(user.Id).Take(number)) != number)
        {
            context.Refuse(RoomReason.InOtherRoom);
            return;
        }
        _seatOf[context.Session.Id] = number;
        if (!await Failover.Retry(() => Room(number).Handle(CallOf(context, user, address))))
        {
            _seatOf.TryRemove(context.Session.Id, out _);
            await Failover.Retry(() => User(user.Id).Release(number));
            context.Refuse(RoomReason.RoomGone);
        }
    }

    /// <summary>A command from inside a room goes to the room the sender sits in.</summary>
    private async ValueTask Seated(CommandContext context)
    {
        var user = context.User!;
        var session = context.Session.Id;
        if (!_seatOf.TryGetValue(session, out var room))
        {
            room = await Failover.Retry(() => User(user.Id).RoomOf());
            if (room != 0) _seatOf[session] = room;
        }
        if (room != 0 && context.Command == GameCommands.GHZInteraction && !MayTalk(user.Id))
        {
            context.Refuse(RoomReason.TalkTooFast);
            return;
        }
        if (room != 0 && await Failover.Retry(() => Room(room).Handle(CallOf(context, user, AddressOf(context.Session)))))
            return;
        _seatOf.TryRemove(session, out _);
        if (room != 0)
            await Failover.Retry(() => User(user.Id).Release(room));
        if (context.Command != GameCommands.GHZStatus)
            context.Refuse(RoomReason.NotSeated);
    }

    /// <summary>The room the user holds a seat in, once its grain says it is open (and knows where he is); 0 for none.</summary>
    private async Task<int> LiveRoomOf(long userId, SessionAddress address)
    {
        var room = await Failover.Retry(() => User(userId).RoomOf());
        if (room == 0 || await Failover.Retry(() => Room(room).Connected(userId, address)))
        {
            if (room == 0) _seatOf.TryRemove(address.SessionId, out _);
            else _seatOf[address.SessionId] = room;
            return room;
        }
        // A room that ended without letting him go: the entry is stale.
        _seatOf.TryRemove(address.SessionId, out _);
        await Failover.Retry(() => User(userId).Release(room));
        return 0;
    }

    private bool MayTalk(long userId)
    {
        using var lease = _talk.AttemptAcquire(userId);
        return lease.IsAcquired;
    }

    private RoomCall CallOf(CommandContext context, UserRecord user, SessionAddress address) =>
        new(new Player(user.Id, user.NickName, user.HeadUrl, user.Sex, user.Ip), Frames.Encode(context.Command, context.Params),
            context.Father, address);

    private SessionAddress AddressOf(ISession session) => new(_sinkReference, session.Id);

    private IUserGrain User(long userId) => _grains.GetGrain<IUserGrain>(userId);

    private IRoomGrain Room(int number) => _grains.GetGrain<IRoomGrain>(number);

    /// <summary>Work whose failure (a silo gone, a timeout) is logged and does not reach the player.</summary>
    private async Task Quietly(Func<Task> work, string what, TimeSpan limit)
    {
        try
        {
            await work().WaitAsync(limit);
        }
        catch (Exception e)
        {
            _logger.LogWarning("Could not {What}: {Reason}", what, e.Message);
        }
    }

    public ValueTask DisposeAsync()
    {
        _local?.Detach();
        _talk.Dispose();
        _grains.DeleteObjectReference<ISessionSink>(_sinkReference);
        return ValueTask.CompletedTask;
    }
}
