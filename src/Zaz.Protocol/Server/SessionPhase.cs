/*
 * Names the stages of a session, from awaited handshake to login.
 */
namespace Zaz.Protocol;

internal enum SessionPhase
{
    AwaitingHandshake,
    AwaitingLogin,
    LoggedIn,
}
