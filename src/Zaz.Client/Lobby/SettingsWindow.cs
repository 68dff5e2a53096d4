using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Lobby;

/// <summary>
/// The settings, from the table or the lobby: the two volumes, stored as they move, the waiting-cards hint on or off,
/// full screen or a window (from the lobby, where there is a window to switch), and one of three
/// leave boards: 0 for the room's first seat before the room is full (leaving closes the room), 1 for the other
/// seats then, 2 once all three seats are taken (leaving asks the others to dissolve the room).
/// </summary>
public sealed class SettingsWindow : Behaviour
{
    public const string WindowName = "setting";
    public const long MinSeatedId = 9999;
    public const int NoLeaveBoard = -1;

    public Slider? front;
    public Slider? back;
    public const string HintOn = "on";
    public const string HintOff = "off";
    /// <summary>The waiting-cards hint: on, off.</summary>
    public List<Toggle> hints = [];

    public const string ScreenFull = "full";
    public const string ScreenWindow = "window";
    /// <summary>The display: full screen, a window.</summary>
    public List<Toggle> screens = [];

    /// <summary>Which leave board is shown.</summary>
    public int QuitType;

    IDisplayMode? Display => Stage?.Services.Find<IDisplayMode>();

    protected override void Start()
    {
        var core = this.Live<Core>();
        front?.SetValueWithoutNotify(core?.audioSource?.Volume ?? 1f);
        back?.SetValueWithoutNotify(core?.music?.Volume ?? 1f);
        var hintOn = WaitingHint.TurnedOn(Stage?.Settings);
        for (var i = 0; i < hints.Count; i++) hints[i].SetIsOnWithoutNotify(i == (hintOn ? 0 : 1));
        // Opened from the lobby there is no room to leave: no leave board.
        QuitType = this.Windows().IsAlive(LobbyScreen.WindowName) ? NoLeaveBoard : LeaveBoardFor(this.TableState().Room);
        for (var i = 0; i <= 2; i++) Element.Find("board/" + i)?.SetActive(i == QuitType);
        if (Display is { } display && QuitType == NoLeaveBoard && Element.Find("panel/screen") is { } row)
        {
            row.SetActive(true);
            for (var i = 0; i < screens.Count; i++) screens[i].SetIsOnWithoutNotify(i == (display.FullScreen ? 0 : 1));
        }
    }

    /// <summary>Full screen or a window, as F11 switches; the window's size is kept for the next start either way.</summary>
    public void ChangeScreen(Toggle obj)
    {
        if (!obj.IsOn || Display is not { } display) return;
        if ((obj.Element.Name == ScreenFull) != display.FullScreen) display.ToggleFullScreen();
    }

    /// <summary>2 when every seat holds a user, else 1 away from seat 0, else 0.</summary>
    public static int LeaveBoardFor(Room? room)
    {
        if (room == null) return 0;
        if (room.players.All(p => p != null && p.id > MinSeatedId)) return 2;
        return room.myseat != 0 ? 1 : 0;
    }

    public void ChangeFront(float value)
    {
        var player = this.Live<Core>()?.audioSource;
        if (player != null) player.Volume = value;
        Stage?.Settings.SetFloat(Core.FrontKey, value);
    }

    public void ChangeBack(float value)
    {
        var player = this.Live<Core>()?.music;
        if (player != null) player.Volume = value;
        Stage?.Settings.SetFloat(Core.BackKey, value);
    }

    /// <summary>The waiting-cards hint, stored on the device and applied to the open table at once.</summary>
    public void ChangeHint(Toggle obj)
    {
        if (!obj.IsOn) return;
        Stage?.Settings.SetInt(WaitingHint.SettingKey, obj.Element.Name == HintOn ? 1 : 0);
        WaitingHint.Refresh(this.Windows(), this.TableState().Room);
    }

    Button? LeaveButton => Element.Find("board/" + QuitType + "/leave")?.GetComponent<Button>();

    public const string DissolveQuestion = "牌局尚未开始，解散不消耗房卡。\n确定要解散房间吗？";
    public const string VoteQuestion = "确定要申请解散房间吗？\n其他玩家都同意后房间解散。";

    /// <summary>
    /// What is asked before leaving by board <paramref name="quitType"/>: ending the room, or asking the others to,
    /// is asked first; a guest leaving before the start is not, as nothing is lost.
    /// </summary>
    public static string? LeaveQuestion(int quitType) => quitType switch
    {
        0 => DissolveQuestion,
        2 => VoteQuestion,
        _ => null,
    };

    /// <summary>What follows a granted leave (the table closing, or a vote) comes as server messages.</summary>
    public void Leave()
    {
        if (LeaveQuestion(QuitType) is { } question) ConfirmWindow.Ask(question, Element, LeaveAnswered);
        else SendLeave();
    }

    public void LeaveAnswered(bool yes)
    {
        if (yes) SendLeave();
    }

    void SendLeave()
    {
        if (LeaveButton is { } button) button.Interactable = false;
        this.Connection()?.SendRequest(GameCommands.GHZLeaveRoom, Element, LeaveResult);
    }

    public void LeaveResult(TypedObject resp)
    {
        if (this.Succeeded(resp))
        {
            Element.Destroy();
            return;
        }
        if (LeaveButton is { } button) button.Interactable = true;
    }

    public void Close() => Element.Destroy();
}
