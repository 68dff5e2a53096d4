using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>
/// A computer player's decisions, from what its seat may see and nothing else. The same view and seed always
/// give the same decision; the seed only breaks ties.
/// </summary>
public static class BotBrain
{
    /// <summary>The card whose loss hurts the hand least, among those it may discard.</summary>
    public static int ChooseDiscard(SeatView view, int seed = 0) => RankDiscards(view, seed)[0];

    /// <summary>The cards it may discard, the one whose loss hurts the hand least first.</summary>
    public static List<int> RankDiscards(SeatView view, int seed = 0)
    {
        var hand = CardCounts.Of(view.Hand.AsSpan());
        var discardable = BotCards.Discardable(view, hand);
        var scored = new List<(int Card, int Quality, int Useless, ulong Tie)>(discardable.Count);
        Span<int> loose = stackalloc int[Card.Max + 1];
        foreach (var card in discardable)
        {
            hand[card]--;
            BotCards.Loose(hand, view.Kans, loose);
            scored.Add((card, HandShape.Quality(loose), HandShape.UselessSingles(loose), BotCards.Mix(seed, card)));
            hand[card]++;
        }
        scored.Sort((a, b) => a.Quality != b.Quality ? b.Quality.CompareTo(a.Quality)
            : a.Useless != b.Useless ? a.Useless.CompareTo(b.Useless) : b.Tie.CompareTo(a.Tie));
        return [.. scored.Select(s => s.Card)];
    }

    /// <summary>
    /// Always hu; a peng or chi when it leaves fewer useless single cards (after the discard it brings) or
    /// raises the xi; otherwise cancel.
    /// </summary>
    public static BotAnswer Answer(SeatView view, ChoiceBoard board, int seed = 0)
    {
        if (board.Hu)
            return new BotAnswer(RoundAction.Hu);
        var hand = CardCounts.Of(view.Hand.AsSpan());
        Span<int> loose = stackalloc int[Card.Max + 1];
        BotCards.Loose(hand, view.Kans, loose);
        var before = HandShape.UselessSingles(loose);
        var x = board.Card;

        BotAnswer? choice = null;
        var choiceScore = (Useless: int.MaxValue, Xi: int.MinValue);
        if (board.Peng)
        {
            var kanXi = view.Kans.Contains(x) ? Hua.Of(MeldType.Kan, x, x, x).Xi : 0;
            var xi = Hua.Of(MeldType.Peng, x, x, x).Xi - kanXi;
            var useless = UselessAfterTaking(view, hand, x, x, x, loose);
            if (useless < before || xi > 0)
                (choice, choiceScore) = (new BotAnswer(RoundAction.Peng), (useless, xi));
        }
        foreach (var option in board.Chis)
        {
            ChiOptions.TryParse(option, out _, out var a, out var b);
            var xi = XiTable.OfThree(x, a, b);
            var useless = UselessAfterTaking(view, hand, a, b, x, loose);
            if ((useless < before || xi > 0)
                && (useless < choiceScore.Useless || useless == choiceScore.Useless && xi > choiceScore.Xi))
                (choice, choiceScore) = (new BotAnswer(RoundAction.Chi, option), (useless, xi));
        }
        return choice ?? new BotAnswer(RoundAction.Cancel);
    }

    /// <summary>Useless singles once cards a and b leave the hand, and the best discard after it if one is due.</summary>
    private static int UselessAfterTaking(SeatView view, int[] hand, int a, int b, int taken, Span<int> loose)
    {
        hand[a]--;
        hand[b]--;
        BotCards.Loose(hand, view.Kans, loose);
        var useless = int.MaxValue;
        if (CardCounts.Sum(hand) % 3 != 2)
            useless = HandShape.UselessSingles(loose);
        else
        {
            var onlyBlacks = OnlyBlacks(hand, view, taken);
            Span<int> afresh = stackalloc int[Card.Max + 1];
            for (var card = Card.Min; card <= Card.Max; card++)
            {
                if (hand[card] == 0 || !onlyBlacks && (card == taken || view.Blacks.Contains(card)))
                    continue;
                // Giving up a kan card leaves the kan's other two loose: that hand is worked out afresh.
                var kanCard = loose[card] < hand[card];
                hand[card]--;
                if (kanCard)
                {
                    BotCards.Loose(hand, view.Kans, afresh);
                    useless = Math.Min(useless, HandShape.UselessSingles(afresh));
                }
                else
                {
                    loose[card]--;
                    useless = Math.Min(useless, HandShape.UselessSingles(loose));
                    loose[card]++;
                }
                hand[card]++;
            }
        }
        hand[a]++;
        hand[b]++;
        return useless;
    }

    /// <summary>Whether every card left is black (the view's blacks or the card just taken), so any may go.</summary>
    private static bool OnlyBlacks(int[] hand, SeatView view, int taken)
    {
        for (var c = Card.Min; c <= Card.Max; c++)
            if (hand[c] > 0 && c != taken && !view.Blacks.Contains(c))
                return false;
        return true;
    }
}
