/*
 * Delivers commands encoded on any silo to the sessions connected to this one, choosing each
 * target by the same Current rule that LocalSessions applies to messages that skip the encoding.
 */
using Microsoft.Extensions.Logging;
using Zaz.Protocol;

namespace Zaz.Server.Cluster.Sessions;

/// <summary>This silo's sessions as rooms elsewhere reach them.</summary>
public sealed class SessionSink(ISessionRegistry sessions, ILogger logger) : ISessionSink
{
    public Task Deliver(IReadOnlyList<Delivery> deliveries)
    {
        foreach (var delivery in deliveries)
        {
            // Looked up afresh for each delivery, so a session replaced midway through the batch
            // counts from then on: with the user now on session 8, a delivery naming 7 is skipped
            // and one naming 0 goes to 8.
            if (Current(delivery.UserId, delivery.SessionId) is not { } session)
                continue;
            // Caught inside the loop, so an unreadable frame costs only its own message and the
            // deliveries after it still go out.
            try
            {
                var message = Frames.Decode(delivery.Frame);
                session.Send(message.Command, message.Data);
            }
            catch (ProtocolException e)
            {
                logger.LogError(e, "A message for user {User} could not be read", delivery.UserId);
            }
        }
        return Task.CompletedTask;
    }

    public Task Close(long userId, long sessionId, string reason)
    {
        Current(userId, sessionId)?.Close(reason);
        return Task.CompletedTask;
    }

    private Protocol.Server.ISession? Current(long userId, long sessionId) => Current(sessions, userId, sessionId);

    /// <summary>The user's session in <paramref name="sessions"/>, if it is the one named (any, for 0) and still connected.</summary>
    internal static Protocol.Server.ISession? Current(ISessionRegistry sessions, long userId, long sessionId) =>
        sessions.FindByUser(userId) is { IsConnected: true } session && (sessionId == 0 || session.Id == sessionId)
            ? session
            : null;
}
