using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>
/// A computer player's decisions, from what its seat may see and nothing else. The same view and seed always
/// give the same decision; the seed only breaks ties.
/// </summary>
public static class BotBrain
{
    /// <summary>The card whose loss hurts the hand least, among those it may discard.</summary>
    public static int ChooseDiscard(SeatView view, int seed = 0)
    {
        var hand = CardCounts.Of(view.Hand);
        var best = 0;
        var bestScore = (Quality: int.MinValue, Useless: int.MaxValue, Tie: 0UL);
        foreach (var card in Discardable(view, hand))
        {
            hand[card]--;
            var loose = Loose(hand, view.Kans);
            var score = (Quality: HandShape.Quality(loose), Useless: HandShape.UselessSingles(loose), Tie: Mix(seed, card));
            hand[card]++;
            if (score.Quality > bestScore.Quality
                || score.Quality == bestScore.Quality && (score.Useless < bestScore.Useless
                    || score.Useless == bestScore.Useless && score.Tie > bestScore.Tie))
                (best, bestScore) = (card, score);
        }
        return best;
    }

    /// <summary>
    /// Always hu; a peng or chi when it leaves fewer useless single cards (after the discard it brings) or
    /// raises the xi; otherwise cancel.
    /// </summary>
    public static BotAnswer Answer(SeatView view, ChoiceBoard board, int seed = 0)
    {
        if (board.Hu)
            return new BotAnswer(RoundAction.Hu);
        var hand = CardCounts.Of(view.Hand);
        var before = HandShape.UselessSingles(Loose(hand, view.Kans));
        var x = board.Card;

        BotAnswer? choice = null;
        var choiceScore = (Useless: int.MaxValue, Xi: int.MinValue);
        if (board.Peng)
        {
            var kanXi = view.Kans.Contains(x) ? Hua.Of(MeldType.Kan, x, x, x).Xi : 0;
            var xi = Hua.Of(MeldType.Peng, x, x, x).Xi - kanXi;
            var useless = UselessAfterTaking(view, hand, x, x, x);
            if (useless < before || xi > 0)
                (choice, choiceScore) = (new BotAnswer(RoundAction.Peng), (useless, xi));
        }
        foreach (var option in board.Chis)
        {
            ChiOptions.TryParse(option, out _, out var a, out var b);
            var xi = Hua.Of(MeldType.Chi, x, a, b).Xi;
            var useless = UselessAfterTaking(view, hand, a, b, x);
            if ((useless < before || xi > 0)
                && (useless < choiceScore.Useless || useless == choiceScore.Useless && xi > choiceScore.Xi))
                (choice, choiceScore) = (new BotAnswer(RoundAction.Chi, option), (useless, xi));
        }
        return choice ?? new BotAnswer(RoundAction.Cancel);
    }

    /// <summary>Useless singles once cards a and b leave the hand, and the best discard after it if one is due.</summary>
    private static int UselessAfterTaking(SeatView view, int[] hand, int a, int b, int taken)
    {
        hand[a]--;
        hand[b]--;
        var mustDiscard = CardCounts.Sum(hand) % 3 == 2;
        var useless = mustDiscard ? int.MaxValue : HandShape.UselessSingles(Loose(hand, view.Kans));
        if (mustDiscard)
            foreach (var card in Discardable(hand, [.. view.Blacks, taken]))
            {
                hand[card]--;
                useless = Math.Min(useless, HandShape.UselessSingles(Loose(hand, view.Kans)));
                hand[card]++;
            }
        hand[a]++;
        hand[b]++;
        return useless;
    }

    private static IEnumerable<int> Discardable(SeatView view, int[] hand) => Discardable(hand, [.. view.Blacks]);

    /// <summary>Cards not black, or any card when nothing else is left, as the round allows.</summary>
    private static List<int> Discardable(int[] hand, int[] blacks)
    {
        var held = Enumerable.Range(Card.Min, Card.Max).Where(c => hand[c] > 0).ToList();
        var free = held.Where(c => !blacks.Contains(c)).ToList();
        return free.Count > 0 ? free : held;
    }

    /// <summary>The hand without its kans; a kan with cards gone from it no longer counts as one.</summary>
    private static int[] Loose(int[] hand, IEnumerable<int> kans)
    {
        var loose = (int[])hand.Clone();
        foreach (var kan in kans)
            if (loose[kan] >= 3)
                loose[kan] -= 3;
        return loose;
    }

    private static ulong Mix(int seed, int card)
    {
        var z = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)card * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 31)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 29);
    }
}
