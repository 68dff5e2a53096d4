using System.Diagnostics;
using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>
/// Looks ahead: it deals the cards it cannot see in ways that agree with everything its seat has seen, plays
/// each of its best few moves forward to the end of the round in every such deal, and makes the move that
/// scored most on average. The same deals serve every move, so the moves are compared on equal luck. It is
/// given only its seat's view, so hidden cards cannot reach it.
/// </summary>
/// <param name="deals">How many deals of the unseen cards each decision plays through.</param>
/// <param name="moves">How many of the hand-shape player's best moves it compares.</param>
/// <param name="budget">
/// The time a decision may take: past it, the deals played so far decide (at least <see cref="MinDeals"/>). Only
/// a busy machine reaches it; without one, the same view and seed always give the same decision.
/// </param>
public sealed class HardBot(int deals = HardBot.DefaultDeals, int moves = HardBot.DefaultMoves, TimeSpan? budget = null)
    : IBotPlayer
{
    public const int DefaultDeals = 24;
    public const int DefaultMoves = 4;
    public const int MinDeals = 4;
    // A move the imagined round refuses (it cannot be, but must never win).
    private const int Penalty = 1_000_000;

    public static readonly TimeSpan DefaultBudget = TimeSpan.FromMilliseconds(10);

    private readonly long _budgetTicks = budget is { } b ? (long)(b.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;

    public int ChooseDiscard(SeatView view, int seed)
    {
        var ranked = BotBrain.RankDiscards(view, seed);
        if (ranked.Count == 1)
            return ranked[0];
        var candidates = ranked.Take(moves).ToArray();
        var best = Best(view, seed, candidates.Length,
            (round, i) => round.Discard(view.Seat, candidates[i]));
        return candidates[best];
    }

    public BotAnswer Answer(SeatView view, ChoiceBoard board, int seed)
    {
        if (board.Hu || board.Card == 0)
            return new BotAnswer(RoundAction.Hu);
        var candidates = new List<BotAnswer> { BotBrain.Answer(view, board, seed) };
        if (board.Peng)
            candidates.Add(new BotAnswer(RoundAction.Peng));
        foreach (var chi in board.Chis)
            candidates.Add(new BotAnswer(RoundAction.Chi, chi));
        candidates.Add(new BotAnswer(RoundAction.Cancel));
        candidates = [.. candidates.Distinct().Take(moves)];
        if (candidates.Count == 1)
            return candidates[0];
        var best = Best(view, seed, candidates.Count,
            (round, i) => round.Answer(view.Seat, candidates[i].Action, candidates[i].ChiOption));
        return candidates[best];
    }

    /// <summary>
    /// The index of the move with the best mean score over the imagined deals; the earlier (the hand-shape
    /// player's preference) on a tie.
    /// </summary>
    private int Best(SeatView view, int seed, int count, Func<Round, int, RoundOutcome> play)
    {
        var started = Stopwatch.GetTimestamp();
        var unseen = new UnseenCards(view);
        var random = new SplitMix64(BotCards.Mix(seed, view.Seat));
        var totals = new long[count];
        var scores = new long[count];
        for (var d = 0; d < deals && !(d >= MinDeals && OverBudget(started)); d++)
        {
            if (unseen.Deal(ref random) is not { } deal)
                return 0;
            var (hands, wall, fours) = deal;
            var playoutSeed = (int)random.Next();
            var late = false;
            for (var i = 0; i < count && !late; i++)
            {
                var round = Round.Imagine(view, hands, wall, fours);
                scores[i] = play(round, i).Accepted ? Playout.Finish(round, view.Seat, playoutSeed) : -Penalty;
                late = d >= MinDeals && i < count - 1 && OverBudget(started);
            }
            // A deal cut short by the budget would favour the moves it reached: only whole deals count.
            if (late)
                break;
            for (var i = 0; i < count; i++)
                totals[i] += scores[i];
        }
        var best = 0;
        for (var i = 1; i < count; i++)
            if (totals[i] > totals[best])
                best = i;
        return best;
    }

    private bool OverBudget(long started) => Stopwatch.GetTimestamp() - started > _budgetTicks;
}
