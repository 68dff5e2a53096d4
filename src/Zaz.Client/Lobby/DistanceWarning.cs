using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Client.Table;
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

    /// <summary>Leaving asks first, as from the settings, when it ends the room or asks the others to.</summary>
    public void Dismiss()
    {
        if (SettingsWindow.LeaveQuestion(SettingsWindow.LeaveBoardFor(this.TableState().Room)) is { } question)
            ConfirmWindow.Ask(question, Element, LeaveAnswered);
        else
            SendLeave();
    }

    public void LeaveAnswered(bool yes)
    {
        if (yes) SendLeave();
    }

    void SendLeave() => this.Connection()?.SendRequest(GameCommands.GHZLeaveRoom, Element, LeaveResult);

    public void LeaveResult(TypedObject resp)
    {
        if (this.Succeeded(resp)) Element.Destroy();
    }
}
