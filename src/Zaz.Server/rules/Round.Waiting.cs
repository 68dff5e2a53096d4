using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>A card a waiting hand would win with, and the xi that win would count.</summary>
public readonly record struct WaitingCard(int Card, int Xi);

public sealed partial class Round
{
    private readonly WaitingMemo?[] _waiting = new WaitingMemo?[Seats];

    /// <summary>
    /// The cards <paramref name="seat"/>'s hand would win with, judged from its own hand and melds alone: empty
    /// unless the hand rests one card from winning between turns and the seat may still win.
    /// </summary>
    /// <remarks>
    /// The room asks after every move of anyone, and the answer tries every card as the winning one; it changes
    /// only with the seat's own hand, kans and melds, so the last answer is kept with what it was judged from.
    /// </remarks>
    public ImmutableArray<WaitingCard> WaitingFor(int seat)
    {
        if (!IsSeat(seat))
            throw new ArgumentOutOfRangeException(nameof(seat));
        var state = _seats[seat];
        if (_phase is Phase.NotStarted or Phase.Over || state.NoHu || state.HandSize % 3 != 1)
            return [];
        if (_waiting[seat] is { } memo && memo.Judged(state))
            return memo.Cards;
        var (hand, kans) = Scratch(state);
        var waiting = ImmutableArray.CreateBuilder<WaitingCard>();
        for (var card = Card.Min; card <= Card.Max; card++)
            if (Winning.WinningXi(Options, hand, kans, card, state.Melds) is { } xi)
                waiting.Add(new WaitingCard(card, xi));
        var cards = waiting.ToImmutable();
        _waiting[seat] = new WaitingMemo(state, cards);
        return cards;
    }

    /// <summary>A seat's waiting cards and the hand, kans and melds (immutable, so kept by reference) they were judged from.</summary>
    private sealed class WaitingMemo(SeatState state, ImmutableArray<WaitingCard> cards)
    {
        private readonly int[] _hand = (int[])state.Hand.Clone();
        private readonly bool[] _kan = (bool[])state.Kan.Clone();
        private readonly Hua[] _melds = [.. state.Melds];

        public ImmutableArray<WaitingCard> Cards { get; } = cards;

        public bool Judged(SeatState state)
        {
            if (!state.Hand.AsSpan().SequenceEqual(_hand) || !state.Kan.AsSpan().SequenceEqual(_kan) || state.Melds.Count != _melds.Length)
                return false;
            for (var i = 0; i < _melds.Length; i++)
                if (!ReferenceEquals(state.Melds[i], _melds[i]))
                    return false;
            return true;
        }
    }
}
