using Microsoft.Extensions.Time.Testing;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Records;
using Zaz.Server.Rooms;
using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rooms;

internal sealed record Sent(long UserId, string Message, TypedObject Body);

/// <summary>
/// One room on a manual clock, with everything it sends, charges, records and releases kept for the test.
/// The owner and the guest are people; seat 2 (and any seat nobody takes) gets a computer player.
/// </summary>
internal sealed class TableFixture : IRoomOutbox, IRoomCards, IRoundArchive, IRoomMembership
{
    public const int Number = 345678;

    public static readonly RoomUser Owner = new(100001, "房主", "", 1, "10.0.0.1");
    public static readonly RoomUser Guest = new(100002, "客人", "", 2, "10.0.0.2");
    public static readonly RoomUser Stranger = new(100003, "路人", "", 1, "10.0.0.3");

    /// <summary>How long an empty seat waits for a friend before a computer player takes it.</summary>
    public static readonly TimeSpan FillDelay = TimeSpan.FromSeconds(5);

    public static readonly RoomSettings Timing = new()
    {
        BotDelay = FillDelay,
        BotThinkTime = TimeSpan.FromSeconds(1),
        TurnTimeout = TimeSpan.FromSeconds(15),
        VoteTime = TimeSpan.FromSeconds(300),
    };

    private readonly IRoundArchive? _archive;

    /// <param name="restore">A room's snapshot to rebuild instead of opening a new room; the clock starts at <paramref name="at"/>.</param>
    public TableFixture(RoomOptions? options = null, int cost = 1, Func<RoomOptions, int, long, Round>? deal = null,
        long firstSeed = 1, IRoundArchive? archive = null, bool computersOnly = false, RoomSettings? settings = null,
        Zaz.Server.Rooms.Journal.RoomSnapshot? restore = null, DateTimeOffset? at = null)
    {
        if (at is { } start)
            Time.Advance(start - Time.GetUtcNow());
        _archive = archive;
        var seed = firstSeed;
        var services = new RoomServices
        {
            Time = Time,
            Outbox = this,
            Cards = this,
            Archive = this,
            Membership = this,
            Settings = settings ?? Timing,
            Seeds = () => seed++,
            Deal = deal ?? Round.Deal,
        };
        Balances[Owner.Id] = 5;
        Room = restore is not null ? Room.Restore(restore, services)
            : computersOnly
            ? Room.OfComputers(Number, options ?? new RoomOptions(), services)
            : new Room(Number, options ?? new RoomOptions(), cost, Owner, services);
    }

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
    public Room Room { get; }
    public List<Sent> Sent { get; } = [];
    public Dictionary<long, int> Balances { get; } = [];
    public List<(long User, int Cards)> Charges { get; } = [];
    public List<FinishedRound> Rounds { get; } = [];
    public List<(int RecordId, int BreakSeat)> Ended { get; } = [];
    public List<long> Released { get; } = [];
    public bool Closed { get; private set; }

    /// <summary>The owner creates the room (with <paramref name="args"/>, such as his position); returns the creation's answer.</summary>
    public TypedObject Open(TypedObject? args = null)
    {
        TypedObject? reply = null;
        Room.Open(new RoomCommand(Owner, GameCommands.GHZCreateRoom, args ?? new TypedObject(), r => reply = r));
        return reply!;
    }

    /// <summary>Owner, guest and a computer player in seat 2, dealt.</summary>
    public TableFixture Seated()
    {
        Open();
        Ok(Send(Guest, GameCommands.GHZEnterRoom, new TypedObject().PutInt("no", Number)));
        Advance(FillDelay);
        Assert.NotNull(Room.ViewOf(0));
        return this;
    }

    /// <summary>Sends a command as <paramref name="user"/>; returns its answer, or null when none came.</summary>
    public TypedObject? Send(RoomUser user, string command, TypedObject? args = null)
    {
        TypedObject? reply = null;
        var replies = 0;
        Room.Handle(new RoomCommand(user, command, args ?? new TypedObject(), r =>
        {
            reply = r;
            replies++;
        }));
        Assert.True(replies <= 1, $"{command} was answered {replies} times");
        return reply;
    }

    public static TypedObject Ok(TypedObject? reply)
    {
        Assert.NotNull(reply);
        Assert.True(reply.GetBool("success"), "refused: " + reply.GetUtfString("reason"));
        return reply;
    }

    public void Advance(TimeSpan by)
    {
        Time.Advance(by);
        Room.Tick();
    }

    /// <summary>Moves the clock from timer to timer until <paramref name="done"/> holds; false if nothing is due.</summary>
    public bool RunUntil(Func<bool> done, int maxSteps = 100_000)
    {
        for (var step = 0; step < maxSteps && !done(); step++)
        {
            if (Room.NextDue is not { } due)
                return false;
            if (due > Time.GetUtcNow())
                Time.Advance(due - Time.GetUtcNow());
            Room.Tick();
        }
        return done();
    }

    public IReadOnlyList<TypedObject> To(RoomUser user, string message) =>
        Sent.Where(s => s.UserId == user.Id && s.Message == message).Select(s => s.Body).ToList();

    public IReadOnlyList<Sent> SentAfter(int mark) => Sent.Skip(mark).ToList();

    /// <summary>What a seat may see of the round, as text, to tell whether anything changed.</summary>
    public string Snapshot(int seat) => Room.ViewOf(seat) is { } v
        ? string.Join(" | ", string.Join(",", v.Hand), string.Join(";", v.Melds.Select(m => string.Join(",", m))),
            string.Join(";", v.DeadRows.Select(d => string.Join(",", d))), v.Board?.Seat, v.Board?.Card,
            v.Turn, v.Expected, v.WallLeft, v.ShownCard, v.ShownSeat)
        : "no round";

    void IRoomOutbox.Send(long userId, string message, TypedObject body) => Sent.Add(new Sent(userId, message, body));

    ValueTask<int> IRoomCards.BalanceOfAsync(long userId, CancellationToken cancellation) =>
        ValueTask.FromResult(Balances.GetValueOrDefault(userId));

    bool IRoomCards.TryCharge(long userId, int cards)
    {
        if (Balances.GetValueOrDefault(userId) < cards)
            return false;
        Balances[userId] -= cards;
        Charges.Add((userId, cards));
        return true;
    }

    int IRoundArchive.SaveRound(FinishedRound round)
    {
        Rounds.Add(round);
        return _archive?.SaveRound(round) ?? 77;
    }

    void IRoundArchive.EndRoom(int recordId, int breakSeat)
    {
        Ended.Add((recordId, breakSeat));
        _archive?.EndRoom(recordId, breakSeat);
    }

    void IRoomMembership.Released(int roomNumber, long userId) => Released.Add(userId);

    void IRoomMembership.Closed(int roomNumber) => Closed = true;
}
