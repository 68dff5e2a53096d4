using System.Collections.Immutable;

namespace Zaz.Server.Rules;

// Choice boards, answers and their priority, and the end of the round.
public sealed partial class Round
{
    private ChoiceBoard? BoardFor(int seat)
    {
        var state = _seats[seat];
        var card = _shownCard;
        var hu = (_shownIsDraw || seat != _shownSource) && EvaluateWin(seat) is not null;
        var peng = seat != _shownSource && !state.PengPassed[card]
            && (state.Hand[card] == 2 && !state.Kan[card] || !Options.PiaoAllowed && state.Kan[card]);
        var chiSeat = seat == Next(_shownSource) || _shownIsDraw && seat == _shownSource;
        var chis = ImmutableArray<string>.Empty;
        if (chiSeat && !state.ChiPassed[card])
        {
            Span<int> usable = stackalloc int[Card.Max + 1];
            Usable(state, usable);
            chis = ChiOptions.For(card, usable);
        }
        return hu || peng || chis.Length > 0 ? new ChoiceBoard(seat, card, hu, peng, chis) : null;
    }

    /// <summary>Hand cards that may go into a chi: kan cards stay where they are.</summary>
    private static void Usable(SeatState state, Span<int> usable)
    {
        state.Hand.CopyTo(usable);
        for (var c = Card.Min; c <= Card.Max; c++)
            if (state.Kan[c])
                usable[c] -= 3;
    }

    /// <summary>The dealer's hu on his dealt hand, offered before his first discard; false when there is none.</summary>
    private bool OfferDealtHu(List<RoundEvent> events)
    {
        if (_seats[Dealer].HandSize % 3 != 2)
            return false;
        _shownSource = Dealer;
        if (EvaluateWin(Dealer) is null)
        {
            _shownSource = -1;
            return false;
        }
        var board = new ChoiceBoard(Dealer, 0, true, false, []);
        _seats[Dealer].Board = board;
        _phase = Phase.Offers;
        events.Add(new BoardsOffered([board]));
        return true;
    }

    /// <summary>Whether the seat wins with the shown card (or, with none shown, on its own hand).</summary>
    private Win? EvaluateWin(int seat)
    {
        var state = _seats[seat];
        if (state.NoHu)
            return null;
        var situation = new WinSituation(
            SelfDrawn: _shownIsDraw && seat == _shownSource,
            Tianhu: seat == Dealer && !_dealerDiscarded,
            Dihu: _shownIsDealerFirst && seat != Dealer,
            Haidi: _shownIsDraw && WallLeft == 0);
        if (_shownCard == 0)
            return Winning.EvaluateDealt(Options, state.Cards(), state.Kans(), state.Melds, situation);
        var (hand, kans) = Scratch(state);
        return Winning.Evaluate(Options, hand, kans, _shownCard, state.Melds, situation);
    }

    // The winning test is asked for every seat at every shown card and keeps nothing of the lists it is given.
    [ThreadStatic] private static List<int>? _handScratch;
    [ThreadStatic] private static List<int>? _kansScratch;

    /// <summary>The seat's hand and kans in lists of the thread's, valid until the next call.</summary>
    private static (List<int> Hand, List<int> Kans) Scratch(SeatState state)
    {
        var hand = _handScratch ??= new List<int>(Card.Max + 1);
        var kans = _kansScratch ??= [];
        state.CardsInto(hand);
        state.KansInto(kans);
        return (hand, kans);
    }

    public RoundOutcome Answer(int seat, RoundAction action, string? chiOption)
    {
        if (_phase == Phase.Over)
            return RoundOutcome.Refuse(RoundReason.RoundOver);
        if (_phase != Phase.Offers || !IsSeat(seat) || _seats[seat].Board is not { } board)
            return RoundOutcome.Refuse(RoundReason.NoBoard);
        var state = _seats[seat];
        if (state.Answer is not null)
            return RoundOutcome.Refuse(RoundReason.AlreadyAnswered);
        string? chi = null;
        switch (action)
        {
            case RoundAction.Hu when !board.Hu:
                return RoundOutcome.Refuse(RoundReason.CannotHu);
            case RoundAction.Peng when !board.Peng:
                return RoundOutcome.Refuse(RoundReason.CannotPeng);
            case RoundAction.Chi:
                if (!ChiOptions.TryParse(chiOption, out var x, out var a, out var b) || x != board.Card
                    || !board.Chis.Contains(ChiOptions.Format(x, a, b)))
                    return RoundOutcome.Refuse(RoundReason.BadChi);
                chi = ChiOptions.Format(x, a, b);
                break;
            case not (RoundAction.Hu or RoundAction.Peng or RoundAction.Cancel):
                return RoundOutcome.Refuse(RoundReason.NoBoard);
        }

        var events = new List<RoundEvent>();
        state.Answer = action;
        state.AnswerChi = chi;
        events.Add(new BoardAnswered(seat, action));
        // Passing binds for the rest of the round.
        if (board.Hu && action != RoundAction.Hu)
        {
            state.NoHu = true;
            events.Add(new HuRefused(seat));
        }
        if (board.Peng && action != RoundAction.Peng)
            state.PengPassed[board.Card] = true;
        if (board.Chi && action != RoundAction.Chi)
            state.ChiPassed[board.Card] = true;
        Resolve(events);
        return RoundOutcome.Accept(events);
    }

