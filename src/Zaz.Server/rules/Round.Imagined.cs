namespace Zaz.Server.Rules;

// A round as one seat imagines it, for computer players that look ahead.
public sealed partial class Round
{
    /// <summary>
    /// The round <paramref name="view"/> shows, with the cards its seat cannot see laid out as
    /// <paramref name="others"/> (the other seats' hands, by seat; the viewer's own entry is ignored) and
    /// <paramref name="wall"/>, top first. What the view does not tell (another seat's passes, which of its
    /// boards were answered) starts afresh: every seat the shown card concerns gets its board again. Concealed
    /// fours of other seats, hidden in the view, hold the cards of <paramref name="fours"/>, in seat and meld order.
    /// </summary>
    internal static Round Imagine(SeatView view, int[][] others, int[] wall, IReadOnlyList<int> fours)
    {
        var nextFour = 0;
        var round = new Round(view.Options, view.Dealer, 0, new int[Seats][], wall);
        var anythingPlayed = view.WallLeft < Card.Total - DealerCards - 2 * OtherCards || view.DeadRows.Any(d => d.Length > 0)
            || view.Melds.Any(m => m.Any(h => h.Type != MeldType.Four));
        round._dealerDiscarded = anythingPlayed;
        round._turn = view.Turn;
        for (var s = 0; s < Seats; s++)
        {
            var state = round._seats[s];
            IEnumerable<int> hand = s == view.Seat ? view.Hand : others[s];
            foreach (var card in hand)
                state.Hand[card]++;
            foreach (var meld in view.Melds[s])
                state.Melds.Add(meld.Type == MeldType.Four && meld.Cards[0] == 0
                    ? Hua.Of(MeldType.Four, fours[nextFour], fours[nextFour], fours[nextFour], fours[nextFour++])
                    : meld);
            state.Dead.AddRange(view.DeadRows[s]);
            state.NoHu = view.NoHu[s];
            foreach (var meld in view.Melds[s])
                if (meld.Type == MeldType.Chi)
                {
                    state.ChiTaken[meld.Cards[0]] = true;
                    state.Black[meld.Cards[0]] = true;
                }
            if (s == view.Seat)
            {
                foreach (var kan in view.Kans)
                    state.Kan[kan] = true;
                foreach (var black in view.Blacks)
                    state.Black[black] = true;
                state.BlackOrder.AddRange(view.Blacks);
                continue;
            }
            // Three of a card in a hand can only be a kan: a third drawn to a pair makes a wei.
            for (var c = Card.Min; c <= Card.Max; c++)
            {
                if (state.Hand[c] == 3)
                    state.Kan[c] = state.Black[c] = true;
                if (state.Black[c])
                    state.BlackOrder.Add(c);
            }
        }
        if (view.Expected == ExpectKind.Discard)
        {
            round._phase = Phase.Discard;
            round._turn = view.Seat;
        }
        else if (view.Board is { } board && board.Card != 0)
        {
            round._phase = Phase.Offers;
            round._shownCard = view.ShownCard;
            round._shownSource = view.ShownSeat;
            round._shownIsDraw = view.ShownIsDraw;
            for (var s = 0; s < Seats; s++)
                round._seats[s].Board = s == view.Seat ? board : round.BoardFor(s);
        }
        else
            throw new ArgumentException("the view waits for nothing of its seat", nameof(view));
        return round;
    }
}
