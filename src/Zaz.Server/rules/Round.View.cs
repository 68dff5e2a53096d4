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
        var melds = ImmutableArray.CreateBuilder<ImmutableArray<Hua>>(Seats);
        var dead = ImmutableArray.CreateBuilder<ImmutableArray<int>>(Seats);
        var noHu = ImmutableArray.CreateBuilder<bool>(Seats);
        var handCounts = ImmutableArray.CreateBuilder<int>(Seats);
        for (var s = 0; s < Seats; s++)
        {
            var state = _seats[s];
            melds.Add(s == seat ? [.. state.Melds] : SeenByOthers(state.Melds));
            dead.Add([.. state.Dead]);
            noHu.Add(state.NoHu);
            handCounts.Add(state.HandSize);
        }
        return new SeatView(
            seat,
            Dealer,
            Options,
            CardCounts.ToImmutable(own.Hand),
            [.. own.Kans()],
            [.. own.BlackOrder],
            melds.MoveToImmutable(),
            dead.MoveToImmutable(),
            noHu.MoveToImmutable(),
            handCounts.MoveToImmutable(),
            shown ? _shownCard : 0,
            shown ? _shownSource : -1,
            shown && _shownIsDraw,
            OpenBoard(seat),
            WallLeft,
            _turn,
            ExpectedOf(seat),
            IsOver);
    }

    private static ImmutableArray<Hua> SeenByOthers(List<Hua> melds)
    {
        var seen = ImmutableArray.CreateBuilder<Hua>(melds.Count);
        foreach (var meld in melds)
            seen.Add(meld.SeenByOthers());
        return seen.MoveToImmutable();
    }
}
