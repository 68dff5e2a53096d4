namespace Zaz.Server.Cluster.Storage;

/// <summary>
/// Which room each person sits in, kept where every silo reads it, so a player whose account grain was on a
/// silo that died is still led back to his table.
/// </summary>
public interface ISeatIndex
{
    /// <summary>The room the user sits in; 0 for none.</summary>
    Task<int> RoomOfAsync(long userId, CancellationToken cancellation = default);

    Task SeatAsync(long userId, int room, CancellationToken cancellation = default);

    /// <summary>Forgets the user's seat if it is in <paramref name="room"/>.</summary>
    Task ReleaseAsync(long userId, int room, CancellationToken cancellation = default);
}
