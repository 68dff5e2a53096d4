namespace Zaz.Server.Rules;

public sealed partial class Round
{
    public RoundOutcome Discard(int seat, int card)
    {
        if (_phase == Phase.Over)
            return RoundOutcome.Refuse(RoundReason.RoundOver);
        if (_phase != Phase.Discard || seat != _turn)
            return RoundOutcome.Refuse(RoundReason.NotYourTurn);
        var state = _seats[seat];
        if (!Card.IsValid(card) || state.Hand[card] == 0)
            return RoundOutcome.Refuse(RoundReason.NoSuchCard);
        // A hand of nothing but blacks must still be able to discard, or the round could never go on.
        if (state.Black[card] && !state.OnlyBlacks())
            return RoundOutcome.Refuse(RoundReason.CannotDiscard);

        var events = new List<RoundEvent>();
        state.Hand[card]--;
        if (state.Kan[card])
            BreakKan(seat, card, events);
        var dealerFirst = seat == Dealer && !_dealerDiscarded;
        if (seat == Dealer)
            _dealerDiscarded = true;
        events.Add(new CardShown(seat, card, false));
        Run(Show(card, seat, isDraw: false, dealerFirst, events), events);
        return RoundOutcome.Accept(events);
    }

    /// <summary>
    /// A kan broken by a discard is no kan any more: its other cards are ordinary hand cards, free to group and to
    /// discard, and the seat gets its blacks again without them.
    /// </summary>
    private void BreakKan(int seat, int card, List<RoundEvent> events)
    {
        var state = _seats[seat];
        state.Kan[card] = false;
        if (state.ChiTaken[card])
            return;
        state.Black[card] = false;
        state.BlackOrder.Remove(card);
        events.Add(new BlacksReplaced(seat, card, [.. state.BlackOrder]));
    }
}
