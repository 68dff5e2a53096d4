using System.Diagnostics;

namespace Zaz.Load;

/// <summary>
/// Where a window's slow replies came from: both processes' collector pauses lined up with them, the server's
/// own time from dispatch to reply, how late its pool ran work, and how long the players' pump passes took.
/// </summary>
internal sealed record TailReport
{
    public required PauseSummary ServerPauses { get; init; }
    public required PauseSummary ClientPauses { get; init; }
    /// <summary>Dispatch to reply handed to the connection, inside the server, by command ("*" for all).</summary>
    public Dictionary<string, HistogramSummary> ServerReplies { get; init; } = [];
    /// <summary>How long work queued to the server's thread pool waited for a thread (a probe every 5 ms).</summary>
    public required HistogramSummary ServerPoolDelay { get; init; }
    /// <summary>One pass of a pump thread over its players: the longest a message can wait to be raised, less 1 ms of sleep.</summary>
    public required HistogramSummary PumpPasses { get; init; }
    /// <summary>The replies at or over the window's p99, and how many of them overlap a pause of either side.</summary>
    public required SlowReplies Slow { get; init; }
    /// <summary>The replies that overlap no collector pause of either process.</summary>
    public required LatencySummary RepliesClearOfPauses { get; init; }

    public static TailReport Of(List<(long From, long Ticks, string What)> replies, double p99Ms, ServerTimingsReading? server,
        List<GcPause> client, HistogramSummary pumps, long windowFrom)
    {
        var serverPauses = server?.Pauses ?? [];
        var threshold = (long)(p99Ms * Stopwatch.Frequency / 1000);
        int slow = 0, withServer = 0, withClient = 0, withBoth = 0;
        var clear = new List<(long, long, string)>();
        foreach (var reply in replies)
        {
            var s = Overlaps(serverPauses, reply);
            var c = Overlaps(client, reply);
            if (!s && !c) clear.Add(reply);
            if (reply.Ticks < threshold) continue;
            slow++;
            if (s) withServer++;
            if (c) withClient++;
            if (s && c) withBoth++;
        }
        return new TailReport
        {
            ServerPauses = PauseSummary.Of(serverPauses, windowFrom),
            ClientPauses = PauseSummary.Of(client, windowFrom),
            ServerReplies = server?.Replies ?? [],
            ServerPoolDelay = server?.PoolDelay ?? HistogramSummary.Empty,
            PumpPasses = pumps,
            Slow = new SlowReplies(p99Ms, slow, withServer, withClient, withBoth),
            RepliesClearOfPauses = LatencySummary.Of(clear, []),
        };
    }

    private static bool Overlaps(List<GcPause> pauses, (long From, long Ticks, string What) reply) =>
        pauses.Exists(p => p.From <= reply.From + reply.Ticks && p.From + p.Ticks >= reply.From);

    public string Describe()
    {
        var all = ServerReplies.GetValueOrDefault(ServerTimings.AllCommands) ?? HistogramSummary.Empty;
        return $"""
              server pauses: {ServerPauses.Describe()}
              client pauses: {ClientPauses.Describe()}
              server dispatch to reply: {Percentiles(all)}; pool delay: {Percentiles(ServerPoolDelay)}; pump passes: {Percentiles(PumpPasses)}
              replies at or over p99 ({Slow.ThresholdMs:F1} ms): {Slow.Count}, {Share(Slow.WithServerPause, Slow.Count)} overlap a server pause, {Share(Slow.WithClientPause, Slow.Count)} a client pause ({Share(Slow.WithBoth, Slow.Count)} both); replies clear of every pause: p99 {RepliesClearOfPauses.P99:F2}, p99.9 {RepliesClearOfPauses.P999:F2}, max {RepliesClearOfPauses.Max:F1} ms of {RepliesClearOfPauses.Count}
            """;
    }

    private static string Percentiles(HistogramSummary s) => $"p50 {s.P50:F2} p99 {s.P99:F2} p99.9 {s.P999:F2} max {s.Max:F1} ms";

    private static string Share(int part, int whole) => whole == 0 ? "-" : $"{part * 100.0 / whole:F0} %";
}

internal sealed record SlowReplies(double ThresholdMs, int Count, int WithServerPause, int WithClientPause, int WithBoth);

/// <summary>A process's collector pauses in a window: how many of each generation, how long, and each one.</summary>
internal sealed record PauseSummary(int Count, int Gen0, int Gen1, int Gen2, double TotalMs, double P50Ms, double MaxMs,
    List<PauseSummary.Pause> Each)
{
    /// <param name="AtMs">From the window's start.</param>
    /// <param name="FromOlderMiB">What the collection marked from objects of older generations (old rooms pointing into young ones).</param>
    public sealed record Pause(double AtMs, double Ms, int Generation, bool Background, double PromotedMiB, int Heaps,
        double FromStacksMiB, double FromHandlesMiB, double FromOlderMiB, double StoppingMs);

    public static PauseSummary Of(List<GcPause> pauses, long windowFrom)
    {
        var lengths = pauses.Select(p => p.Ms).Order().ToArray();
        return new PauseSummary(pauses.Count, pauses.Count(p => p.Generation == 0), pauses.Count(p => p.Generation == 1),
            pauses.Count(p => p.Generation == 2), Math.Round(lengths.Sum(), 1), lengths.Length == 0 ? 0 : lengths[lengths.Length / 2],
            lengths.Length == 0 ? 0 : lengths[^1],
            pauses.Select(p => new Pause(Math.Round((p.From - windowFrom) * 1000.0 / Stopwatch.Frequency, 1), p.Ms, p.Generation, p.Background,
                Math.Round(p.Promoted / 1048576.0, 1), p.Heaps, Mib(p.FromStacks), Mib(p.FromHandles), Mib(p.FromOlder),
                Math.Round(p.StoppingTicks * 1000.0 / Stopwatch.Frequency, 3))).ToList());
    }

    private static double Mib(long bytes) => Math.Round(bytes / 1048576.0, 2);

    public string Describe() =>
        $"{Count} (gen0 {Gen0}, gen1 {Gen1}, gen2 {Gen2}), {TotalMs:F0} ms in all, median {P50Ms:F1} ms, longest {MaxMs:F1} ms"
        + (Each.Count == 0 ? "" : $", a blocking one kept {Blocking(p => p.PromotedMiB):F1} MiB (marked from stacks {Blocking(p => p.FromStacksMiB):F1}, "
            + $"handles {Blocking(p => p.FromHandlesMiB):F1}, older generations {Blocking(p => p.FromOlderMiB):F1}) on average, "
            + $"stopping the threads took {Each.Sum(p => p.StoppingMs):F0} ms of the pauses (longest {Each.Max(p => p.StoppingMs):F1}), heaps {Each[^1].Heaps}");

    private double Blocking(Func<Pause, double> of) => Each.Where(p => !p.Background).Select(of).DefaultIfEmpty().Average();
}
