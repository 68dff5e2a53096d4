/*
 * Times complete rounds in which BotBrain makes the decisions for all three seats. Both benchmarks
 * run the same loop in Play, which deals a round per seed and moves until it is over; they differ
 * only in whether AskWaiting queries the seats after each move, so the gap between them is the
 * cost of those queries.
 */
using BenchmarkDotNet.Attributes;
using Zaz.Server.Bots;
using Zaz.Server.Rules;

namespace Zaz.Bench;

/// <summary>Whole rounds of three computer players with no think time, from the deal to the result.</summary>
[MemoryDiagnoser]
public class RulesRoundBench
{
    /// <summary>
    /// Sets both the loop length and OperationsPerInvoke, so the reported figures are per round,
    /// not per hundred.
    /// </summary>
    private const int RoundsPerOp = 100;

    [Params(5, 8)]
    public int Mode { get; set; }

    private RoomOptions _options = null!;

    [GlobalSetup]
    public void Setup() => _options = Mode == 8 ? new RoomOptions(Mode: 8, Cap: 1000, Diao: true) : new RoomOptions();

    [Benchmark(OperationsPerInvoke = RoundsPerOp, Description = "one round of three computer players")]
    public int Rounds() => Play(askWaiting: false);

    /// <summary>As the room plays it: every seat's waiting cards asked after every move.</summary>
    [Benchmark(OperationsPerInvoke = RoundsPerOp, Description = "one round, every seat's waiting cards after each move")]
    public int RoundsWithWaiting() => Play(askWaiting: true);

    private int Play(bool askWaiting)
    {
        var won = 0;
        for (var seed = 1; seed <= RoundsPerOp; seed++)
        {
            // The second argument cycles with the seed: 1, 2, 0, 1 and so on.
            var round = Round.Deal(_options, seed % 3, seed);
            round.Begin();
            while (!round.IsOver)
            {
                // Read again on each pass, because the move just made changes what the round
                // expects.
                var expected = round.Expecting[0];
                var view = round.ViewFor(expected.Seat);
                if (expected.Kind == ExpectKind.Discard)
                {
                    round.Discard(expected.Seat, BotBrain.ChooseDiscard(view, seed));
                    AskWaiting(round, askWaiting);
                    continue;
                }
                var answer = BotBrain.Answer(view, view.Board!, seed);
                round.Answer(expected.Seat, answer.Action, answer.ChiOption);
                AskWaiting(round, askWaiting);
            }
            if (!round.Result!.Drawn)
                won++;
        }
        return won;
    }

    /// <summary>
    /// Also runs after the move that ends a round; the results are dropped, as only their cost
    /// matters.
    /// </summary>
    private static void AskWaiting(Round round, bool ask)
    {
        if (ask)
            for (var seat = 0; seat < Round.Seats; seat++)
                round.WaitingFor(seat);
    }
}
