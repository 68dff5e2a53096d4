using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Records;
using Zaz.Server.Rooms.Journal;
using Zaz.Server.Rooms.Wire;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms;

public sealed partial class Room
{
    /// <summary>Cards left in the wall once the three hands are dealt.</summary>
    public const int WallAfterDeal = Card.Total - 20 - 19 - 19;

    private Round? _round;
    private ReplayLog? _replay;
    private int _dealer = OwnerSeat;

    /// <summary>The count, among a seat's running totals, of the wins taken on its discards.</summary>
    public const string GaveTheWin = "点炮";

    /// <summary>The seat that deals the round under way, or the next one between rounds.</summary>
    public int Dealer => _dealer;
    private int _recordId;

    /// <summary>Deals when every seat is taken and ready, no round runs and no vote is open.</summary>
    private void TryDeal()
    {
        if (IsClosed || _round is not null || Vote is not null || _seats.Any(s => s is null || !s.Ready))
            return;
        if (!AllStart && _cost > 0 && !_services.Cards.TryCharge(_seats[OwnerSeat]!.User.Id, _cost))
        {
            DissolveBeforeStart(RoomReason.NotEnoughCards);
            return;
        }
        AllStart = true;
        _round = _services.Deal(Options, _dealer, _services.Seeds());
        _replay = new ReplayLog(RoomWire.Replay(this, WallAfterDeal));
        _moves.Clear();
        Apply(_round.Begin(), actor: -1);
    }

    /// <summary>
    /// Why a move finds no round: none was dealt yet, or the last one ended, most often just before the move
    /// arrived (its player had not yet seen the result).
    /// </summary>
    private string NoRoundReason => AllStart ? RoomReason.RoundOver : RoomReason.NoRound;

    /// <summary>"GHZOutCard": the answer carries the discard, which the others get as a message.</summary>
    private void Discard(RoomCommand command, int seat, bool automatic)
    {
        if (_round is null)
        {
            Refuse(command, NoRoundReason);
            return;
        }
        var card = CardPlay.From(command.Args).Card ?? 0;
        var outcome = _round.Discard(seat, card);
        if (!outcome.Accepted)
        {
            Refuse(command, outcome.Reason!);
            return;
        }
        _moves.Add(new JournaledMove(seat, null, card, null));
        Succeed(command, TableMessages.SeatCard(seat, card));
        Apply(outcome.Events, actor: automatic ? -1 : seat);
    }

    /// <summary>An answer to the seat's choice board: hu, peng, chi (with the chosen option) or cancel.</summary>
    private void Answer(RoomCommand command, int seat, RoundAction action)
    {
        if (_round is null)
        {
            Refuse(command, NoRoundReason);
            return;
        }
        // A press on a board that has since been replaced must not answer the new one.
        var board = _round.OpenBoard(seat);
        if (board is not null && action != RoundAction.Cancel && CardPlay.From(command.Args).Card is { } card
            && card != board.Card)
        {
            Refuse(command, RoundReason.NoBoard);
            return;
        }
        var chi = action == RoundAction.Chi ? ChiPlay.From(command.Args).Chi : null;
        var outcome = _round.Answer(seat, action, chi);
        if (!outcome.Accepted)
        {
            Refuse(command, outcome.Reason!);
            return;
        }
        _moves.Add(new JournaledMove(seat, action, 0, chi));
        Succeed(command);
        Apply(outcome.Events, actor: seat);
    }

    /// <summary>
    /// Turns the round's events into table messages, in order, and records them for the replay.
    /// <paramref name="actor"/> is the seat whose own discard caused them: its answer already showed it.
    /// </summary>
    private void Apply(IReadOnlyList<RoundEvent> events, int actor)
    {
        _movesVersion++;
        foreach (var e in events)
        {
            switch (e)
            {
                case HandDealt dealt:
                    _replay!.Dealt(dealt.Seat, dealt.Cards);
                    if (Hears(dealt.Seat))
                        SendTo(dealt.Seat, GameCommands.GHZSendCards, TableMessages.SendCards(dealt.Cards));
                    break;
                case MeldLaid laid:
                    Record(GameCommands.GHZSelect, TableMessages.Select(laid.Seat, laid.Meld));
                    for (var s = 0; s < SeatCount; s++)
                        if (Hears(s))
                            SendTo(s, GameCommands.GHZSelect, TableMessages.Select(laid.Seat, MeldFor(s, laid)));
                    break;
                case CardShown { IsDraw: true } drawn:
                    RecordAndBroadcast(GameCommands.GHZSendCard, () => TableMessages.SeatCard(drawn.Seat, drawn.Card));
                    break;
                case CardShown discarded:
                    RecordAndBroadcast(GameCommands.GHZOutCard, () => TableMessages.SeatCard(discarded.Seat, discarded.Card),
                        except: discarded.Seat == actor ? actor : -1);
                    break;
                case MustDiscard must:
                    RecordAndBroadcast(GameCommands.GHZOutHint, () => TableMessages.OutHint(must.Seat));
                    break;
                case BoardsOffered offered:
                    foreach (var board in offered.Boards)
                    {
                        Record(GameCommands.GHZSelectBoard, TableMessages.SelectBoard(board));
                        if (Hears(board.Seat))
                            SendTo(board.Seat, GameCommands.GHZSelectBoard, TableMessages.SelectBoard(board));
                    }
                    break;
                case BoardAnswered { Action: RoundAction.Cancel } cancelled:
                    Record(GameCommands.GHZCancel, TableMessages.OfSeat(cancelled.Seat));
                    break;
                case CardDiscardedDead dead:
                    RecordAndBroadcast(GameCommands.GHZChouCard, () => TableMessages.OfSeat(dead.Seat));
                    break;
                case HuRefused refused:
                    RecordAndBroadcast(GameCommands.GHZNoHu, () => TableMessages.OfSeat(refused.Seat));
                    break;
                case BlackAdded black:
                    SendTo(black.Seat, GameCommands.GHZBlack, TableMessages.Black(black.Seat, black.Card));
                    break;
                case BlacksReplaced replaced:
                    SendTo(replaced.Seat, GameCommands.GHZBlack, TableMessages.Blacks(replaced.Seat, replaced.Freed, replaced.Blacks));
                    break;
                case RoundEnded ended:
                    EndRound(ended.Result);
                    SendWaiting();
                    return;
            }
        }
        SendWaiting();
        ScheduleAutomaticMoves();
    }

