using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>
/// One seat's line of a round result: its hand, its melds (the winner's arranged with the winning hand), its xi
/// (the winner's counted xi, otherwise its table xi) and its score change.
/// </summary>
public sealed record ResultSeat(int Seat, ImmutableArray<int> Hand, ImmutableArray<Hua> Huas, int Xi, int Score);

/// <summary>
/// The end of a round. <see cref="HuSeat"/> is -1 for a drawn round, when every score is 0 and the patterns
/// are empty. <see cref="Discarder"/> is the seat whose discard was won on, otherwise -1.
/// </summary>
public sealed record RoundResult(
    int HuSeat,
    int Card,
    int Discarder,
    int Xi,
    int BaseScore,
    int Score,
    ImmutableArray<Pattern> Patterns,
    ImmutableArray<ResultSeat> Seats,
    ImmutableArray<int> Wall)
{
    public bool Drawn => HuSeat < 0;
}
