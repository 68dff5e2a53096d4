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
    public long Schedule(DateTimeOffset due, Action action)
    {
        var id = ++_nextId;
        _live.Add(id);
        _queue.Enqueue(new Entry(id, action), (due, id));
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
            entry.Action();
            ran++;
        }
    }

    private void DropCancelledHead()
    {
        while (_queue.TryPeek(out var head, out _) && !_live.Contains(head.Id))
            _queue.Dequeue();
    }

    private readonly record struct Entry(long Id, Action Action);
}
