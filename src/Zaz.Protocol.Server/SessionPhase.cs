/*
 * Names three session states, declared from awaiting the handshake to logged in.
 */
namespace Zaz.Protocol.Server;

internal enum SessionPhase
{
    AwaitingHandshake,
    AwaitingLogin,
    LoggedIn,
}
