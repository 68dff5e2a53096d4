using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Rooms.Wire;

namespace Zaz.Server.Rooms;

// The dissolve vote: asked for by leaving after the first deal, agreed by everyone (silence counts as yes),
// ended at the first refusal.
public sealed partial class Room
{
    private long _voteTimer;

    private void StartVote(int breaker)
    {
        var vote = new DissolveVote(breaker, Now + Settings.VoteTime);
        for (var s = 0; s < SeatCount; s++)
            if (_seats[s] is { IsBot: true })
                vote.Answer(s, agree: true);
        if (vote.AllAgreed)
        {
            Dissolve(breaker);
            return;
        }
        Vote = vote;
        _voteTimer = _timers.Schedule(vote.Ends, () => Dissolve(vote.Breaker));
        ScheduleAutomaticMoves();
        Broadcast(GameCommands.GHZBreakBoard, () => TableMessages.BreakBoard(Vote, Now));
    }

    /// <summary>"GHZBreakBoard": the answer carries the vote as it now stands, closed when the answer ended it.</summary>
    private void AnswerVote(RoomCommand command, int seat)
    {
        var vote = Vote;
        if (vote is null)
        {
            Refuse(command, RoomReason.NoVote);
            return;
        }
        if (vote.Selects[seat])
        {
            Refuse(command, RoomReason.VoteAnswered);
            return;
        }
        vote.Answer(seat, DissolveAnswer.From(command.Args).Agree);
        if (vote.AllAgreed)
        {
            Succeed(command, TableMessages.BreakBoard(null, Now));
            Dissolve(vote.Breaker);
        }
        else if (vote.Refused)
        {
            Vote = null;
            _timers.Cancel(_voteTimer);
            Succeed(command, TableMessages.VoteRefused(vote));
            Broadcast(GameCommands.GHZBreakBoard, () => TableMessages.VoteRefused(vote), except: seat);
            ScheduleAutomaticMoves();
            TryDeal();
        }
        else
        {
            Succeed(command, TableMessages.BreakBoard(vote, Now));
            Broadcast(GameCommands.GHZBreakBoard, () => TableMessages.BreakBoard(vote, Now), except: seat);
        }
    }

    /// <summary>
    /// Ends the room before its last round: the vote window closes and everyone gets the totals, with the seat
    /// that asked (-1 when the room was abandoned). A round in play is dropped unrecorded; it never finished.
    /// </summary>
    private void Dissolve(int breakSeat)
    {
        if (IsClosed)
            return;
        Vote = null;
        _round = null;
        ReleaseReplay();
        _movesVersion++;
        Broadcast(GameCommands.GHZBreakBoard, () => TableMessages.BreakBoard(null, Now));
        Broadcast(GameCommands.GHZResult, () => ResultWire.Dissolved(this, breakSeat).ToObject());
        EndArchive(breakSeat);
        Close();
    }
}
