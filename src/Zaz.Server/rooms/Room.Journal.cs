using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Rooms.Journal;
using Zaz.Server.Rooms.Wire;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms;

// What the journal keeps of a room after each step, and the room rebuilt from it after a restart.
public sealed partial class Room
{
    // The moves the round in play accepted, in order: with its seed they rebuild it.
    private readonly List<JournaledMove> _moves = [];
    private readonly List<FillSnapshot> _fills = [];
    private DateTimeOffset? _abandonAt;

    // Set while a restored round is played again: nobody hears it a second time.
    private bool _restoring;

    private Room(RoomSnapshot snapshot, RoomServices services)
    {
        Number = snapshot.Number;
        Options = snapshot.Options;
        _cost = snapshot.Cost;
        _services = services;
        _startedAt = snapshot.StartedAt;
        BotPictureBase = snapshot.BotPictureBase;
        RoundNo = snapshot.RoundNo;
        AllStart = snapshot.AllStart;
        _dealer = snapshot.Dealer;
        _recordId = snapshot.RecordId;
        _autoMoves = snapshot.AutoMoves;
    }

    /// <summary>The room's record id; 0 before its first round has ended.</summary>
    public int RecordId => _recordId;

    /// <summary>The room as the journal keeps it.</summary>
    public RoomSnapshot Snapshot() => new()
    {
        Number = Number,
        Options = Options,
        Cost = _cost,
        StartedAt = _startedAt,
        BotPictureBase = BotPictureBase,
        RoundNo = RoundNo,
        AllStart = AllStart,
        Dealer = _dealer,
        RecordId = _recordId,
        AutoMoves = _autoMoves,
        Seats = [.. _seats.Select(s => s is null ? null : new SeatSnapshot(s.User, s.IsBot, s.Present, s.Ready, s.X, s.Y,
            s.Total, s.Wins, [.. s.PatternCounts.Select(p => new PatternCount(p.Name, p.Count))], [.. s.RoundScores]))],
        Vote = Vote is { } vote ? new VoteSnapshot(vote.Breaker, vote.Ends, [.. vote.Chooses], [.. vote.Selects]) : null,
        AbandonAt = _abandonAt,
        Fills = [.. _fills],
        Round = _round is null ? null : new RoundSnapshot(_round.Seed, _round.Dealer, _replay!.RoomFrame, [.. _moves]),
    };

    /// <summary>
    /// The room of <paramref name="snapshot"/>, its round dealt and played again to the same point and its
    /// timers set to the same moments. Call <see cref="Resume"/> as its first step.
    /// </summary>
    /// <exception cref="InvalidDataException">The snapshot does not lead to a room these rules can play.</exception>
    public static Room Restore(RoomSnapshot snapshot, RoomServices services)
    {
        var room = new Room(snapshot, services);
        for (var s = 0; s < SeatCount; s++)
            if (snapshot.Seats[s] is { } saved)
            {
                var seat = new Seat(saved.User, saved.IsBot)
                {
                    Present = saved.Present, Ready = saved.Ready, X = saved.X, Y = saved.Y, Total = saved.Total,
                    Wins = saved.Wins,
                };
                foreach (var pattern in saved.Patterns)
                    seat.PatternCounts.Add((pattern.Name, pattern.Count));
                seat.RoundScores.AddRange(saved.RoundScores ?? []);
                room._seats[s] = seat;
            }
        if (snapshot.Round is { } round)
            room.PlayAgain(round);
        if (snapshot.Vote is { } vote)
        {
            room.Vote = new DissolveVote(vote.Breaker, vote.Ends);
            for (var s = 0; s < SeatCount; s++)
                if (vote.Selects[s])
                    room.Vote.Answer(s, vote.Chooses[s]);
            room._voteTimer = room._timers.Schedule(vote.Ends, () => room.Dissolve(vote.Breaker));
        }
        if (snapshot.AbandonAt is { } abandonAt)
            room.ScheduleAbandon(abandonAt);
        foreach (var fill in snapshot.Fills)
            room.ScheduleFill(fill.Seat, fill.At);
        return room;
    }

    /// <summary>
    /// The first step of a restored room: every person is away until he comes back, but for those whose
    /// connection is known at once (<paramref name="connected"/>: their sessions lived on elsewhere while the
    /// room moved), who stay at the table and are told again what it waits for from them. The moves the room
    /// makes for seats are planned from now.
    /// </summary>
    public void Resume(IReadOnlySet<long>? connected = null)
    {
        for (var s = 0; s < SeatCount; s++)
        {
            if (_seats[s] is not { IsBot: false, Present: true } person)
                continue;
            if (connected?.Contains(person.User.Id) == true)
                Remind(s);
            else
                GoAway(s);
        }
        ScheduleAutomaticMoves();
        RunDueTimers();
    }

    /// <summary>
    /// Sends a person who never left the table what the round waits for from him: the last prompt may have
    /// been lost with the node that ran the room.
    /// </summary>
    private void Remind(int seat)
    {
        switch (_round?.ExpectedOf(seat))
        {
            case ExpectKind.Discard:
                SendTo(seat, GameCommands.GHZOutHint, TableMessages.OutHint(seat));
                break;
            case ExpectKind.Answer:
                SendTo(seat, GameCommands.GHZSelectBoard, TableMessages.SelectBoard(_round.ViewFor(seat).Board));
                break;
        }
        ResendWaiting(seat);
    }

    private void PlayAgain(RoundSnapshot saved)
    {
        if (ReplayLog.FromRoomFrame(saved.DealtRoom) is not { } replay)
            throw new InvalidDataException($"Room {Number}: the dealt room of the round cannot be read.");
        _restoring = true;
        try
        {
            _round = _services.Deal(Options, saved.Dealer, saved.Seed);
            _replay = replay;
            Apply(_round.Begin(), actor: -1);
            foreach (var move in saved.Moves)
            {
                var outcome = move.Answer is { } answer
                    ? _round.Answer(move.Seat, answer, move.Chi)
                    : _round.Discard(move.Seat, move.Card);
                // A move refused now, or one that ends the round, means other rules than those that took it.
                if (!outcome.Accepted || outcome.Events.Any(e => e is Rules.RoundEnded))
                    throw new InvalidDataException($"Room {Number}: move {_moves.Count + 1} of the round does not replay ({outcome.Reason}).");
                _moves.Add(move);
                Apply(outcome.Events, actor: -1);
            }
        }
        finally
        {
            _restoring = false;
        }
    }

    private void ScheduleAbandon(DateTimeOffset at)
    {
        _abandonAt = at;
        _abandonTimer = _timers.Schedule(at, () =>
        {
            _abandonAt = null;
            Abandon();
        });
    }

    private void ScheduleFill(int seat, DateTimeOffset at)
    {
        var fill = new FillSnapshot(seat, at);
        _fills.Add(fill);
        _timers.Schedule(at, () =>
        {
            _fills.Remove(fill);
            FillWithBot(seat);
        });
    }
}
