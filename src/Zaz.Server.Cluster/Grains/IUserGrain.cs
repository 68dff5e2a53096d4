using Zaz.Server.Cluster.Sessions;

namespace Zaz.Server.Cluster.Grains;

/// <summary>
/// One account across the cluster: the one session it is signed in on, and the room it sits in (kept in the
/// seat index, so it outlives the silo this grain ran on).
/// </summary>
public interface IUserGrain : IGrainWithIntegerKey
{
    /// <summary>The room the user sits in or is entering; 0 for none.</summary>
    Task<int> RoomOf();

    /// <summary>Holds a seat in <paramref name="room"/> unless he has one elsewhere; returns the room he holds after.</summary>
    Task<int> Take(int room);

    /// <summary>He no longer sits in <paramref name="room"/>; nothing changes if he sits in another.</summary>
    Task Release(int room);

    /// <summary>Makes <paramref name="address"/> his session; returns the one it replaces, which the caller closes.</summary>
    Task<SessionAddress?> SignIn(SessionAddress address);

    /// <summary>The session at <paramref name="address"/> ended; a newer one stays.</summary>
    Task SignOut(SessionAddress address);

    /// <summary>The session he is signed in on now, as far as this activation knows; null for none.</summary>
    Task<SessionAddress?> Session();
}
