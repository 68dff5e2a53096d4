using Zaz.Protocol;

namespace Zaz.Server.Rooms;

/// <summary>Room messages to the user's current session; a user who is not online misses them.</summary>
internal sealed class SessionOutbox : IRoomOutbox
{
    private readonly ISessionRegistry _sessions;

    public SessionOutbox(ISessionRegistry sessions) => _sessions = sessions;

    public void Send(long userId, string message, TypedObject body) => _sessions.SendToUser(userId, message, body);
}
