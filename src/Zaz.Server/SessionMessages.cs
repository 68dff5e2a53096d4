using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Protocol.Catalog;

namespace Zaz.Server;

public static class SessionMessages
{
    /// <summary>
    /// Sends a message addressed to no requester: "function" = <paramref name="name"/>, "father" -1, so the
    /// client hands it to its handler of that name.
    /// </summary>
    public static void SendMessage(this ISession session, string name, TypedObject body)
    {
        body.PutUtfString(GameKeys.Function, name);
        body.PutInt(GameKeys.Father, GameKeys.NoFather);
        session.Send(name, body);
    }
}
