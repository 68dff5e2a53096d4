namespace Zaz.Server.Cluster.Grains;

/// <summary>The room's activation that was called has stopped: another silo holds the room. Calling again reaches it.</summary>
[GenerateSerializer]
public sealed class RoomMovedException : Exception
{
    /// <summary>Why the sessions of a room's people are closed when another silo took the room.</summary>
    public const string SessionCloseReason = "room moved to another server";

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
