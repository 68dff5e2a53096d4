using System.Globalization;
using System.Text.Json;

namespace Zaz.Load;

/// <summary>What a rooms run found, as written to its JSON file.</summary>
internal sealed class RunReport
{
    public static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public const string Header =
        "wave  rooms  rounds      s | replies: n      p50    p95    p99  p99.9     max ms | deliveries: n  p50    p95    p99  p99.9     max ms "
        + "| failed | cores  ms/room | KiB/room resident heap (live) | gen0 gen2 pause ms | durable: longest ms, over 100 ms";

    public RunReport(RoomsSettings settings, string gc, int serverProcessors, int machineProcessors, string loadAverage)
    {
        Settings = settings;
        GarbageCollector = gc;
        ServerProcessors = serverProcessors;
        MachineProcessors = machineProcessors;
        LoadAverageBefore = loadAverage;
    }

    public DateTimeOffset Started { get; } = DateTimeOffset.UtcNow;
    public RoomsSettings Settings { get; }
    public string GarbageCollector { get; }
    public int ServerProcessors { get; }
    public int MachineProcessors { get; }
    public string LoadAverageBefore { get; }
    public string? LoadAverageAfter { get; set; }
    public SignInReport? SignIn { get; set; }
    public List<WaveReport> Waves { get; } = [];
    public Dictionary<string, int> Refusals { get; set; } = [];

    public static string Row(WaveReport w) => string.Create(CultureInfo.InvariantCulture,
        $"{w.Wave,4} {w.Rooms,6} {w.Rounds,7} {w.Seconds,6:F1} | {Latency(w.Replies)} | {Latency(w.Deliveries)} | {w.Failed,6} | "
        + $"{w.ServerCoresBusy,5:F2} {w.ServerCpuMsPerRoom,8:F1} | {w.ResidentKiBPerRoom,17:F1} {w.HeapKiBPerRoom,5:F1} "
        + $"{(w.LiveHeapKiBPerRoom is { } live ? $"({live:F1})" : ""),6} | {w.Gen0Collections,4} {w.Gen2Collections,4} {w.GcPauseMs,8} | {w.LongestCommitWaitMs,10:F1} {Share(w.LateUnits, w.CommittedUnits),9}");

    private static string Share(long part, long whole) =>
        whole <= 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{part * 100.0 / whole:F2} %");

    private static string Latency(LatencySummary s) => string.Create(CultureInfo.InvariantCulture,
        $"{s.Count,8} {s.P50,7:F2} {s.P95,6:F2} {s.P99,6:F2} {s.P999,6:F2} {s.Max,7:F1}   ");
}

internal sealed record SignInReport(double Seconds, int Failed, double ResidentKiBPerSession);

internal sealed class WaveReport
{
    public int Wave { get; init; }
    public int Rooms { get; init; }
    public int Rounds { get; init; }
    public double Seconds { get; init; }
    /// <summary>From the creations to the last room's first deal.</summary>
    public double DealtSeconds { get; init; }
    public int Failed { get; init; }
    /// <summary>Routed command to its reply, as the player saw it.</summary>
    public required LatencySummary Replies { get; init; }
    /// <summary>A room's message, from the room handing it over to its arrival at the player.</summary>
    public required LatencySummary Deliveries { get; init; }
    public Dictionary<string, LatencySummary> RepliesByCommand { get; init; } = [];
    /// <summary>With a window: what the slow replies met on either side (collector pauses, server and pump times).</summary>
    public TailReport? Tail { get; init; }
    /// <summary>The players' own process over the window, in processors kept busy.</summary>
    public double ClientCoresBusy { get; init; }
    public Dictionary<string, LatencySummary> DeliveriesByMessage { get; init; } = [];
    public int ServerMessages { get; init; }
    public int Commands { get; init; }
    public double ServerCoresBusy { get; init; }
    public double ServerCpuMsPerRoom { get; init; }
    public int OpenRoomsAtHalf { get; init; }
    /// <summary>Half-way through the wave, over the reading before it; no collection forced.</summary>
    public double ResidentKiBPerRoom { get; init; }
    public double HeapKiBPerRoom { get; init; }
    /// <summary>After full collections (with --weigh), the latencies they held up left out.</summary>
    public double? LiveHeapKiBPerRoom { get; init; }
    public double ResidentMiBAtHalf { get; init; }
    public int Gen0Collections { get; init; }
    public int Gen2Collections { get; init; }
    public long GcPauseMs { get; init; }
    /// <summary>The longest a step of the wave waited for its commit (acknowledged, not yet durable); -1 when unknown.</summary>
    public double LongestCommitWaitMs { get; init; }
    /// <summary>Units the writer committed in the wave, and those that waited over 100 ms; -1 when unknown.</summary>
    public long CommittedUnits { get; init; }
    public long LateUnits { get; init; }
    public int PoolThreads { get; init; }
}
