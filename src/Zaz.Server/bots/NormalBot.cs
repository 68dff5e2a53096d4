using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>The hand-shape player: it keeps the hand that promises most groups and xi.</summary>
public sealed class NormalBot : IBotPlayer
{
    public int ChooseDiscard(SeatView view, int seed) => BotBrain.ChooseDiscard(view, seed);

    public BotAnswer Answer(SeatView view, ChoiceBoard board, int seed) => BotBrain.Answer(view, board, seed);
}
