using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>
/// A computer player. It decides from what its seat may see — a <see cref="SeatView"/> — and nothing else: it is
/// never handed the round. The same view and seed give the same decision.
/// </summary>
public interface IBotPlayer
{
    /// <summary>A card the seat may discard; called only when the view expects its discard.</summary>
    int ChooseDiscard(SeatView view, int seed);

    /// <summary>An answer the board offers (or cancel).</summary>
    BotAnswer Answer(SeatView view, ChoiceBoard board, int seed);
}
