using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using Zaz.Server;

namespace Zaz.Load;

/// <summary>
/// The load server's view of its own time: its collector's pauses, each command's time from dispatch to its
/// reply handed to the connection, and how late the thread pool runs work queued to it (a probe every 5 ms),
/// taken together by the driver at the start and end of a window.
/// </summary>
internal sealed class ServerTimings : IDisposable
{
    /// <summary>The key of every command's replies together.</summary>
    public const string AllCommands = "*";

    private static readonly long ProbeTicks = Stopwatch.Frequency / 200;

    private readonly GcPauseLog _pauses = new();
    private readonly MeterListener _meters = new();
    private readonly ConcurrentDictionary<string, Histogram> _replies = new(StringComparer.Ordinal);
    private readonly Histogram _poolDelay = new();
    private readonly Thread _prober;
    private volatile bool _stopped;

    public ServerTimings()
    {
        _meters.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name == ServerMetrics.MeterName && instrument.Name == ServerMetrics.ReplyTimeName)
                listener.EnableMeasurementEvents(instrument);
        };
        _meters.SetMeasurementEventCallback<double>((_, ms, tags, _) =>
        {
            var command = tags.Length > 0 ? tags[0].Value as string ?? "?" : "?";
            _replies.GetOrAdd(command, _ => new Histogram()).AddMilliseconds(ms);
            _replies.GetOrAdd(AllCommands, _ => new Histogram()).AddMilliseconds(ms);
        });
        _meters.Start();
        _prober = new Thread(Probe) { IsBackground = true, Name = "pool probe" };
        _prober.Start();
    }

    /// <summary>Everything since the last take.</summary>
    public ServerTimingsReading Take() => new(
        _pauses.Take(),
        _replies.ToDictionary(r => r.Key, r => r.Value.TakeSummary()),
        _poolDelay.TakeSummary());

    /// <summary>Queues a work item every 5 ms and counts how long it waited for a pool thread.</summary>
    private void Probe()
    {
        while (!_stopped)
        {
            var queued = Stopwatch.GetTimestamp();
            ThreadPool.UnsafeQueueUserWorkItem(static state =>
            {
                var (histogram, at) = state;
                histogram.AddTicks(Stopwatch.GetTimestamp() - at);
            }, (_poolDelay, queued), preferLocal: false);
            var next = queued + ProbeTicks;
            while (Stopwatch.GetTimestamp() < next) Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _meters.Dispose();
        _pauses.Dispose();
    }
}

/// <summary>What <see cref="ServerTimings.Take"/> gives: pauses on Stopwatch's clock, durations in ms.</summary>
internal sealed record ServerTimingsReading(List<GcPause> Pauses, Dictionary<string, HistogramSummary> Replies, HistogramSummary PoolDelay);
