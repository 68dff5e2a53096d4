using Microsoft.Extensions.Logging;
using Orleans.Placement;
using Zaz.Protocol.Catalog;
using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Rooms;
using Zaz.Server.Rooms.Journal;

namespace Zaz.Server.Cluster.Grains;

/// <summary>
/// The cluster's host of a <see cref="Room"/>: the grain's turns are the room's steps, run through the same
/// <see cref="RoomHost"/> as the single server's (so each step is journaled alike); what a step says is sent
/// when it ends, and the room's next timer is the grain's one timer. Activated for a number the journal holds,
/// it restores that room first: that is how a room whose silo died resumes on another. A room starts on the
/// silo its creator is connected to, so a room whose people sit on one node never leaves it to play.
/// </summary>
[KeepAlive]
[PreferLocalPlacement]
internal sealed class RoomGrain : Grain, IRoomGrain, IRoomMembership
{
    /// <summary>How long a restore waits to learn where one person is signed in.</summary>
    private static readonly TimeSpan SessionLookupLimit = TimeSpan.FromSeconds(2);

    private readonly RoomGrainServices _shared;
    private readonly GrainOutbox _outbox;
    private readonly RoomServices _services;
    private readonly GrainRoomCards _cards;
    private readonly List<long> _released = [];
    private RoomHost? _host;
    private IGrainTimer? _timer;
    private bool _closed;
    // Another silo holds the room now: this activation takes no more steps and goes.
    private bool _lost;
    private int _losing;
    private TaskScheduler _grainScheduler = TaskScheduler.Default;

    public RoomGrain(RoomGrainServices shared)
    {
        _shared = shared;
        _outbox = new GrainOutbox(shared.Logger, shared.LocalSessions);
        _cards = new GrainRoomCards(shared.Stores.Users, _outbox);
        _services = new RoomServices
        {
            Time = shared.Time,
            Outbox = _outbox,
            Cards = _cards,
            Archive = shared.Stores.Archive,
            Membership = this,
            Settings = shared.Settings,
            Logger = shared.Logger,
        };
    }

    private int Number => (int)this.GetPrimaryKeyLong();