    /// <summary>A concealed four dealt in hand shows its cards to its owner only.</summary>
    private static Hua MeldFor(int viewer, MeldLaid laid) =>
        viewer == laid.Seat || laid.Meld.Type != MeldType.Four
            ? laid.Meld
            : laid.Meld with { Cards = [.. laid.Meld.Cards.Select(_ => 0)] };

    private void Record(string message, TypedObject body) => _replay?.Add(message, body);

    private void RecordAndBroadcast(string message, Func<TypedObject> body, int except = -1)
    {
        Record(message, body());
        Broadcast(message, body, except);
    }

    /// <summary>The seat that must discard now, or -1.</summary>
    private int DiscardingSeat()
    {
        // Expectation is a struct: its default would read as "seat 0 discards".
        foreach (var e in _round?.Expecting ?? [])
            if (e.Kind == ExpectKind.Discard)
                return e.Seat;
        return -1;
    }

    private void EndRound(RoundResult result)
    {
        var round = _round!;
        var last = RoundNo >= Options.Rounds;
        for (var s = 0; s < SeatCount; s++)
        {
            _seats[s]!.Total += result.Seats[s].Score;
            _seats[s]!.RoundScores.Add(result.Seats[s].Score);
        }
        if (!result.Drawn)
        {
            var winner = _seats[result.HuSeat]!;
            winner.Wins++;
            foreach (var pattern in result.Patterns)
                winner.CountPattern(pattern.Name);
            // The room's totals also count, for each seat, the wins its own discards gave away.
            if (result.Discarder >= 0 && result.Discarder != result.HuSeat)
                _seats[result.Discarder]!.CountPattern(GaveTheWin);
            _dealer = result.HuSeat;
        }
        Record(GameCommands.GHZResult, ResultWire.Round(this, result, last).ToObject());
        Archive(round, result);
        Broadcast(GameCommands.GHZResult, () => ResultWire.Round(this, result, last).ToObject());
        _round = null;
        ReleaseReplay();
        _movesVersion++;
        if (last)
        {
            EndArchive(breakSeat: -1);
            Close();
            return;
        }
        RoundNo++;
        foreach (var seat in _seats)
            seat!.Ready = seat.IsBot;
        TryDeal();
    }

    private void ReleaseReplay()
    {
        _replay?.Release();
        _replay = null;
    }

    private void Archive(Round round, RoundResult result)
    {
        try
        {
            _recordId = _services.Archive.SaveRound(new FinishedRound(
                _recordId, Number, _startedAt, Options.Rounds, Options.Mode, RoundNo,
                RecordTime.Format(_services.Time.GetLocalNow()), round.Seed, round.Dealer, result.HuSeat,
                Enumerable.Range(0, SeatCount)
                    .Select(s => new RecordedSeat(s, _seats[s]!.User.Id, _seats[s]!.User.NickName, _seats[s]!.Total))
                    .ToArray(),
                result.Seats.Select(s => s.Score).ToArray(),
                result.Seats.Select(s => s.Xi).ToArray(),
                _replay!.ToVideo()));
        }
        catch (Exception e)
        {
            // The game goes on; the log keeps what was lost.
            LogError(e, $"recording round {RoundNo}");
        }
    }

    private void EndArchive(int breakSeat)
    {
        if (_recordId == 0)
            return;
        try
        {
            _services.Archive.EndRoom(_recordId, breakSeat);
        }
        catch (Exception e)
        {
            LogError(e, "ending the record");
        }
    }
}
