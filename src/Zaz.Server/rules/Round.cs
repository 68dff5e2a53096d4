using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>
/// One round of three seats, from the deal to the result. Pure state: commands return the events they caused,
/// automatic moves run inside the command that leads to them.
/// </summary>
public sealed partial class Round
{
    public const int Seats = 3;

    public RoomOptions Options { get; }
    public int Dealer { get; }
    public long Seed { get; }

    private Round(RoomOptions options, int dealer, long seed, int[] deck)
    {
        Options = options;
        Dealer = dealer;
        Seed = seed;
        _deck = deck;
    }

    private readonly int[] _deck;

    /// <summary>A new round dealt from the seeded shuffle.</summary>
    public static Round Deal(RoomOptions options, int dealer, long seed) =>
        new(options, dealer, seed, Deck.Shuffled(seed));

    /// <summary>The opening events: every dealt hand, the dealt fours, the kans' blacks, then the first turn.</summary>
    public IReadOnlyList<RoundEvent> Begin() => throw new NotImplementedException();

    /// <summary>Runs the automatic steps until a seat must act; empty when the round already waits.</summary>
    public IReadOnlyList<RoundEvent> Advance() => throw new NotImplementedException();

    public RoundOutcome Discard(int seat, int card) => throw new NotImplementedException();

    public RoundOutcome Answer(int seat, RoundAction action, string? chiOption) => throw new NotImplementedException();

    public RoundOutcome Cancel(int seat) => Answer(seat, RoundAction.Cancel, null);

    public bool IsOver => Result is not null;

    public RoundResult? Result { get; private set; }

    /// <summary>The seats the round waits for.</summary>
    public ImmutableArray<Expectation> Expecting => throw new NotImplementedException();

    public SeatView ViewFor(int seat) => throw new NotImplementedException();
}
