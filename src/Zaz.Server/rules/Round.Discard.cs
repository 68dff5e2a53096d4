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
        state.Kan[card] = false;
        var dealerFirst = seat == Dealer && !_dealerDiscarded;
        if (seat == Dealer)
            _dealerDiscarded = true;
        events.Add(new CardShown(seat, card, false));
        Run(Show(card, seat, isDraw: false, dealerFirst, events), events);
        return RoundOutcome.Accept(events);
    }
}
