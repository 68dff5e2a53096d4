using System.Collections.Concurrent;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Records;
using Zaz.Server.Rooms.Journal;
using Zaz.Server.Rules;
using Zaz.Server.Storage;

namespace Zaz.Server.Rooms;

/// <summary>
/// The open rooms: creates them, finds the room of each table command (by its number for "GHZEnterRoom", by
/// the sender's seat for the others), runs each room's inputs one at a time on its own queue, each room woken
/// by its own timer when its next timer is due. Also answers the record commands from the store the rooms write to.
/// </summary>
public sealed class RoomDirectory : IRoomDirectory, IAsyncDisposable
{
    private readonly ServerContext _context;
    private readonly RecordStore _records;
    private readonly RoomServices _services;
    private readonly ILogger _logger;
    private readonly ConcurrentDictionary<int, RoomHost> _rooms = new();
    // The room each person sits in (or is entering); computer players have no entry.
    private readonly ConcurrentDictionary<long, int> _seatOf = new();
    private readonly IRoomJournal _journal;
    private readonly PartitionedRateLimiter<long> _talk;
    private int _disposed;

    public RoomDirectory(ServerContext context) : this(context, settings: null)
    {
    }

    /// <param name="settings">How rooms behave; by default taken from the server's options.</param>
    /// <param name="seeds">The seed of each new round; by default from the secure source.</param>
    /// <param name="journal">Where open rooms are kept across restarts; by default the server's database.</param>
    public RoomDirectory(ServerContext context, RoomSettings? settings, Func<long>? seeds = null, IRoomJournal? journal = null)
    {
        _context = context;
        _logger = context.Loggers.CreateLogger("Zaz.Server.Rooms");
        _records = new RecordStore(context.Database);
        _journal = journal ?? new SqliteRoomJournal(context.Database);
        var options = context.Options;
        _services = new RoomServices
        {
            Time = context.Time,
            Outbox = new SessionOutbox(context.Sessions),
            Cards = new RoomCards(context.Users, context.Cards),
            Archive = new RecordArchive(_records),
            Membership = new Membership(this),
            Settings = settings ?? RoomSettings.Of(options),
            Seeds = seeds ?? Deck.NewSeed,
            Logger = _logger,
        };
        _talk = TalkLimits.PerSeat(options.TalkPerSecond);
        RestoreOpenRooms();
    }

    /// <summary>
    /// Brings back every room the journal holds, each at its last committed step, its people seated so that
    /// signing in leads them back. A room that cannot be rebuilt is ended and its record closed; so is any
    /// record left open by a room that did not survive.
    /// </summary>
    private void RestoreOpenRooms()
    {
        var kept = new List<int>();
        foreach (var entry in _journal.OpenRooms())
        {
            Room room;
            try
            {
                room = Room.Restore(RoomSnapshot.FromBytes(entry.Snapshot), _services);
            }
            catch (InvalidDataException e)
            {
                _logger.LogError(e, "Room {Room} cannot be restored; it is ended", entry.RoomNumber);
                _journal.Remove(entry.RoomNumber);
                continue;
            }
            var host = new RoomHost(room, _journal, _logger, restoredFrom: entry, wakeOn: _context.Time);
            _rooms[room.Number] = host;
            foreach (var seat in room.Seats)
                if (seat is { IsBot: false })
                    _seatOf[seat.User.Id] = room.Number;
            if (entry.RecordId != 0)
                kept.Add(entry.RecordId);
            host.TryPost(r => r.Resume(), out _);
            _logger.LogInformation("Room {Room} restored at step {Step}", room.Number, entry.Step);
        }
        _records.EndRecordsExcept(kept);
    }

    /// <summary>
    /// The HTTP server's address as a session reaches it, where the computer players' pictures are; without
    /// it they have none.
    /// </summary>
    public Func<ISession, string>? BotPictureBase { get; set; }

    /// <summary>Rooms open now.</summary>
    public int Count => _rooms.Count;

    /// <summary>The HTTP port is bound: rooms brought back from the journal find their pictures on it.</summary>
    public void HttpPortBound(int httpPort)
    {
        foreach (var host in _rooms.Values)
            host.TryPost(room => room.MovePictures(httpPort), out _);
    }

    public void RegisterCommands(CommandRouter router)
    {
        router.Register(GameCommands.GHZCreateRoom, Create);
        router.Register(GameCommands.GHZEnterRoom, Enter);
        foreach (var command in RoomCommands.SeatedCommands)
            router.Register(command, Seated);
        new RecordCommands(_records).RegisterCommands(router);
    }

    public (int Game, int Room) OpenRoomOf(long userId) =>
        CurrentRoom(userId) is { } host ? (_context.Options.Game, host.Room.Number) : (0, 0);

    public ValueTask<(int Game, int Room)> OpenRoomOfAsync(long userId, CancellationToken cancellation = default) =>
        ValueTask.FromResult(OpenRoomOf(userId));

    public void OnUserSignedIn(ISession session, UserRecord user)
    {
        // The client asks to re-enter its room itself once it hears where it sits.
    }

    public void OnDisconnected(ISession session, UserRecord user)
    {
        if (CurrentRoom(user.Id) is { } host)
            host.TryPost(room => room.Disconnected(user.Id), out _);
    }

