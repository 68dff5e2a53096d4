namespace Zaz.Server.Rooms;

/// <summary>What a room tells its directory about who sits in it, so commands find their room.</summary>
public interface IRoomMembership
{
    /// <summary>The user no longer sits in the room (he left, or his entry was refused).</summary>
    void Released(int roomNumber, long userId);

    /// <summary>The room is over; nobody sits in it any more.</summary>
    void Closed(int roomNumber);
}
