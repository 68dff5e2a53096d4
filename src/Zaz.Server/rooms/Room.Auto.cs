using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Bots;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms;

// Moves the room makes for a seat: a computer player's after its think time, an away person's after the turn
// timeout. They go through the same commands and checks as a person's.
public sealed partial class Room
{
    private readonly List<long> _autoTimers = [];
    // Made once, so planning a move allocates nothing.
    private Action<int, int>? _playFor;

    // Bumped by every change of the round, so a move planned for an older state never runs.
    private int _movesVersion;
    private int _autoMoves;

    /// <summary>Plans the moves of every seat the round waits for that no person at the table will make.</summary>
    private void ScheduleAutomaticMoves()
    {
        foreach (var id in _autoTimers)
            _timers.Cancel(id);
        _autoTimers.Clear();
        if (IsClosed || _round is null || Vote is not null)
            return;
        var version = _movesVersion;
        foreach (var expected in _round.Expecting)
        {
            var seat = expected.Seat;
            var player = _seats[seat]!;
            TimeSpan? wait = player.IsBot ? Settings.BotThinkTime : player.Present ? null : Settings.TurnTimeout;
            if (wait is { } delay)
                _autoTimers.Add(_timers.Schedule(Now + delay, _playFor ??= PlayFor, seat, version));
        }
    }

    private void PlayFor(int seat, int version)
    {
        if (version != _movesVersion || IsClosed || _round is null || Vote is not null)
            return;
        var expected = _round.ExpectedOf(seat);
        if (expected is null)
            return;
        // An away person's seat is played as the hand-shape player would, whatever the room's level.
        var brain = BotLevels.Player(_seats[seat]!.IsBot ? BotLevelOf(Options) : BotLevel.Normal);
        var view = _round.ViewFor(seat);
        var seed = unchecked((int)_round.Seed + 7919 * ++_autoMoves);
        if (expected == ExpectKind.Discard)
        {
            var card = brain.ChooseDiscard(view, seed);
            if (!Play(seat, GameCommands.GHZOutCard, new CardPlay(card).ToObject()))
                DiscardAnything(seat, view);
            return;
        }
        var board = view.Board!;
        var answer = brain.Answer(view, board, seed);
        var args = answer.ChiOption is { } option ? new ChiPlay(option, board.Card).ToObject() : new CardPlay(board.Card).ToObject();
        var name = answer.Action switch
        {
            RoundAction.Hu => GameCommands.ActionCommand("hu"),
            RoundAction.Peng => GameCommands.GHZPengCard,
            RoundAction.Chi => GameCommands.GHZChiCard,
            _ => GameCommands.GHZCancel,
        };
        if (!Play(seat, name, args) && answer.Action != RoundAction.Cancel)
            Play(seat, GameCommands.GHZCancel, new TypedObject());
    }

    private static BotLevel BotLevelOf(RoomOptions options) => (BotLevel)options.BotLevel;

    /// <summary>Sends a command for the seat as its player would; false when the room refused it.</summary>
    private bool Play(int seat, string name, TypedObject args)
    {
        var accepted = true;
        var command = new RoomCommand(_seats[seat]!.User, name, args, reply =>
        {
            if (reply.TryGetBool(GameKeys.Success, out var success) && !success)
                accepted = false;
        });
        HandleSeated(command, seat, automatic: true);
        if (!accepted)
            _services.Logger.LogError("Room {Room}: the computer's {Command} for seat {Seat} was refused", Number, name, seat);
        return accepted;
    }

    /// <summary>A refused choice must not leave the round waiting for ever: any card the round takes will do.</summary>
    private void DiscardAnything(int seat, SeatView view)
    {
        foreach (var card in view.Hand.Distinct())
            if (Play(seat, GameCommands.GHZOutCard, new CardPlay(card).ToObject()))
                return;
    }
}
