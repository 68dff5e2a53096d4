namespace Zaz.Protocol.Server;

/// <summary>
/// What the game server plugs into the <see cref="GameListener"/>.
/// </summary>
/// <remarks>
/// Threading: each session has one reader, and all calls for one session come from it one at a time and in
/// order: OnLogin, then its OnCommand calls, then OnDisconnected last. Calls for different sessions run
/// concurrently on pool threads, so the handler must be safe across sessions. A call should return quickly:
/// while it runs, that session's next frames wait. An exception from the handler is logged; after OnLogin it
/// refuses the login, after OnCommand the session carries on.
/// </remarks>
public interface IZoneHandler
{
    /// <summary>A handshaken client asks to log in. The session's UserName and Zone are set only if accepted.</summary>
    LoginDecision OnLogin(ISession session, string userName, string password, string zone);

    /// <summary>A command from a logged-in session.</summary>
    void OnCommand(ISession session, string command, TypedObject data);

    /// <summary>A logged-in session ended, whatever the cause; called once, after its last command.</summary>
    void OnDisconnected(ISession session, string reason);
}
