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

    private static int Pick(int seed, int count) => (int)((uint)HashCode.Combine(seed, count) % (uint)count);
}
