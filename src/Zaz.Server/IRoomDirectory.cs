using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Server.Storage;

namespace Zaz.Server;

/// <summary>
/// The rooms as the sign-in chain sees them. Its commands come through <see cref="ICommandModule"/>.
/// Calls may come from any session's thread at once.
/// </summary>
public interface IRoomDirectory : ICommandModule
{
    /// <summary>The game and room number in which the user still has an open room; (0, 0) when none.</summary>
    ValueTask<(int Game, int Room)> OpenRoomOfAsync(long userId, CancellationToken cancellation = default);

    /// <summary>The user has signed in on <paramref name="session"/> (after any older session was closed).</summary>
    void OnUserSignedIn(ISession session, UserRecord user);

    /// <summary>
    /// The user has signed in on <paramref name="session"/>: tells the rooms, and returns the game and room
    /// number in which he still has an open room, (0, 0) when none. Rooms that live elsewhere answer in their time.
    /// </summary>
    ValueTask<(int Game, int Room)> SignedInAsync(ISession session, UserRecord user)
    {
        OnUserSignedIn(session, user);
        return OpenRoomOfAsync(user.Id);
    }

    /// <summary>
    /// The user's session ended. Not called for a session that a newer sign-in of the same user replaced.
    /// </summary>
    void OnDisconnected(ISession session, UserRecord user);
}
