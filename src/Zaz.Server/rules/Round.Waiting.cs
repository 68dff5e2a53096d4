using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>A card a waiting hand would win with, and the xi that win would count.</summary>
public readonly record struct WaitingCard(int Card, int Xi);

public sealed partial class Round
{
    /// <summary>
    /// The cards <paramref name="seat"/>'s hand would win with, judged from its own hand and melds alone: empty
    /// unless the hand rests one card from winning between turns and the seat may still win.
    /// </summary>
    public ImmutableArray<WaitingCard> WaitingFor(int seat)
    {
        if (!IsSeat(seat))
            throw new ArgumentOutOfRangeException(nameof(seat));
        var state = _seats[seat];
        if (_phase is Phase.NotStarted or Phase.Over || state.NoHu || state.HandSize % 3 != 1)
            return [];
        var hand = state.Cards();
        var kans = state.Kans();
        var waiting = ImmutableArray.CreateBuilder<WaitingCard>();
        for (var card = Card.Min; card <= Card.Max; card++)
            if (Winning.Evaluate(Options, hand, kans, card, state.Melds) is { } win)
                waiting.Add(new WaitingCard(card, win.Xi));
        return waiting.ToImmutable();
    }
}
