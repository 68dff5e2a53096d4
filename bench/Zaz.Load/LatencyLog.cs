using System.Diagnostics;

namespace Zaz.Load;

/// <summary>
/// Latencies one player saw, each with the moment it began (on Stopwatch's clock), so that what a server
/// weighing held up can be left out. Written by the player's pump thread, taken by the main one.
/// </summary>
internal sealed class LatencyLog
{
    private List<(long From, long Ticks, string What)> _samples = [];

    public void Add(long from, long to, string what)
    {
        lock (this) _samples.Add((from, to - from, what));
    }

    /// <summary>Everything since the last take.</summary>
    public List<(long From, long Ticks, string What)> Take()
    {
        lock (this)
        {
            var taken = _samples;
            _samples = [];
            return taken;
        }
    }
}

/// <summary>Percentiles of many latencies, in milliseconds.</summary>
internal sealed record LatencySummary(int Count, int Excluded, double P50, double P95, double P99, double P999, double Max)
{
    /// <param name="pauses">Windows (Stopwatch ticks) whose samples are left out: those that overlap one.</param>
    public static LatencySummary Of(IEnumerable<(long From, long Ticks, string What)> samples, IReadOnlyList<(long From, long To)> pauses)
    {
        var kept = new List<long>();
        var excluded = 0;
        foreach (var (from, ticks, _) in samples)
        {
            if (pauses.Any(p => from <= p.To && from + ticks >= p.From)) excluded++;
            else kept.Add(ticks);
        }
        if (kept.Count == 0) return new LatencySummary(0, excluded, 0, 0, 0, 0, 0);
        kept.Sort();
        double At(double q) => Ms(kept[Math.Min(kept.Count - 1, (int)Math.Ceiling(q * kept.Count) - 1)]);
        return new LatencySummary(kept.Count, excluded, At(0.50), At(0.95), At(0.99), At(0.999), Ms(kept[^1]));
    }

    /// <summary>One summary per kind of sample (the command or message name), most samples first.</summary>
    public static Dictionary<string, LatencySummary> ByName(IReadOnlyCollection<(long From, long Ticks, string What)> samples,
        IReadOnlyList<(long From, long To)> pauses) =>
        samples.GroupBy(s => s.What).OrderByDescending(g => g.Count()).ToDictionary(g => g.Key, g => Of(g, pauses));

    private static double Ms(long ticks) => Math.Round(ticks * 1000.0 / Stopwatch.Frequency, 3);
}
