using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Server.Storage;

namespace Zaz.Server;

/// <summary>A server without rooms: nobody has an open room, and no table command is known.</summary>
public sealed class NullRoomDirectory : IRoomDirectory
{
    public ValueTask<(int Game, int Room)> OpenRoomOfAsync(long userId, CancellationToken cancellation = default) =>
        ValueTask.FromResult((0, 0));

    public void OnUserSignedIn(ISession session, UserRecord user)
    {
    }

    public void OnDisconnected(ISession session, UserRecord user)
    {
    }

    public void RegisterCommands(CommandRouter router)
    {
    }
}
