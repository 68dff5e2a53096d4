namespace Zaz.Tournament;

/// <summary>One deal's six rounds: each level's score summed over its seats and orders, and who won.</summary>
public sealed class DealTally(int levels)
{
    public readonly double[] Score = new double[levels];
    public readonly int[] Seats = new int[levels];
    public readonly int[] Wins = new int[levels];
    public readonly int[] Decisions = new int[levels];
    public readonly long[] Ticks = new long[levels];
    public readonly long[] Longest = new long[levels];
    public int Rounds;
    public int Decided;

    public void Add(int[] levelOfSeat, SeatOutcome[] outcome)
    {
        Rounds++;
        for (var s = 0; s < outcome.Length; s++)
        {
            var l = levelOfSeat[s];
            var o = outcome[s];
            Score[l] += o.Score;
            Seats[l]++;
            Decisions[l] += o.Decisions;
            Ticks[l] += o.DecisionTicks;
            Longest[l] = Math.Max(Longest[l], o.LongestTicks);
            if (o.Won)
            {
                Wins[l]++;
                Decided++;
            }
        }
    }
}

/// <summary>
/// Everything played, by level. A level's score samples are its mean score a seat per deal: the six rounds of
/// one deal share their cards, so the deals, not the rounds, are the independent draws.
/// </summary>
public sealed class Tally(string[] names)
{
    public readonly string[] Names = names;
    public readonly long[] Wins = new long[names.Length];
    public readonly long[] Decisions = new long[names.Length];
    public readonly long[] Ticks = new long[names.Length];
    public readonly long[] Longest = new long[names.Length];
    private readonly double[] _sum = new double[names.Length];
    private readonly double[] _sumSquares = new double[names.Length];
    public long Deals;
    public long Rounds;
    public long Decided;

    public void Add(DealTally deal)
    {
        Deals++;
        Rounds += deal.Rounds;
        Decided += deal.Decided;
        for (var l = 0; l < Names.Length; l++)
        {
            var mean = deal.Seats[l] == 0 ? 0 : deal.Score[l] / deal.Seats[l];
            _sum[l] += mean;
            _sumSquares[l] += mean * mean;
            Wins[l] += deal.Wins[l];
            Decisions[l] += deal.Decisions[l];
            Ticks[l] += deal.Ticks[l];
            Longest[l] = Math.Max(Longest[l], deal.Longest[l]);
        }
    }

    public void Merge(Tally other)
    {
        Deals += other.Deals;
        Rounds += other.Rounds;
        Decided += other.Decided;
        for (var l = 0; l < Names.Length; l++)
        {
            _sum[l] += other._sum[l];
            _sumSquares[l] += other._sumSquares[l];
            Wins[l] += other.Wins[l];
            Decisions[l] += other.Decisions[l];
            Ticks[l] += other.Ticks[l];
            Longest[l] = Math.Max(Longest[l], other.Longest[l]);
        }
    }

    /// <summary>The mean score a seat a round and the half-width of its 95 % interval (normal approximation).</summary>
    public (double Mean, double HalfWidth) ScoreInterval(int level)
    {
        if (Deals < 2)
            return (Deals == 0 ? 0 : _sum[level], double.NaN);
        var mean = _sum[level] / Deals;
        var variance = (_sumSquares[level] - Deals * mean * mean) / (Deals - 1);
        return (mean, 1.96 * Math.Sqrt(Math.Max(0, variance) / Deals));
    }
}
