using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Zaz.Server.Rooms.Journal;

namespace Zaz.Server.Rooms;

/// <summary>
/// Runs one room's inputs one at a time, in the order they were posted, on no particular thread. The room never
/// waits for anything outside it, so a step can never wait for another room or a session. After each step that
/// changed the room its snapshot goes to the journal, in one unit with whatever else the step wrote (a card
/// charge, a round's record), so all of it commits or none; the room ended, its entry goes.
/// </summary>
internal sealed class RoomHost
{
    private readonly Channel<Step> _steps = Channel.CreateUnbounded<Step>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ILogger _logger;
    private readonly IRoomJournal _journal;
    private byte[]? _saved;
    private long _step;
    private bool _removed;
    private long _nextDueTicks = long.MaxValue;
    private int _tickQueued;

    /// <param name="restoredFrom">The journal's entry the room was restored from; null for a new room.</param>
    public RoomHost(Room room, IRoomJournal journal, ILogger logger, JournalEntry? restoredFrom = null)
    {
        Room = room;
        _journal = journal;
        _logger = logger;
        _saved = restoredFrom?.Snapshot;
        _step = restoredFrom?.Step ?? 0;
        Completion = Task.Run(RunAsync);
    }

    /// <summary>Touch only inside a step.</summary>
    public Room Room { get; }

    /// <summary>Ends once the host is stopped and every posted step has run.</summary>
    public Task Completion { get; }

    /// <summary>Runs <paramref name="step"/> after those posted before it; false when the host has stopped.</summary>
    public bool TryPost(Action<Room> step, out Task done)
    {
        var completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        done = completion.Task;
        return _steps.Writer.TryWrite(new Step(step, completion));
    }

    /// <summary>Posts a tick when a timer of the room is due and no tick is waiting already.</summary>
    public void TickIfDue(DateTimeOffset now)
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
    public void Stop() => _steps.Writer.TryComplete();

    private async Task RunAsync()
    {
        await foreach (var step in _steps.Reader.ReadAllAsync())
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
        }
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
        var snapshot = Room.Snapshot().ToBytes();
        if (_saved is not null && snapshot.AsSpan().SequenceEqual(_saved))
            return;
        _saved = snapshot;
        _journal.Save(Room.Number, ++_step, Room.RecordId, snapshot);
    }

    private sealed record Step(Action<Room> Action, TaskCompletionSource Done);
}
