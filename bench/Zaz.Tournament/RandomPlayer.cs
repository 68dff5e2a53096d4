using Zaz.Server.Bots;
using Zaz.Server.Rules;

namespace Zaz.Tournament;

/// <summary>The yardstick: any card the round takes, any answer the board offers, each as likely as the next.</summary>
public sealed class RandomPlayer : IBotPlayer
{
    public int ChooseDiscard(SeatView view, int seed)
    {
        var free = view.Hand.Where(c => !view.Blacks.Contains(c)).Distinct().ToArray();
        var from = free.Length > 0 ? free : [.. view.Hand.Distinct()];
        return from[Pick(seed, from.Length)];
    }

    public BotAnswer Answer(SeatView view, ChoiceBoard board, int seed)
    {
        var answers = new List<BotAnswer> { new(RoundAction.Cancel) };
        if (board.Hu)
            answers.Add(new BotAnswer(RoundAction.Hu));
        if (board.Peng)
            answers.Add(new BotAnswer(RoundAction.Peng));
        answers.AddRange(board.Chis.Select(chi => new BotAnswer(RoundAction.Chi, chi)));
        return answers[Pick(seed, answers.Count)];
    }

    /// <summary>The same seed picks the same, in every run (string and tuple hashes differ from one run to the next).</summary>
    private static int Pick(int seed, int count)
    {
        var z = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)count;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) % (uint)count);
    }
}
