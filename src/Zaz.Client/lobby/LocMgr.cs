using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client;

/// <summary>The distance warning: the table fills <see cref="txt"/>; the player stays, or leaves the room.</summary>
public sealed class LocMgr : Behaviour
{
    public const string WindowName = "location";

    public Text? txt;

    public void Cancel() => Element.Destroy();

    public void Dismiss() => Client.SendRequest(GameCommands.GHZLeaveRoom, Element, Commands.Replies.LeaveResult);

    public void LeaveResult(TypedObject resp)
    {
        if (Events.success(resp)) Element.Destroy();
    }
}