    /// <summary>"GHZCreateRoom": checks the options and the balance, then opens a room with the creator in seat 0.</summary>
    private async ValueTask Create(CommandContext context)
    {
        var user = context.User!;
        if (CurrentRoom(user.Id) is not null)
        {
            context.Refuse(RoomReason.InOtherRoom);
            return;
        }
        if (RoomCreation.Check(context.Params, _services.Settings.BotsEnabled, _context.Options.RoomCards, out var reason) is not { } created)
        {
            context.Refuse(reason!);
            return;
        }
        var (options, cost) = created;
        if (await _services.Cards.BalanceOfAsync(user.Id, context.Cancellation) < cost)
        {
            context.Refuse(Reasons.NotEnoughCards);
            return;
        }
        var owner = RoomUserOf(user);
        RoomHost host;
        while (true)
        {
            var number = RoomCreation.NewNumber();
            if (_rooms.ContainsKey(number))
                continue;
            var room = new Room(number, options, cost, owner, _services) { BotPictureBase = BotPictureBase?.Invoke(context.Session) };
            host = new RoomHost(room, _journal, _logger, wakeOn: _context.Time);
            if (_rooms.TryAdd(number, host))
                break;
            host.Stop();
        }
        if (!_seatOf.TryAdd(user.Id, host.Room.Number))
        {
            // Another of his commands took a seat meanwhile.
            _rooms.TryRemove(host.Room.Number, out _);
            host.Stop();
            context.Refuse(RoomReason.InOtherRoom);
            return;
        }
        _logger.LogInformation("User {User} opened room {Room}: {Options}", user.Id, host.Room.Number, options);
        await Run(context, host, room => room.Open(ToRoom(context, owner)));
    }

    /// <summary>"GHZEnterRoom": a seat in the room of that number, or back into one's own.</summary>
    private async ValueTask Enter(CommandContext context)
    {
        var user = context.User!;
        var number = EnterRoomRequest.From(context.Params).Number;
        if (CurrentRoom(user.Id) is { } current && current.Room.Number != number)
        {
            context.Refuse(RoomReason.InOtherRoom);
            return;
        }
        if (!_rooms.TryGetValue(number, out var host))
        {
            context.Refuse(RoomReason.RoomGone);
            return;
        }
        // Held while the room decides; the room releases it when the entry is refused.
        if (_seatOf.GetOrAdd(user.Id, number) != number)
        {
            context.Refuse(RoomReason.InOtherRoom);
            return;
        }
        var roomUser = RoomUserOf(user);
        await Run(context, host, room => room.Handle(ToRoom(context, roomUser)));
    }

    /// <summary>A command from inside a room goes to the room the sender sits in.</summary>
    private async ValueTask Seated(CommandContext context)
    {
        var user = context.User!;
        if (CurrentRoom(user.Id) is not { } host)
        {
            if (context.Command != GameCommands.GHZStatus)
                context.Refuse(RoomReason.NotSeated);
            return;
        }
        if (context.Command == GameCommands.GHZInteraction && !MayTalk(user.Id))
        {
            context.Refuse(RoomReason.TalkTooFast);
            return;
        }
        var roomUser = RoomUserOf(user);
        await Run(context, host, room => room.Handle(ToRoom(context, roomUser)));
    }

    private bool MayTalk(long userId)
    {
        using var lease = _talk.AttemptAcquire(userId);
        return lease.IsAcquired;
    }

    private static async ValueTask Run(CommandContext context, RoomHost host, Action<Room> step)
    {
        if (!host.TryPost(step, out var done, here: true))
        {
            context.Refuse(RoomReason.RoomGone);
            return;
        }
        // The session's next command waits for this one, so a client's commands reach rooms in order.
        await done;
    }

    private static RoomCommand ToRoom(CommandContext context, RoomUser user) =>
        new(user, context.Command, context.Params, body => context.Reply(body));

    private static RoomUser RoomUserOf(UserRecord user) => new(user.Id, user.NickName, user.HeadUrl, user.Sex, user.Ip);

    /// <summary>The open room the user sits in; a stale entry of a room that has ended is dropped.</summary>
    private RoomHost? CurrentRoom(long userId)
    {
        if (!_seatOf.TryGetValue(userId, out var number))
            return null;
        if (_rooms.TryGetValue(number, out var host))
            return host;
        _seatOf.TryRemove(new KeyValuePair<long, int>(userId, number));
        return null;
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
            return;
        _talk.Dispose();
        var hosts = _rooms.Values.ToArray();
        foreach (var host in hosts)
            host.Stop();
        await Task.WhenAll(hosts.Select(h => h.Completion));
    }

    /// <summary>What the rooms tell the directory, on their own queues.</summary>
    private sealed class Membership(RoomDirectory directory) : IRoomMembership
    {
        public void Released(int roomNumber, long userId) =>
            directory._seatOf.TryRemove(new KeyValuePair<long, int>(userId, roomNumber));

        public void Closed(int roomNumber)
        {
            if (directory._rooms.TryRemove(roomNumber, out var host))
                host.Stop();
            foreach (var (user, number) in directory._seatOf)
                if (number == roomNumber)
                    directory._seatOf.TryRemove(new KeyValuePair<long, int>(user, number));
            directory._logger.LogInformation("Room {Room} closed", roomNumber);
        }
    }
}
