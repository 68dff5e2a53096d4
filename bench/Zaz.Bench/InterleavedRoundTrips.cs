using System.Diagnostics;
using System.Globalization;

namespace Zaz.Bench;

/// <summary>
/// The cases of <see cref="ProtocolLoopbackBenchmarks"/> in one process, taken in turns a batch at a time, so
/// that a machine whose load changes from minute to minute weighs on every case alike and the ratios are of
/// the same minutes. Every round trip is timed; the table gives percentiles and the ratio of medians to the
/// blocking ping-pong.
/// </summary>
internal static class InterleavedRoundTrips
{
    public static void Run(int seconds)
    {
        var bench = new ProtocolLoopbackBenchmarks();
        bench.Setup();
        try
        {
            (string Name, Action RoundTrip)[] cases =
            [
                (nameof(bench.RawSocketPingPong), bench.RawSocketPingPong),
                (nameof(bench.AsyncEchoPingPong), bench.AsyncEchoPingPong),
                (nameof(bench.AsyncSocketPingPong), bench.AsyncSocketPingPong),
                (nameof(bench.WebTestBareListener), bench.WebTestBareListener),
                (nameof(bench.WebTestGameServer), bench.WebTestGameServer),
            ];
            const int Batch = 500;
            foreach (var (_, roundTrip) in cases)
                for (var i = 0; i < Batch; i++) roundTrip();
            var samples = cases.Select(_ => new List<double>()).ToArray();
            var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
            var end = Stopwatch.GetTimestamp() + seconds * Stopwatch.Frequency;
            while (Stopwatch.GetTimestamp() < end)
                for (var c = 0; c < cases.Length; c++)
                    for (var i = 0; i < Batch; i++)
                    {
                        var start = Stopwatch.GetTimestamp();
                        cases[c].RoundTrip();
                        samples[c].Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                    }
            Console.WriteLine($"load average before: {load}; after: {(File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?")}");
            Console.WriteLine("| case | round trips | p10 µs | median µs | p90 µs | mean µs | median ratio |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
            var floor = Percentile(samples[0], 0.5);
            for (var c = 0; c < cases.Length; c++)
            {
                var s = samples[c];
                var median = Percentile(s, 0.5);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {cases[c].Name} | {s.Count:N0} | {Percentile(s, 0.1):F1} | {median:F1} | {Percentile(s, 0.9):F1} | {s.Average():F1} | {median / floor:F2}× |"));
            }
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static double Percentile(List<double> samples, double share)
    {
        var sorted = samples.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }
}
