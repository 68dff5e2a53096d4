using BenchmarkDotNet.Attributes;
using Zaz.Server.Bots;
using Zaz.Server.Rules;

namespace Zaz.Bench;

/// <summary>The winning test on a full hand of nineteen cards plus the shown one, and the computer's decisions.</summary>
[MemoryDiagnoser]
public class RulesWinningBench
{
    private static readonly RoomOptions ModeFive = new();
    private static readonly RoomOptions ModeEight = new(Mode: 8, Cap: 1000, Diao: true, DuiHu: true);

    // Wins with a big three: big 1-2-3 twice, 2-7-10, 4-5-6, 8 B8 B8, a pair of big fours, 9-10 and a mixed nine.
    private readonly int[] _winning = [2, 7, 10, 4, 5, 6, 8, 18, 18, 11, 11, 12, 12, 13, 14, 14, 9, 9, 19];
    private readonly int[] _kans = [];
    private readonly Hua[] _melds = [];
    private SeatView _view = null!;
    private ChoiceBoard _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A dealt twenty-card hand that must discard, for the computer's choice.
        var round = Round.Deal(ModeFive, 0, 20240601);
        round.Begin();
        _view = round.ViewFor(0);
        _board = new ChoiceBoard(0, 5, false, true, ["5,4,6", "5,5,15"]);
    }

    [Benchmark(Description = "winning test, a full hand that wins (mode 5)")]
    public Win? WinningHand() => Winning.Evaluate(ModeFive, _winning, _kans, 13, _melds);

    [Benchmark(Description = "winning test, a full hand that does not win (mode 8, every pattern on)")]
    public Win? LosingHand() => Winning.Evaluate(ModeEight, _winning, _kans, 1, _melds);

    [Benchmark(Description = "computer player's discard from a dealt hand")]
    public int ChooseDiscard() => BotBrain.ChooseDiscard(_view, 7);

    [Benchmark(Description = "computer player's answer to a peng/chi board")]
    public BotAnswer Answer() => BotBrain.Answer(_view, _board, 7);
}
