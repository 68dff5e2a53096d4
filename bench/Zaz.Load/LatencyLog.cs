using System.Diagnostics;

namespace Zaz.Load;

/// <summary>
/// Latencies the players of one pump thread saw, each with the moment it began (on Stopwatch's clock), so
/// that what a server weighing held up can be left out. Written by the pump thread, taken by the main one.
/// </summary>
/// <remarks>
/// Kept in large blocks of plain values, no reference among them: the samples of a run outlive every young
/// collection of the driver, and a list of tuples holding strings had each collection copy and mark them,
/// pausing the very threads that time the replies.
/// </remarks>
internal sealed class LatencyLog
{
    private const int BlockSamples = 1 << 16;

    // The names of what was timed, shared by every log; a sample keeps its index.
    private static readonly List<string> Names = [];
    private static readonly Dictionary<string, short> NameIndex = new(StringComparer.Ordinal);

    private readonly List<Sample[]> _full = [];
    private Sample[] _block = new Sample[BlockSamples];
    private int _used;

    public void Add(long from, long to, string what)
    {
        var name = IndexOf(what);
        lock (this)
        {
            if (_used == _block.Length)
            {
                _full.Add(_block);
                _block = new Sample[BlockSamples];
                _used = 0;
            }
            _block[_used++] = new Sample(from, to - from, name);
        }
    }

    /// <summary>Everything since the last take.</summary>
    public List<(long From, long Ticks, string What)> Take()
    {
        List<Sample[]> full;
        Sample[] last;
        int used;
        lock (this)
        {
            (full, last, used) = (new List<Sample[]>(_full), _block, _used);
            _full.Clear();
            _block = new Sample[BlockSamples];
            _used = 0;
        }
        var taken = new List<(long, long, string)>(full.Count * BlockSamples + used);
        string[] names;
        lock (Names) names = [.. Names];
        foreach (var block in full)
            foreach (var s in block) taken.Add((s.From, s.Ticks, names[s.What]));
        for (var i = 0; i < used; i++) taken.Add((last[i].From, last[i].Ticks, names[last[i].What]));
        return taken;
    }

    private static short IndexOf(string what)
    {
        lock (Names)
        {
            if (NameIndex.TryGetValue(what, out var index)) return index;
            index = (short)Names.Count;
            Names.Add(what);
            NameIndex[what] = index;
            return index;
        }
    }

    private readonly record struct Sample(long From, long Ticks, short What);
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
