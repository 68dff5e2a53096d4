using System.Diagnostics;

namespace Zaz.Load;

/// <summary>
/// Durations counted into buckets from any thread at once without a lock: 10 µs wide up to 100 ms, 1 ms wide
/// up to 10 s, everything longer in the last. Precise enough for percentiles of replies between 0.1 and 1,000 ms.
/// </summary>
internal sealed class Histogram
{
    private const int FineBuckets = 10_000;   // 10 µs each, to 100 ms
    private const int CoarseBuckets = 9_900;  // 1 ms each, to 10 s
    private readonly long[] _counts = new long[FineBuckets + CoarseBuckets + 1];

    public void AddTicks(long ticks) => AddMicroseconds(ticks * 1_000_000.0 / Stopwatch.Frequency);

    public void AddMilliseconds(double ms) => AddMicroseconds(ms * 1000);

    private void AddMicroseconds(double us)
    {
        var at = us < FineBuckets * 10 ? (int)(Math.Max(us, 0) / 10)
            : Math.Min(FineBuckets + (int)((us - FineBuckets * 10) / 1000), _counts.Length - 1);
        Interlocked.Increment(ref _counts[at]);
    }

    /// <summary>The counts so far, and a fresh start.</summary>
    public HistogramSummary TakeSummary()
    {
        var counts = new long[_counts.Length];
        for (var i = 0; i < counts.Length; i++) counts[i] = Interlocked.Exchange(ref _counts[i], 0);
        return HistogramSummary.Of(counts);
    }

    /// <summary>The upper edge of bucket <paramref name="i"/>, in milliseconds.</summary>
    internal static double EdgeMs(int i) => i < FineBuckets ? (i + 1) * 0.01 : 100 + (i - FineBuckets + 1);
}

/// <summary>Percentiles of a histogram, in milliseconds (each the upper edge of its bucket).</summary>
internal sealed record HistogramSummary(long Count, double P50, double P95, double P99, double P999, double Max)
{
    public static readonly HistogramSummary Empty = new(0, 0, 0, 0, 0, 0);

    public static HistogramSummary Of(long[] counts)
    {
        var total = counts.Sum();
        if (total == 0) return Empty;
        double At(double q)
        {
            var rank = (long)Math.Ceiling(q * total);
            long seen = 0;
            for (var i = 0; i < counts.Length; i++)
                if ((seen += counts[i]) >= rank) return Math.Round(Histogram.EdgeMs(i), 2);
            return Histogram.EdgeMs(counts.Length - 1);
        }
        var last = Array.FindLastIndex(counts, c => c > 0);
        return new HistogramSummary(total, At(0.5), At(0.95), At(0.99), At(0.999), Math.Round(Histogram.EdgeMs(last), 2));
    }
}
