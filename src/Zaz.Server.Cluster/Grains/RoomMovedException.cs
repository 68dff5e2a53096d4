namespace Zaz.Server.Cluster.Grains;

/// <summary>The room's activation that was called has stopped: another silo holds the room. Calling again reaches it.</summary>
[GenerateSerializer]
public sealed class RoomMovedException : Exception
{
    public RoomMovedException()
    {
    }

    public RoomMovedException(int room) : base($"Room {room} is held by another silo.")
    {
    }

    public RoomMovedException(string message, Exception inner) : base(message, inner)
    {
    }
}
