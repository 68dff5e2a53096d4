using System.Collections.Immutable;
using System.Runtime.InteropServices;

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
        // Built as arrays and handed over without a copy: a computer player asks for a view at every move.
        var melds = new ImmutableArray<Hua>[Seats];
        var dead = new ImmutableArray<int>[Seats];
        var noHu = new bool[Seats];
        var handCounts = new int[Seats];
        for (var s = 0; s < Seats; s++)
        {
            var state = _seats[s];
            melds[s] = s == seat ? [.. state.Melds] : SeenByOthers(state.Melds);
            dead[s] = [.. state.Dead];
            noHu[s] = state.NoHu;
            handCounts[s] = state.HandSize;
        }
        return new SeatView(
            seat,
            Dealer,
            Options,
            CardCounts.ToImmutable(own.Hand),
            own.KanCards(),
            [.. own.BlackOrder],
            ImmutableCollectionsMarshal.AsImmutableArray(melds),
            ImmutableCollectionsMarshal.AsImmutableArray(dead),
            ImmutableCollectionsMarshal.AsImmutableArray(noHu),
            ImmutableCollectionsMarshal.AsImmutableArray(handCounts),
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
        var seen = new Hua[melds.Count];
        for (var i = 0; i < seen.Length; i++)
            seen[i] = melds[i].SeenByOthers();
        return ImmutableCollectionsMarshal.AsImmutableArray(seen);
    }
}
