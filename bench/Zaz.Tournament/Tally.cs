namespace Zaz.Tournament;

/// <summary>One deal's six rounds: each level's score summed over its seats and orders, and who won.</summary>
public sealed class DealTally(int levels)
{
    public readonly double[] Score = new double[levels];
    public readonly int[] Seats = new int[levels];
    public readonly int[] Wins = new int[levels];
    public readonly int[] Decisions = new int[levels];
    public readonly long[] Ticks = new long[levels];
    public readonly long[] Cpu = new long[levels];
    public readonly long[] Longest = new long[levels];
    public readonly int[] Slow = new int[levels];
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
            Cpu[l] += o.CpuNanos;
            Longest[l] = Math.Max(Longest[l], o.LongestCpuNanos);
            Slow[l] += o.Slow;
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
    public readonly long[] Cpu = new long[names.Length];
    public readonly long[] Longest = new long[names.Length];
    public readonly long[] Slow = new long[names.Length];
    private readonly List<double[]> _dealMeans = [];
    public long Rounds;
    public long Decided;

    public void Add(DealTally deal)
    {
        Rounds += deal.Rounds;
        Decided += deal.Decided;
        var means = new double[Names.Length];
        for (var l = 0; l < Names.Length; l++)
        {
            means[l] = deal.Seats[l] == 0 ? 0 : deal.Score[l] / deal.Seats[l];
            Wins[l] += deal.Wins[l];
            Decisions[l] += deal.Decisions[l];
            Ticks[l] += deal.Ticks[l];
            Cpu[l] += deal.Cpu[l];
            Longest[l] = Math.Max(Longest[l], deal.Longest[l]);
            Slow[l] += deal.Slow[l];
        }
        _dealMeans.Add(means);
    }

    public void Merge(Tally other)
    {
        Rounds += other.Rounds;
        Decided += other.Decided;
        _dealMeans.AddRange(other._dealMeans);
        for (var l = 0; l < Names.Length; l++)
        {
            Wins[l] += other.Wins[l];
            Decisions[l] += other.Decisions[l];
            Ticks[l] += other.Ticks[l];
            Cpu[l] += other.Cpu[l];
            Longest[l] = Math.Max(Longest[l], other.Longest[l]);
            Slow[l] += other.Slow[l];
        }
    }

    /// <summary>The mean score a seat a round and the half-width of its 95 % interval (normal approximation).</summary>
    public (double Mean, double HalfWidth) ScoreInterval(int level) => Interval(_dealMeans.Select(m => m[level]));

    /// <summary>How much more <paramref name="a"/> scores a round than <paramref name="b"/>, deal by deal, and its 95 % interval.</summary>
    public (double Mean, double HalfWidth) DifferenceInterval(int a, int b) => Interval(_dealMeans.Select(m => m[a] - m[b]));

    private static (double Mean, double HalfWidth) Interval(IEnumerable<double> samples)
    {
        var values = samples.ToArray();
        if (values.Length < 2)
            return (values.Length == 0 ? 0 : values[0], double.NaN);
        var mean = values.Average();
        var variance = values.Sum(v => (v - mean) * (v - mean)) / (values.Length - 1);
        return (mean, 1.96 * Math.Sqrt(variance / values.Length));
    }
}