    private static int Level(RoundAction action) => action switch
    {
        RoundAction.Hu => 3,
        RoundAction.Peng => 2,
        RoundAction.Chi => 1,
        _ => 0,
    };

    private static RoundAction Best(ChoiceBoard board) =>
        board.Hu ? RoundAction.Hu : board.Peng ? RoundAction.Peng : RoundAction.Chi;

    /// <summary>Higher action first; equal actions go to the seat nearest after the card's source.</summary>
    private int Rank(int seat, RoundAction action) =>
        Level(action) * Seats + (Seats - 1 - (seat - _shownSource + Seats) % Seats);

    /// <summary>Applies the best answer once no open board could still beat it.</summary>
    private void Resolve(List<RoundEvent> events)
    {
        var bestSeat = -1;
        var bestRank = -1;
        for (var s = 0; s < Seats; s++)
            if (_seats[s].Answer is { } answer and not RoundAction.Cancel && Rank(s, answer) > bestRank)
                (bestSeat, bestRank) = (s, Rank(s, answer));
        for (var s = 0; s < Seats; s++)
            if (_seats[s] is { Board: { } board, Answer: null } && Rank(s, Best(board)) > bestRank)
                return;

        var closed = ImmutableArray.CreateBuilder<int>(Seats);
        for (var s = 0; s < Seats; s++)
            if (_seats[s] is { Board: not null, Answer: null })
                closed.Add(s);
        if (closed.Count > 0)
            events.Add(new BoardsClosed(closed.DrainToImmutable()));
        if (bestSeat < 0)
        {
            if (_shownCard == 0)
            {
                // The dealer passed on his dealt hu: he discards as usual.
                ClearShown();
                Run(Dealer, events);
            }
            else
                Run(Chou(events), events);
            return;
        }
        var winner = _seats[bestSeat];
        switch (winner.Answer)
        {
            case RoundAction.Hu:
                EndWon(bestSeat, events);
                break;
            case RoundAction.Peng:
                Run(Peng(bestSeat, events), events);
                break;
            default:
                Run(Chi(bestSeat, winner.AnswerChi!, events), events);
                break;
        }
    }

    private int Peng(int seat, List<RoundEvent> events)
    {
        var (card, source) = (_shownCard, _shownSource);
        ClearShown();
        var state = _seats[seat];
        // A kan broken by a peng keeps its last card black: it was never free to discard.
        state.Kan[card] = false;
        state.Hand[card] -= 2;
        Lay(seat, Hua.Of(MeldType.Peng, card, card, card), source, card, events);
        return AfterTake(seat, events);
    }

    private int Chi(int seat, string option, List<RoundEvent> events)
    {
        var (card, source) = (_shownCard, _shownSource);
        ClearShown();
        ChiOptions.TryParse(option, out _, out var a, out var b);
        var state = _seats[seat];
        state.Hand[a]--;
        state.Hand[b]--;
        Lay(seat, Hua.Of(MeldType.Chi, card, a, b), source, card, events);
        state.ChiTaken[card] = true;
        AddBlack(seat, card, events);
        return AfterTake(seat, events);
    }

    private void EndWon(int seat, List<RoundEvent> events)
    {
        var win = EvaluateWin(seat)!;
        var discarder = !_shownIsDraw && _shownCard != 0 ? _shownSource : -1;
        var scores = new int[Seats];
        for (var s = 0; s < Seats; s++)
            if (s == seat)
                scores[s] = 2 * win.Score;
            else if (discarder < 0)
                scores[s] = -win.Score;
            else if (s == discarder)
                scores[s] = -2 * win.Score;
        var seats = Enumerable.Range(0, Seats).Select(s => new ResultSeat(
            s, [.. s == seat ? WinnerHand(seat, win) : _seats[s].Cards()], s == seat ? win.Huas : [.. _seats[s].Melds],
            s == seat ? win.Xi : _seats[s].MeldXi, scores[s]));
        End(new RoundResult(seat, win.Card, discarder, win.Xi, win.BaseScore, win.Score, win.Patterns,
            [.. seats], [.. Wall]), events);
    }

    /// <summary>
    /// The winner's hand without the winning card, also when it won on its dealt hand: hand, melds and the
    /// winning card are then always all of his cards, each shown once.
    /// </summary>
    private List<int> WinnerHand(int seat, Win win)
    {
        var hand = _seats[seat].Cards();
        if (_shownCard == 0)
            hand.Remove(win.Card);
        return hand;
    }

    private void EndDrawn(List<RoundEvent> events)
    {
        var seats = Enumerable.Range(0, Seats).Select(s => new ResultSeat(
            s, [.. _seats[s].Cards()], [.. _seats[s].Melds], _seats[s].MeldXi, 0));
        End(new RoundResult(-1, 0, -1, 0, 0, 0, [], [.. seats], [.. Wall]), events);
    }

    private void End(RoundResult result, List<RoundEvent> events)
    {
        ClearShown();
        Result = result;
        _phase = Phase.Over;
        events.Add(new RoundEnded(result));
    }
}
