using Zaz.Protocol;

namespace Zaz.Server.Rooms;

/// <summary>
/// Where a room's messages go: a message named <paramref name="message"/> for one user, addressed to no
/// requester. The room never touches sessions, so it can run anywhere messages can reach.
/// </summary>
public interface IRoomOutbox
{
    void Send(long userId, string message, TypedObject body);
}
