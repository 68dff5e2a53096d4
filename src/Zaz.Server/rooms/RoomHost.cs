using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Zaz.Server.Storage;

namespace Zaz.Server.Rooms;

/// <summary>
/// Runs one room's inputs one at a time, in the order they were posted, on no particular thread. The room never
/// waits for anything outside it, so a step can never wait for another room or a session. What a step writes
/// (a card charge, a round's record) is queued as one unit, so it commits whole or not at all.
/// </summary>
internal sealed class RoomHost
{
    private readonly Channel<Step> _steps = Channel.CreateUnbounded<Step>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ILogger _logger;
    private readonly DatabaseWriter _writer;
    private long _nextDueTicks = long.MaxValue;
    private int _tickQueued;

    public RoomHost(Room room, DatabaseWriter writer, ILogger logger)
    {
        Room = room;
        _writer = writer;
        _logger = logger;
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
                using var unit = _writer.Unit();
                step.Action(Room);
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

    private sealed record Step(Action<Room> Action, TaskCompletionSource Done);
}
