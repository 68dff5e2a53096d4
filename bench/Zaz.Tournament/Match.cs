using System.Diagnostics;
using Zaz.Server.Rules;

namespace Zaz.Tournament;

/// <summary>
/// What one seat did in one round: its score, whether it won, the wall-clock and processor time its decisions
/// took, its longest decision in processor time and how many took more than <see cref="Match.SlowNanos"/> of it.
/// </summary>
public readonly record struct SeatOutcome(int Score, bool Won, int Decisions, long DecisionTicks, long CpuNanos, long LongestCpuNanos, int Slow);

/// <summary>One round played by the server's own rules between three players, one per seat.</summary>
public static class Match
{
    // A round takes well under a hundred commands; this only stops a player that loops.
    private const int MaxCommands = 1000;

    /// <summary>The most one decision should take: 20 ms.</summary>
    public const long SlowNanos = 20_000_000;

    public static SeatOutcome[] Play(RoomOptions options, int dealer, long seed, IReadOnlyList<Contestant> seats)
    {
        var round = Round.Deal(options, dealer, seed);
        round.Begin();
        var decisions = new int[Round.Seats];
        var ticks = new long[Round.Seats];
        var cpu = new long[Round.Seats];
        var longest = new long[Round.Seats];
        var slow = new int[Round.Seats];
        for (var n = 0; !round.IsOver; n++)
        {
            if (n == MaxCommands)
                throw new InvalidOperationException($"round {seed} did not end");
            var expected = round.Expecting[0];
            var seat = expected.Seat;
            var view = round.ViewFor(seat);
            var player = seats[seat].Player;
            var decisionSeed = unchecked((int)seed * 31 + n);
            var started = Stopwatch.GetTimestamp();
            var cpuStarted = ThreadClock.Now();
            RoundOutcome outcome;
            if (expected.Kind == ExpectKind.Discard)
            {
                var card = player.ChooseDiscard(view, decisionSeed);
                Account(seat, started, cpuStarted);
                outcome = round.Discard(seat, card);
            }
            else
            {
                var answer = player.Answer(view, view.Board!, decisionSeed);
                Account(seat, started, cpuStarted);
                outcome = round.Answer(seat, answer.Action, answer.ChiOption);
            }
            if (!outcome.Accepted)
                throw new InvalidOperationException($"round {seed}: {seats[seat].Name}'s move was refused: {outcome.Reason}");
        }
        var result = round.Result!;
        return [.. Enumerable.Range(0, Round.Seats).Select(s =>
            new SeatOutcome(result.Seats[s].Score, result.HuSeat == s, decisions[s], ticks[s], cpu[s], longest[s], slow[s]))];

        void Account(int seat, long started, long cpuStarted)
        {
            var used = ThreadClock.Now() - cpuStarted;
            decisions[seat]++;
            ticks[seat] += Stopwatch.GetTimestamp() - started;
            cpu[seat] += used;
            longest[seat] = Math.Max(longest[seat], used);
            if (used > SlowNanos)
                slow[seat]++;
        }
    }
}
