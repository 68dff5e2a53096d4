namespace Zaz.Server.Cluster;

/// <summary>
/// Calls to grains while a silo is failing: a grain whose silo has just died cannot be reached until the others
/// declare it dead and it comes back on one of them. The player's command waits for that instead of failing.
/// </summary>
internal static class Failover
{
    /// <summary>Longer than the membership takes to declare a silo dead (see <see cref="ClusterSilo.WithQuickFailover"/>).</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(250);

    public static async Task<T> Retry<T>(Func<Task<T>> call)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            try
            {
                return await call();
            }
            catch (Exception e) when (IsFailover(e) && DateTime.UtcNow < deadline)
            {
                await Task.Delay(Pause);
            }
        }
    }

    public static Task Retry(Func<Task> call) => Retry(async () =>
    {
        await call();
        return true;
    });

    /// <summary>The silo that held the grain is gone or going, or the room moved; not a fault of the call itself.</summary>
    private static bool IsFailover(Exception e) =>
        e is SiloUnavailableException or OrleansMessageRejectionException or TimeoutException or Grains.RoomMovedException;
}
