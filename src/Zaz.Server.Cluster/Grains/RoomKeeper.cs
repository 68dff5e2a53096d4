using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zaz.Server.Cluster.Storage;

namespace Zaz.Server.Cluster.Grains;

/// <summary>
/// When a silo dies, its rooms come back on the others at once, not only when one of their players returns: a
/// computer player's move, an away player's timeout or an abandoned room's end then happen when they are due.
/// One silo does it (the lowest address still active), by waking every room the journal holds; a room that is
/// running elsewhere just answers.
/// </summary>
internal sealed class RoomKeeper(IClusterMembershipService membership, ILocalSiloDetails self, IGrainFactory grains,
    ClusterStores stores, ILogger<RoomKeeper> logger) : BackgroundService
{
    /// <summary>Rooms woken at once, so a large journal does not flood the survivors.</summary>
    private const int AtOnce = 16;

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        var known = new Dictionary<SiloAddress, SiloStatus>();
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stopping))
            {
                var died = snapshot.Members.Values.Any(m =>
                    m.Status == SiloStatus.Dead && known.TryGetValue(m.SiloAddress, out var was) && was != SiloStatus.Dead);
                known = snapshot.Members.ToDictionary(m => m.Key, m => m.Value.Status);
                if (died && IsKeeper(snapshot))
                    await WakeOpenRooms(stopping);
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            // The silo is stopping.
        }
    }

    private bool IsKeeper(ClusterMembershipSnapshot snapshot) =>
        snapshot.Members.Values.Where(m => m.Status == SiloStatus.Active).Select(m => m.SiloAddress)
            .OrderBy(address => address.ToParsableString(), StringComparer.Ordinal).FirstOrDefault() is { } first
        && first.Equals(self.SiloAddress);

    private async Task WakeOpenRooms(CancellationToken stopping)
    {
        var rooms = await stores.Journal.OpenRoomNumbersAsync(stopping);
        logger.LogWarning("A silo died: waking the {Count} open rooms", rooms.Count);
        await Parallel.ForEachAsync(rooms, new ParallelOptions { MaxDegreeOfParallelism = AtOnce, CancellationToken = stopping },
            async (room, _) =>
            {
                try
                {
                    await Failover.Retry(() => grains.GetGrain<IRoomGrain>(room).Wake());
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    logger.LogWarning("Room {Room} could not be woken: {Reason}", room, e.Message);
                }
            });
    }
}
