namespace Zaz.Server.Rooms;

/// <summary>
/// The timers of one room. Nothing fires by itself: the room polls <see cref="RunDue"/> on its ticks, so a
/// room stays single-threaded and tests step time by hand.
/// </summary>
public sealed class TimerQueue
{
    private readonly PriorityQueue<Entry, (DateTimeOffset Due, long Id)> _queue = new();
    private readonly HashSet<long> _live = [];
    private long _nextId;

    /// <summary>Schedules <paramref name="action"/>; timers due at the same moment run in the order scheduled.</summary>
    public long Schedule(DateTimeOffset due, Action action) => Add(due, new Entry(0, action, null, 0, 0));

    /// <summary>
    /// Schedules <paramref name="call"/> with two numbers, as <see cref="Schedule(DateTimeOffset, Action)"/>. For
    /// timers set at most steps: with a delegate the caller keeps, the timer is a value in the queue and not a
    /// new closure, which would live until it runs and be reached from the room's old queue at every collection.
    /// </summary>
    public long Schedule(DateTimeOffset due, Action<int, int> call, int first, int second) =>
        Add(due, new Entry(0, null, call, first, second));

    private long Add(DateTimeOffset due, Entry entry)
    {
        var id = ++_nextId;
        _live.Add(id);
        _queue.Enqueue(entry with { Id = id }, (due, id));
        return id;
    }

    /// <summary>Cancels a timer; a timer that already ran or was cancelled is ignored.</summary>
    public void Cancel(long id) => _live.Remove(id);

    public void CancelAll()
    {
        _live.Clear();
        _queue.Clear();
    }

    /// <summary>The moment of the next live timer, if any.</summary>
    public DateTimeOffset? NextDue
    {
        get
        {
            DropCancelledHead();
            return _queue.TryPeek(out _, out var key) ? key.Due : null;
        }
    }

    /// <summary>Runs every timer due at <paramref name="now"/>, earliest first, including those a run schedules.</summary>
    public int RunDue(DateTimeOffset now)
    {
        var ran = 0;
        while (true)
        {
            DropCancelledHead();
            if (!_queue.TryPeek(out _, out var key) || key.Due > now)
                return ran;
            var entry = _queue.Dequeue();
            _live.Remove(entry.Id);
            if (entry.Action is { } action)
                action();
            else
                entry.Call!(entry.First, entry.Second);
            ran++;
        }
    }

    private void DropCancelledHead()
    {
        while (_queue.TryPeek(out var head, out _) && !_live.Contains(head.Id))
            _queue.Dequeue();
    }

    private readonly record struct Entry(long Id, Action? Action, Action<int, int>? Call, int First, int Second);
}
