namespace Zaz.Server.Cluster.Sessions;

/// <summary>
/// The sessions of one silo, as rooms on any silo reach them. Each silo makes one and hands out its reference
/// with every command its players send, so a room answers and tells them wherever it runs.
/// </summary>
public interface ISessionSink : IGrainObserver
{
    /// <summary>Sends each message, in order, to the session it names; one no longer here is skipped.</summary>
    Task Deliver(IReadOnlyList<Delivery> deliveries);

    /// <summary>Closes the user's session of that id with <paramref name="reason"/>, if it is still here.</summary>
    Task Close(long userId, long sessionId, string reason);
}

/// <summary>Where one signed-in session is: its silo's sink and its id there.</summary>
[GenerateSerializer, Immutable]
public sealed record SessionAddress(ISessionSink Sink, long SessionId);

/// <summary>
/// One message for a user's session: <paramref name="Frame"/> is the encoded command, already carrying its
/// "function" and "father". <paramref name="SessionId"/> 0 is whichever session the user has there now; an
/// answer names the session that asked, so it never reaches a newer one.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record Delivery(long UserId, long SessionId, byte[] Frame);
