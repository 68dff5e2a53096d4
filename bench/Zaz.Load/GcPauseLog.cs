using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Zaz.Load;

/// <summary>
/// Every pause the runtime's collector makes in this process, from its own events: when the threads were
/// stopped (on Stopwatch's clock, the machine's monotonic clock, the same in every process), for how long,
/// and for which generation. Collected from a listener thread of the runtime, taken from any other.
/// </summary>
internal sealed class GcPauseLog : EventListener
{
    private const int GcStart = 1, RestartEnd = 3, HeapStats = 4, SuspendEnd = 8, SuspendBegin = 9, MarkWithType = 202, GlobalHistory = 205;
    // The root kinds the collector marks from, as its mark events number them.
    private const int StackRoots = 0, HandleRoots = 2, OlderGenerations = 3;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    // The events carry wall-clock times; this pair turns them into Stopwatch ticks.
    private readonly long _syncTicks = Stopwatch.GetTimestamp();
    private readonly DateTime _syncTime = DateTime.UtcNow;
    private List<GcPause> _pauses = [];
    private long _suspendedAt, _stoppedAt;
    private int _generation;
    private bool _background;
    private long _promoted;
    private int _heaps;
    private long _fromStacks, _fromHandles, _fromOlder;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        switch (e.EventId)
        {
            case GcStart:
                _generation = Convert.ToInt32(e.Payload![1]);
                // Type 1 is a background collection: its pauses are only the short stops at its start and end.
                _background = Convert.ToInt32(e.Payload[3]) == 1;
                break;
            case HeapStats:
                // What this collection kept from the young generations: the copying part of its work.
                _promoted = Convert.ToInt64(e.Payload![1]) + Convert.ToInt64(e.Payload[3]);
                break;
            case GlobalHistory when e.PayloadNames!.IndexOf("NumHeaps") is >= 0 and var at:
                _heaps = Convert.ToInt32(e.Payload![at]);
                break;
            case MarkWithType:
                // What each heap marked from each kind of root: from older generations is what old objects point to.
                var bytes = Convert.ToInt64(e.Payload![3]);
                switch (Convert.ToInt32(e.Payload[2]))
                {
                    case StackRoots: _fromStacks += bytes; break;
                    case HandleRoots: _fromHandles += bytes; break;
                    case OlderGenerations: _fromOlder += bytes; break;
                }
                break;
            case SuspendBegin:
                _suspendedAt = TicksOf(e.TimeStamp);
                break;
            case SuspendEnd:
                _stoppedAt = TicksOf(e.TimeStamp);
                break;
            case RestartEnd when _suspendedAt != 0:
                var pause = new GcPause(_suspendedAt, TicksOf(e.TimeStamp) - _suspendedAt, _generation, _background, _promoted, _heaps)
                {
                    FromStacks = _fromStacks, FromHandles = _fromHandles, FromOlder = _fromOlder,
                    StoppingTicks = _stoppedAt >= _suspendedAt ? _stoppedAt - _suspendedAt : 0,
                };
                _suspendedAt = 0;
                _promoted = _fromStacks = _fromHandles = _fromOlder = 0;
                lock (this) _pauses.Add(pause);
                break;
        }
    }

    private long TicksOf(DateTime time) =>
        _syncTicks + (long)((time.ToUniversalTime() - _syncTime).Ticks * (Stopwatch.Frequency / (double)TimeSpan.TicksPerSecond));

    /// <summary>The pauses since the last take.</summary>
    public List<GcPause> Take()
    {
        lock (this)
        {
            var taken = _pauses;
            _pauses = [];
            return taken;
        }
    }
}

/// <summary>One stop of every managed thread by the collector; <see cref="From"/> and <see cref="Ticks"/> on Stopwatch's clock.</summary>
/// <param name="Promoted">Bytes the collection kept from the generations it collected; 0 for a stop that collected nothing.</param>
/// <param name="Heaps">The heaps the collector used, as last reported.</param>
internal sealed record GcPause(long From, long Ticks, int Generation, bool Background, long Promoted, int Heaps)
{
    /// <summary>Bytes marked from threads' stacks, from handles, and from objects of older generations.</summary>
    public long FromStacks { get; init; }
    public long FromHandles { get; init; }
    public long FromOlder { get; init; }

    /// <summary>Of the pause, how long stopping the threads took (each must reach a point where it may be stopped).</summary>
    public long StoppingTicks { get; init; }

    public double Ms => Math.Round(Ticks * 1000.0 / Stopwatch.Frequency, 3);
}
