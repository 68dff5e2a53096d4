using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>
/// Plays an imagined round to its end with a quick policy for every seat: fewest useless singles on a discard,
/// the hand-shape player's answers. Quick, so that many rounds fit in one decision.
/// </summary>
internal static class Playout
{
    // A round takes well under a hundred commands; this only stops a round that would not end.
    private const int MaxCommands = 400;

    /// <summary>What <paramref name="seat"/> scores when the round is played out from here.</summary>
    public static int Finish(Round round, int seat, int seed)
    {
        for (var n = 0; !round.IsOver && n < MaxCommands; n++)
        {
            var expected = round.Expecting[0];
            var view = round.ViewFor(expected.Seat);
            var outcome = expected.Kind == ExpectKind.Discard
                ? round.Discard(expected.Seat, QuickDiscard(view, seed + n))
                : Answer(round, view, seed + n);
            if (!outcome.Accepted)
                return 0;
        }
        return round.Result is { } result ? result.Seats[seat].Score : 0;
    }

    private static RoundOutcome Answer(Round round, SeatView view, int seed)
    {
        var answer = BotBrain.Answer(view, view.Board!, seed);
        return round.Answer(view.Seat, answer.Action, answer.ChiOption);
    }

    /// <summary>The card that leaves the fewest useless singles; among those, a useless single itself.</summary>
    public static int QuickDiscard(SeatView view, int seed)
    {
        var hand = CardCounts.Of(view.Hand.AsSpan());
        var loose = BotCards.Loose(hand, view.Kans);
        var best = 0;
        var bestScore = (Useless: int.MaxValue, Single: false, Tie: 0UL);
        foreach (var card in BotCards.Discardable(view, hand))
        {
            var single = HandShape.IsUselessSingle(loose, card);
            // A kan card (only ever discarded from a hand of blacks) is not among the loose ones.
            var taken = loose[card] > 0;
            if (taken)
                loose[card]--;
            var score = (Useless: HandShape.UselessSingles(loose), Single: single, Tie: BotCards.Mix(seed, card));
            if (taken)
                loose[card]++;
            if (score.Useless < bestScore.Useless
                || score.Useless == bestScore.Useless && (score.Single && !bestScore.Single
                    || score.Single == bestScore.Single && score.Tie > bestScore.Tie))
                (best, bestScore) = (card, score);
        }
        return best;
    }
}