    private IRoomJournal Journal => _shared.Stores.Journal;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _timer = this.RegisterGrainTimer(Tick, new GrainTimerCreationOptions(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan));
        _grainScheduler = TaskScheduler.Current;
        if (await Journal.HoldAsync(Number, opening: false, OnLost, cancellationToken) is not { } entry)
            return;
        Room room;
        try
        {
            room = Room.Restore(RoomSnapshot.FromBytes(entry.Snapshot), _services);
        }
        catch (InvalidDataException e)
        {
            _shared.Logger.LogError(e, "Room {Room} cannot be restored; it is ended", entry.RoomNumber);
            Journal.Remove(entry.RoomNumber);
            if (entry.RecordId != 0)
                _shared.Stores.Archive.EndRoom(entry.RecordId, breakSeat: -1);
            return;
        }
        if (!room.AllStart && room.Seats[Room.OwnerSeat] is { IsBot: false } owner)
            await _cards.ReadAsync(owner.User.Id, cancellationToken);
        _host = new RoomHost(room, Journal, _shared.Logger, restoredFrom: entry);
        _shared.Logger.LogInformation("Room {Room} restored at step {Step}", Number, entry.Step);
        var connected = await FindSessions(room);
        await Step(r => r.Resume(connected));
    }

    /// <summary>
    /// Where the people of a restored room are signed in now: those whose nodes lived on (or who signed in
    /// again already) hear the room again at once and stay at the table; the others are found when they sign
    /// in, and are away until they enter again. Returns the people found.
    /// </summary>
    private async Task<HashSet<long>> FindSessions(Room room)
    {
        var people = room.Seats.Where(seat => seat is { IsBot: false }).Select(seat => seat!.User.Id).ToArray();
        var found = await Task.WhenAll(people.Select(async user =>
        {
            try
            {
                return await GrainFactory.GetGrain<IUserGrain>(user).Session().WaitAsync(SessionLookupLimit);
            }
            catch (Exception e) when (e is TimeoutException or SiloUnavailableException or OrleansMessageRejectionException)
            {
                // His account's grain went with the dead silo: he is found when he signs in again.
                return null;
            }
        }));
        var connected = new HashSet<long>();
        for (var i = 0; i < people.Length; i++)
            if (found[i] is { } address)
            {
                _outbox.Address(people[i], address);
                connected.Add(people[i]);
            }
        return connected;
    }

    public async Task<bool> Create(RoomCall call, string? botPictureBase)
    {
        // A number the journal holds was restored when the grain was activated.
        if (_host is not null)
            return false;
        var command = Frames.Decode(call.Command);
        if (RoomCreation.Check(command.Data, _shared.Settings.BotsEnabled, _shared.Options.RoomCards, out var reason) is not { } created)
            throw new InvalidOperationException($"Room {Number}: a creation its caller checked is refused here ({reason}).");
        var owner = call.User.ToRoomUser();
        await Journal.HoldAsync(Number, opening: true, OnLost);
        await _cards.ReadAsync(owner.Id);
        var room = new Room(Number, created.Options, created.Cost, owner, _services) { BotPictureBase = botPictureBase };
        _host = new RoomHost(room, Journal, _shared.Logger);
        _shared.Logger.LogInformation("User {User} opened room {Room}: {Options}", owner.Id, Number, created.Options);
        _outbox.Address(owner.Id, call.From);
        await Step(r => r.Open(ToRoom(call, command.Command, command.Data)));
        return true;
    }

    public async Task<bool> Handle(RoomCall call)
    {
        ThrowIfLost();
        if (NoRoom())
            return false;
        var command = Frames.Decode(call.Command);
        _outbox.Address(call.User.Id, call.From);
        await Step(r => r.Handle(ToRoom(call, command.Command, command.Data)));
        return true;
    }

    public Task<bool> Connected(long userId, SessionAddress address)
    {
        ThrowIfLost();
        if (NoRoom())
            return Task.FromResult(false);
        _outbox.Address(userId, address);
        return Task.FromResult(true);
    }

    public Task<bool> Wake()
    {
        ThrowIfLost();
        return Task.FromResult(!NoRoom());
    }

    /// <summary>
    /// True when this number holds no open room (never opened, or ended); the activation then goes once idle
    /// rather than being kept for a number a late command asked after.
    /// </summary>
    private bool NoRoom()
    {
        if (_host is not null && !_closed)
            return false;
        DeactivateOnIdle();
        return true;
    }

    public async Task Disconnected(long userId, SessionAddress address)
    {
        // The end of a session a newer sign-in replaced is not his going away, as in the single server.
        if (_outbox.Forget(userId, address) && _host is not null && !_closed)
            await Step(r => r.Disconnected(userId));
    }

    private RoomCommand ToRoom(RoomCall call, string name, Protocol.TypedObject args) =>
        new(call.User.ToRoomUser(), name, args, body => _outbox.Answer(call, name, body));

    private Task Tick(CancellationToken cancellation) =>
        _host is null || _closed || _lost ? Task.CompletedTask : Step(r => r.Tick());

    /// <summary>
    /// A step of the room was refused: another silo holds the room now (this one was taken for dead, or the cluster
    /// ran it twice for a moment). Nothing more is taken here, and the seats stay as they are: the room goes on where
    /// it is held, and its people's next commands reach it there.
    /// </summary>
    private async Task Lose()
    {
        if (_lost || _closed || _host is null)
            return;
        _lost = true;
        _host.Stop();
        _timer?.Dispose();
        _shared.Logger.LogWarning("Room {Room} is held by another silo now; it stops here", Number);
        // What they saw of the steps refused here is not the room's: they enter it again where it is held.
        await _outbox.CloseAll(Number, RoomMovedException.SessionCloseReason);
        DeactivateOnIdle();
    }

    /// <summary>Called by the journal on any thread; the room is stopped in the grain's own turn.</summary>
    private void OnLost()
    {
        if (Interlocked.Exchange(ref _losing, 1) == 0)
            Task.Factory.StartNew(Lose, CancellationToken.None, TaskCreationOptions.None, _grainScheduler).Unwrap();
    }

    /// <summary>A call to a room that stopped here is answered where the room is held, once this activation has gone.</summary>
    private void ThrowIfLost()
    {
        if (_lost)
            throw new RoomMovedException(Number);
    }

    /// <summary>One input of the room, then what it said, whom it let go, and when it wants its next tick.</summary>
    private async Task Step(Action<Room> input)
    {
        if (_lost)
            return;
        var host = _host!;
        if (host.TryPost(input, out var done, here: true))
        {
            try
            {
                await done;
            }
            catch (Exception)
            {
                // The host has logged it; the room goes on as the single server's does.
            }
        }
        await _outbox.Flush(Number);
        foreach (var user in _released)
            await Release(user);
        _released.Clear();
        if (_closed)
        {
            _timer?.Dispose();
            DeactivateOnIdle();
            return;
        }
        var due = host.Room.NextDue;
        var wait = due is { } at ? Max(at - _shared.Time.GetUtcNow(), TimeSpan.Zero) : Timeout.InfiniteTimeSpan;
        _timer?.Change(wait, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Lets the user go from his account's seat; one that cannot be told is logged, as its entry goes stale harmlessly.</summary>
    private async Task Release(long user)
    {
        try
        {
            await Failover.Retry(() => GrainFactory.GetGrain<IUserGrain>(user).Release(Number));
        }
        catch (Exception e)
        {
            _shared.Logger.LogWarning("Room {Room}: user {User} could not be let go: {Reason}", Number, user, e.Message);
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    void IRoomMembership.Released(int roomNumber, long userId) => _released.Add(userId);

    void IRoomMembership.Closed(int roomNumber)
    {
        _closed = true;
        _host!.Stop();
        foreach (var seat in _host.Room.Seats)
            if (seat is { IsBot: false })
                _released.Add(seat.User.Id);
        _shared.Logger.LogInformation("Room {Room} closed", roomNumber);
    }
}
