using System.Collections.Concurrent;

namespace Zaz.Server.Cluster.Storage;

/// <summary>Seats in this process's memory: for silos that share one process, as a test cluster's do.</summary>
public sealed class MemorySeatIndex : ISeatIndex
{
    private readonly ConcurrentDictionary<long, int> _seats = new();

    public Task<int> RoomOfAsync(long userId, CancellationToken cancellation = default) => Task.FromResult(_seats.GetValueOrDefault(userId));

    public Task SeatAsync(long userId, int room, CancellationToken cancellation = default)
    {
        _seats[userId] = room;
        return Task.CompletedTask;
    }

    public Task ReleaseAsync(long userId, int room, CancellationToken cancellation = default)
    {
        _seats.TryRemove(new KeyValuePair<long, int>(userId, room));
        return Task.CompletedTask;
    }
}
