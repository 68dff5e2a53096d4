using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Server.Storage;

namespace Zaz.Server;

/// <summary>Who is signed in, on which session. Safe from any thread.</summary>
public interface ISessionRegistry
{
    /// <summary>Signed-in sessions now.</summary>
    int Count { get; }

    /// <summary>The user's current session, or null when the user is not signed in.</summary>
    ISession? FindByUser(long userId);

    /// <summary>The user signed in on <paramref name="session"/> (as read at sign-in), or null.</summary>
    UserRecord? UserOf(ISession session);

    /// <summary>Sends a message with "father" -1 to the user's session; false when the user is not online.</summary>
    bool SendToUser(long userId, string name, TypedObject body);
}
