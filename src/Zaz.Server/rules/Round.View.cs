using System.Collections.Immutable;

namespace Zaz.Server.Rules;

public sealed partial class Round
{
    /// <summary>The board <paramref name="seat"/> has yet to answer, as <see cref="ViewFor"/> shows it, without building the view.</summary>
    public ChoiceBoard? OpenBoard(int seat)
    {
        if (!IsSeat(seat))
            throw new ArgumentOutOfRangeException(nameof(seat));
        var own = _seats[seat];
        return own.Answer is null ? own.Board : null;
    }

    /// <summary>The table as <paramref name="seat"/> may see it, enough to rebuild it on re-entry.</summary>
    public SeatView ViewFor(int seat)
    {
        if (!IsSeat(seat))
            throw new ArgumentOutOfRangeException(nameof(seat));
        var own = _seats[seat];
        var shown = _phase == Phase.Offers && _shownCard != 0;
        ExpectKind? expected = Expecting.Where(e => e.Seat == seat).Select(e => (ExpectKind?)e.Kind).FirstOrDefault();
        return new SeatView(
            seat,
            Dealer,
            Options,
            [.. own.Cards()],
            [.. own.Kans()],
            [.. own.BlackOrder],
            [.. _seats.Select((s, i) => i == seat
                ? s.Melds.ToImmutableArray()
                : [.. s.Melds.Select(m => m.SeenByOthers())])],
            [.. _seats.Select(s => s.Dead.ToImmutableArray())],
            [.. _seats.Select(s => s.NoHu)],
            [.. _seats.Select(s => s.HandSize)],
            shown ? _shownCard : 0,
            shown ? _shownSource : -1,
            shown && _shownIsDraw,
            OpenBoard(seat),
            WallLeft,
            _turn,
            expected,
            IsOver);
    }
}
