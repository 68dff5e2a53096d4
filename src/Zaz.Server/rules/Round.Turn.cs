namespace Zaz.Server.Rules;

// The turn: discard or draw, the moves that happen by themselves, and the offers.
public sealed partial class Round
{
    private const int Waiting = -1;
    // Apart from Waiting: a wei leaves the drawer to discard, which is a move made, not none.
    private const int NoMove = -2;

    private int _shownCard;
    private int _shownSource = -1;
    private bool _shownIsDraw;
    private bool _shownIsDealerFirst;

    /// <summary>Plays turns from <paramref name="seat"/> until a seat must act or the round ends.</summary>
    private void Run(int seat, List<RoundEvent> events)
    {
        while (seat != Waiting)
            seat = PlayTurn(seat, events);
    }

    private int PlayTurn(int seat, List<RoundEvent> events)
    {
        _turn = seat;
        if (_seats[seat].HandSize % 3 == 2)
        {
            _phase = Phase.Discard;
            events.Add(new MustDiscard(seat));
            return Waiting;
        }
        if (WallLeft == 0)
        {
            EndDrawn(events);
            return Waiting;
        }
        var card = _wall[_wallNext++];
        events.Add(new CardShown(seat, card, true));
        events.Add(new WallCount(WallLeft));
        return Show(card, seat, isDraw: true, dealerFirst: false, events);
    }

    private int Show(int card, int source, bool isDraw, bool dealerFirst, List<RoundEvent> events)
    {
        if (isDraw && DrawerMove(card, source, events) is var next and not NoMove)
            return next;
        if (Options.PiaoAllowed && Piao(card, source, events) is var piao and not NoMove)
            return piao;
        _shownCard = card;
        _shownSource = source;
        _shownIsDraw = isDraw;
        _shownIsDealerFirst = dealerFirst;
        var boards = new List<ChoiceBoard>();
        for (var i = 0; i < Seats; i++)
            if (BoardFor((source + i) % Seats) is { } board)
                boards.Add(board);
        if (boards.Count == 0)
            return Chou(events);
        foreach (var board in boards)
            _seats[board.Seat].Board = board;
        _phase = Phase.Offers;
        events.Add(new BoardsOffered([.. boards]));
        return Waiting;
    }

    /// <summary>
    /// The drawer's own wei-to-four, kan-to-four and pair-to-wei, in that order: the seat to play next,
    /// <see cref="Waiting"/> for the drawer's discard, or <see cref="NoMove"/>.
    /// </summary>
    private int DrawerMove(int card, int seat, List<RoundEvent> events)
    {
        var state = _seats[seat];
        var wei = state.FindMeld(card, MeldType.Wei);
        if (wei >= 0)
        {
            Upgrade(seat, wei, Hua.Of(MeldType.FourFromThree, card, card, card, card), seat, card, events);
            return Next(seat);
        }
        if (state.Kan[card])
        {
            // The kan stays hidden and the drawn card shows, as for a wei grown to four.
            state.Hand[card] -= 3;
            state.Kan[card] = false;
            Lay(seat, Hua.Of(MeldType.FourFromThree, card, card, card, card), seat, card, events);
            return Next(seat);
        }
        if (state.Hand[card] == 2 && !(Options.NoWeiAfterPassedPeng && state.PengPassed[card]))
        {
            state.Hand[card] -= 2;
            Lay(seat, Hua.Of(MeldType.Wei, card, card, card), seat, card, events);
            return AfterTake(seat, events);
        }
        return NoMove;
    }

    /// <summary>Another seat holding three of the card (kan, peng or wei) makes a piao, nearest seat first.</summary>
    private int Piao(int card, int source, List<RoundEvent> events)
    {
        for (var i = 1; i < Seats; i++)
        {
            var seat = (source + i) % Seats;
            var state = _seats[seat];
            var piao = Hua.Of(MeldType.Piao, card, card, card, card);
            if (state.Kan[card])
            {
                state.Hand[card] -= 3;
                state.Kan[card] = false;
                Lay(seat, piao, source, card, events);
                return Next(seat);
            }
            var three = state.FindMeld(card, MeldType.Peng, MeldType.Wei);
            if (three >= 0)
            {
                Upgrade(seat, three, piao, source, card, events);
                return Next(seat);
            }
        }
        return NoMove;
    }

    private int Chou(List<RoundEvent> events)
    {
        var source = _shownSource;
        _seats[source].Dead.Add(_shownCard);
        events.Add(new CardDiscardedDead(source, _shownCard));
        ClearShown();
        return Next(source);
    }

    private void ClearShown()
    {
        _shownCard = 0;
        _shownSource = -1;
        _shownIsDraw = false;
        _shownIsDealerFirst = false;
        foreach (var state in _seats)
        {
            state.Board = null;
            state.Answer = null;
            state.AnswerChi = null;
        }
    }

    /// <summary>After a chi, peng or wei the taker discards, unless one short, when the next seat plays.</summary>
    private int AfterTake(int seat, List<RoundEvent> events)
    {
        if (_seats[seat].HandSize % 3 != 2)
            return Next(seat);
        _turn = seat;
        _phase = Phase.Discard;
        events.Add(new MustDiscard(seat));
        return Waiting;
    }

    private void Lay(int seat, Hua meld, int source, int card, List<RoundEvent> events)
    {
        _seats[seat].Melds.Add(meld);
        events.Add(new MeldLaid(seat, meld, null, source, card));
    }

    /// <summary>A wei or peng grown to four: the old meld goes and the new one is appended, as the client does.</summary>
    private void Upgrade(int seat, int index, Hua meld, int source, int card, List<RoundEvent> events)
    {
        _seats[seat].Melds.RemoveAt(index);
        _seats[seat].Melds.Add(meld);
        events.Add(new MeldLaid(seat, meld, index, source, card));
    }
}
