using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Records;
using Zaz.Server.Rooms.Wire;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms;

/// <summary>
/// One room: three seats, the rounds, the vote, the computer players. Single-threaded: one input at a time
/// (a command, a disconnect, a tick), its own timers polled on ticks, output only through the outbox.
/// </summary>
public sealed partial class Room
{
    public const int SeatCount = Round.Seats;
    public const int OwnerSeat = 0;

    private readonly RoomServices _services;
    private readonly TimerQueue _timers = new();
    private readonly Seat?[] _seats = new Seat?[SeatCount];
    private readonly int _cost;
    private readonly string _startedAt;

    public Room(int number, RoomOptions options, int cost, RoomUser owner, RoomServices services)
    {
        Number = number;
        Options = options;
        _cost = cost;
        _services = services;
        _startedAt = RecordTime.Format(services.Time.GetLocalNow());
        _seats[OwnerSeat] = new Seat(owner, isBot: false);
    }

    public int Number { get; }

    public RoomOptions Options { get; }

    /// <summary>The round being played, or the next one between rounds; from 1.</summary>
    public int RoundNo { get; private set; } = 1;

    /// <summary>The first round has been dealt.</summary>
    public bool AllStart { get; private set; }

    public DissolveVote? Vote { get; private set; }

    public IReadOnlyList<Seat?> Seats => _seats;

    public bool IsClosed { get; private set; }

    /// <summary>When the room next needs a tick.</summary>
    public DateTimeOffset? NextDue => _timers.NextDue;

    private DateTimeOffset Now => _services.Time.GetUtcNow();

    private RoomSettings Settings => _services.Settings;

    /// <summary>A room of computer players only, for simulations: the owner's seat is one too.</summary>
    public static Room OfComputers(int number, RoomOptions options, RoomServices services)
    {
        var room = new Room(number, options with { ComputersFill = true }, cost: 0, BotRoster.Pick([]), services);
        room._seats[OwnerSeat] = new Seat(room._seats[OwnerSeat]!.User, isBot: true);
        return room;
    }

    /// <summary>The creator takes seat 0: answers the creation with the table and calls the computer players.</summary>
    public void Open(RoomCommand create)
    {
        ReadLocation(_seats[OwnerSeat]!, create.Args);
        Succeed(create, EnterBody(OwnerSeat));
        CallComputers();
    }

    /// <summary>Starts a room made by <see cref="OfComputers"/>.</summary>
    public void Open()
    {
        CallComputers();
    }

    private void CallComputers()
    {
        for (var s = 0; s < SeatCount; s++)
            if (_seats[s] is null)
                ScheduleBotFill(s);
        RunDueTimers();
    }

    public void Handle(RoomCommand command)
    {
        if (IsClosed)
        {
            Refuse(command, RoomReason.RoomGone);
            return;
        }
        var seat = SeatOf(command.User.Id);
        if (command.Name == GameCommands.GHZEnterRoom)
            Enter(command, seat);
        else if (seat < 0)
        {
            if (command.Name != GameCommands.GHZStatus)
                Refuse(command, RoomReason.NotSeated);
        }
        else
            HandleSeated(command, seat);
        RunDueTimers();
    }

    /// <summary>The user's connection ended: he keeps his seat but is away.</summary>
    public void Disconnected(long userId)
    {
        var seat = SeatOf(userId);
        if (seat >= 0 && !IsClosed)
            GoAway(seat);
        RunDueTimers();
    }

    public void Tick() => RunDueTimers();

    /// <summary>The round as <paramref name="seat"/> sees it, or null between rounds.</summary>
    internal SeatView? ViewOf(int seat) => _round?.ViewFor(seat);

    /// <param name="automatic">The room plays it for the seat: its own answer reaches nobody, so it gets the broadcast.</param>
    private void HandleSeated(RoomCommand command, int seat, bool automatic = false)
    {
        switch (command.Name)
        {
            case GameCommands.GHZLeaveRoom: Leave(command, seat); return;
            case GameCommands.GHZBreakBoard: AnswerVote(command, seat); return;
            case GameCommands.GHZInteraction: Talk(command, seat); return;
            case GameCommands.GHZFillSeat: FillSeat(command, seat); return;
            // Sent as the app goes to the background; the client expects no answer.
            case GameCommands.GHZStatus: GoAway(seat); return;
        }
        var action = RoomCommands.ActionOf(command.Name);
        if (command.Name != GameCommands.GHZOutCard && command.Name != GameCommands.GHZCancel && action is null)
        {
            Refuse(command, Reasons.UnknownCommand);
            return;
        }
        // The table waits while the room votes on its end.
        if (Vote is not null)
        {
            Refuse(command, RoomReason.VoteRunning);
            return;
        }
        if (command.Name == GameCommands.GHZOutCard)
            Discard(command, seat, automatic);
        else
            Answer(command, seat, action ?? RoundAction.Cancel);
    }

    private void RunDueTimers()
    {
        if (!IsClosed)
            _timers.RunDue(Now);
    }

    private int SeatOf(long userId) => Array.FindIndex(_seats, s => s is not null && s.User.Id == userId);

    private static void Refuse(RoomCommand command, string reason) =>
        command.Reply(new TypedObject()
            .PutBool(GameKeys.Success, false)
            .PutUtfString(GameKeys.Reason, reason));

    private static void Succeed(RoomCommand command, TypedObject? body = null) =>
        command.Reply((body ?? new TypedObject()).PutBool(GameKeys.Success, true));

    /// <summary>Whether a message to the seat reaches anyone: computer players, and everyone while a round is played again, hear nothing.</summary>
    private bool Hears(int seat) => _seats[seat] is { IsBot: false } && !_restoring;

    /// <summary>Sends a message to one seat's person; computer players get nothing.</summary>
    private void SendTo(int seat, string message, TypedObject body)
    {
        if (Hears(seat))
            _services.Outbox.Send(_seats[seat]!.User.Id, message, body);
    }

    /// <summary>Sends a message, built afresh for each, to every seated person except <paramref name="except"/>.</summary>
    private void Broadcast(string message, Func<TypedObject> body, int except = -1)
    {
        for (var s = 0; s < SeatCount; s++)
            if (s != except && Hears(s))
                SendTo(s, message, body());
    }

    private void LogError(Exception e, string what) =>
        _services.Logger.LogError(e, "Room {Room}: {What} failed", Number, what);
}
