using System.Buffers;
using System.Collections.Concurrent;
using System.IO.Hashing;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zaz.Server.Rooms.Journal;

namespace Zaz.Server.Rooms;

/// <summary>
/// Runs one room's inputs one at a time, in the order they were posted, on no particular thread. The room never
/// waits for anything outside it, so a step can never wait for another room or a session. After each step that
/// changed the room its snapshot goes to the journal, in one unit with whatever else the step wrote (a card
/// charge, a round's record), so all of it commits or none; the room ended, its entry goes.
/// </summary>
/// <remarks>
/// A player's command finds the room idle almost always; it then runs on the thread that read it, and its
/// reply is written from there, with no hand-over to another thread on the way. Ticks and anything posted
/// while a step runs go to the thread pool or follow the running step.
/// </remarks>
internal sealed class RoomHost
{
    private readonly ConcurrentQueue<Step> _steps = new();
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Lock _posting = new();
    private int _running;
    private volatile bool _stopped;
    private readonly ILogger _logger;
    private readonly IRoomJournal _journal;
    // A step's snapshot is written into one buffer per thread and only its hash stays with the room: a
    // snapshot kept from one step to the next outlived the young generation at every collection.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_json;
    private UInt128? _savedHash;
    private long _step;
    private bool _removed;
    private long _nextDueTicks = long.MaxValue;
    private int _tickQueued;
    // Wakes the room at its next due timer and at no other time, so an idle room costs nothing.
    private readonly TimeProvider? _time;
    private readonly ITimer? _wake;
    private readonly Lock _arming = new();
    // The due time the wake timer is set for; Expired once it has fired.
    private long _armedTicks = long.MaxValue;
    private const long Expired = long.MinValue;

    /// <param name="restoredFrom">The journal's entry the room was restored from; null for a new room.</param>
    /// <param name="wakeOn">
    /// The clock whose timer ticks the room when its next timer is due; null for a caller that ticks the room
    /// itself, after each step, from <see cref="Room.NextDue"/>.
    /// </param>
    public RoomHost(Room room, IRoomJournal journal, ILogger logger, JournalEntry? restoredFrom = null, TimeProvider? wakeOn = null)
    {
        Room = room;
        _journal = journal;
        _logger = logger;
        _step = restoredFrom?.Step ?? 0;
        _time = wakeOn;
        _wake = wakeOn?.CreateTimer(static host => ((RoomHost)host!).Woken(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Touch only inside a step.</summary>
    public Room Room { get; }

    /// <summary>Ends once the host is stopped and every posted step has run.</summary>
    public Task Completion => _completion.Task;

    /// <summary>Runs <paramref name="step"/> after those posted before it; false when the host has stopped.</summary>
    /// <param name="here">
    /// When no step is running, run this one on the calling thread before returning. Only for a caller that
    /// holds nothing another room or the caller's own next step could wait for: a session's command.
    /// </param>
    public bool TryPost(Action<Room> step, out Task done, bool here = false)
    {
        var completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        done = completion.Task;
        lock (_posting)
        {
            if (_stopped) return false;
            _steps.Enqueue(new Step(step, completion));
        }
        Schedule(here);
        return true;
    }

    private void Woken()
    {
        lock (_arming)
            _armedTicks = Expired;
        var now = _time!.GetUtcNow();
        if (now.UtcTicks < Volatile.Read(ref _nextDueTicks))
            Arm();
        else
            TickIfDue(now);
    }

    /// <summary>Sets the wake timer for the room's next due time unless it is set for it already.</summary>
    private void Arm()
    {
        if (_wake is null)
            return;
        lock (_arming)
        {
            // Read under the lock, so whoever arms last arms for the latest due time.
            var dueTicks = Volatile.Read(ref _nextDueTicks);
            if (_stopped || dueTicks == _armedTicks)
                return;
            _armedTicks = dueTicks;
            var wait = dueTicks == long.MaxValue
                ? Timeout.InfiniteTimeSpan
                : TimeSpan.FromTicks(Math.Max(dueTicks - _time!.GetUtcNow().UtcTicks, 0));
            _wake.Change(wait, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Posts a tick when a timer of the room is due and no tick is waiting already.</summary>
    private void TickIfDue(DateTimeOffset now)
    {
        if (now.UtcTicks < Volatile.Read(ref _nextDueTicks) || Interlocked.Exchange(ref _tickQueued, 1) == 1)
            return;
        if (!TryPost(room =>
            {
                Volatile.Write(ref _tickQueued, 0);
                room.Tick();
            }, out _))
            Volatile.Write(ref _tickQueued, 0);
    }

    /// <summary>No more steps are taken; those already posted still run.</summary>
    public void Stop()
    {
        lock (_posting) _stopped = true;
        lock (_arming) _wake?.Dispose();
        Schedule(here: false);
    }

    private void Schedule(bool here)
    {
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        if (here) Drain();
        else ThreadPool.UnsafeQueueUserWorkItem(static host => host.Drain(), this, preferLocal: false);
    }

    /// <summary>Runs steps while holding the room's turn, until none is waiting.</summary>
    private void Drain()
    {
        while (true)
        {
            while (_steps.TryDequeue(out var step)) Run(step);
            if (_stopped && _steps.IsEmpty)
            {
                // The turn is kept: nothing runs after the end.
                _completion.TrySetResult();
                return;
            }
            Volatile.Write(ref _running, 0);
            // A step posted after the last look but before the turn was given back has nobody to run it.
            if ((_steps.IsEmpty && !_stopped) || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        }
    }

    private void Run(Step step)
    {
        try
        {
            using (_journal.Step())
            {
                try
                {
                    step.Action(Room);
                }
                finally
                {
                    Journal();
                }
            }
            step.Done.TrySetResult();
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Room {Room}: a step failed", Room.Number);
            step.Done.TrySetException(e);
        }
        Volatile.Write(ref _nextDueTicks, Room.IsClosed ? long.MaxValue : Room.NextDue?.UtcTicks ?? long.MaxValue);
        Arm();
    }

    /// <summary>Queues the room's snapshot when the step changed it, or its removal once it has ended.</summary>
    private void Journal()
    {
        if (Room.IsClosed)
        {
            if (!_removed)
                _journal.Remove(Room.Number);
            _removed = true;
            return;
        }
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var json = t_json ??= new Utf8JsonWriter(buffer);
        json.Reset(buffer);
        Room.Snapshot().WriteTo(json);
        var hash = XxHash128.HashToUInt128(buffer.WrittenSpan);
        if (hash == _savedHash)
            return;
        _savedHash = hash;
        _journal.Save(Room.Number, ++_step, Room.RecordId, RoomSnapshot.Compress(buffer.WrittenSpan));
    }

    private sealed record Step(Action<Room> Action, TaskCompletionSource Done);
}
