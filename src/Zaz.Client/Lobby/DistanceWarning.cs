using Zaz.Client.Net;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Lobby;

/// <summary>The distance warning: the table fills <see cref="txt"/>; the player stays, or leaves the room.</summary>
public sealed class DistanceWarning : Behaviour
{
    public const string WindowName = "location";

    public Text? txt;

    public void Cancel() => Element.Destroy();

    public void Dismiss() => GameConnection.SendRequest(GameCommands.GHZLeaveRoom, Element, LeaveResult);

    public void LeaveResult(TypedObject resp)
    {
        if (MessageHandlers.success(resp)) Element.Destroy();
    }
}
