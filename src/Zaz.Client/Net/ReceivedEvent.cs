using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Net;

/// <summary>One message from the server, waiting in the client's queue.</summary>
public readonly record struct ReceivedEvent(string Command, TypedObject Params)
{
    /// <summary>The message's name; the library's command name when the object does not carry one.</summary>
    public string Function => Params.TryGetUtfString(GameKeys.Function, out var f) ? f : Command;

    /// <summary>The callback key it answers; a message without one is addressed to no requester.</summary>
    public int Father => Params.TryGetInt(GameKeys.Father, out var f) ? f : GameKeys.NoFather;
}
