using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>
/// A player a learner can beat: it takes every hu and every peng, eats only when that leaves fewer useless cards,
/// and throws a card that nothing in its hand joins (any card when there is none), without a thought for xi or
/// for what the others wait on.
/// </summary>
public sealed class EasyBot : IBotPlayer
{
    public int ChooseDiscard(SeatView view, int seed)
    {
        var hand = CardCounts.Of(view.Hand.AsSpan());
        var cards = BotCards.Discardable(view, hand);
        var loose = BotCards.Loose(hand, view.Kans);
        var singles = cards.Where(c => HandShape.IsUselessSingle(loose, c)).ToList();
        var from = singles.Count > 0 ? singles : cards;
        return from.MaxBy(c => BotCards.Mix(seed, c));
    }

    public BotAnswer Answer(SeatView view, ChoiceBoard board, int seed)
    {
        if (board.Hu || board.Peng)
            return new BotAnswer(board.Hu ? RoundAction.Hu : RoundAction.Peng);
        var shaped = BotBrain.Answer(view, board, seed);
        return shaped.Action == RoundAction.Chi ? shaped : new BotAnswer(RoundAction.Cancel);
    }
}
