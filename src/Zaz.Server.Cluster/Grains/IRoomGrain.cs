using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Rooms;

namespace Zaz.Server.Cluster.Grains;

/// <summary>
/// One room of the cluster, by its number: wherever it is activated it runs the room one input at a time, and
/// an activation on a silo that died is brought back on another from the room's journal.
/// </summary>
public interface IRoomGrain : IGrainWithIntegerKey
{
    /// <summary>
    /// Opens the room with the caller in the owner's seat, from the creation's arguments in
    /// <see cref="RoomCall.Command"/>; checked by the caller already. False when the number is taken.
    /// </summary>
    Task<bool> Create(RoomCall call, string? botPictureBase);

    /// <summary>A player's command; false when no room has this number (the caller answers it).</summary>
    Task<bool> Handle(RoomCall call);

    /// <summary>The user signed in at <paramref name="address"/>: what the room sends him goes there now.</summary>
    Task<bool> Connected(long userId, SessionAddress address);

    /// <summary>Brings the room up, restoring it if it is not running anywhere; false when it has no room.</summary>
    Task<bool> Wake();

    /// <summary>The user's session at <paramref name="address"/> ended: he keeps his seat but is away, unless he has signed in again since.</summary>
    Task Disconnected(long userId, SessionAddress address);
}

/// <summary>A command for a room: who sends it, the command's frame, his callback key and where his session is.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomCall(Player User, byte[] Command, int Father, SessionAddress From);

/// <summary>The signed-in user as a room sees him.</summary>
[GenerateSerializer, Immutable]
public sealed record Player(long Id, string NickName, string HeadUrl, int Sex, string Ip)
{
    public RoomUser ToRoomUser() => new(Id, NickName, HeadUrl, Sex, Ip);
}
