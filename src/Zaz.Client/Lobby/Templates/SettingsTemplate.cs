using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Lobby.Templates;

/// <summary>
/// The table's settings: two volume sliders, the waiting-cards hint on or off, full screen or a window, and the
/// three leave boards, one of which the window shows.
/// </summary>
public static class SettingsTemplate
{
    /// <summary>Each board's explanation and its leave button's caption, by the board's number.</summary>
    public static readonly IReadOnlyList<(string Text, string Caption, string Sprite)> Boards =
    [
        ("牌局尚未开始，您是房主，离开将解散房间", "解散房间", "btn_red"),
        ("牌局尚未开始，可以直接离开房间", "离开房间", "btn_gold"),
        ("牌局已经开始，离开需要其他玩家同意解散", "申请解散", "btn_red"),
    ];

    public const string WaitingHintCaption = "听牌提示";
    public const string FullScreenCaption = "显示";

    public static Element Build()
    {
        var window = UiKit.Dialog(SettingsWindow.WindowName, "设置", new(560, 380), out var panel);
        var controller = window.AddComponent<SettingsWindow>();
        UiKit.CloseButton(panel, window, nameof(SettingsWindow.Close));

        VolumeRow(panel, "sound", "icon_sound", "音效", -92);
        controller.front = LobbyKit.Volume(panel, "front", UiKit.Top, new(60, -92), 300, window, nameof(SettingsWindow.ChangeFront));
        VolumeRow(panel, "music", "icon_music", "音乐", -154);
        controller.back = LobbyKit.Volume(panel, "back", UiKit.Top, new(60, -154), 300, window, nameof(SettingsWindow.ChangeBack));

        var (hintRow, hintGroup) = LobbyKit.OptionRow(panel, "hint", WaitingHintCaption, -206);
        controller.hints =
        [
            LobbyKit.Option(hintRow, SettingsWindow.HintOn, "开", 170, 110, hintGroup, window, nameof(SettingsWindow.ChangeHint), false),
            LobbyKit.Option(hintRow, SettingsWindow.HintOff, "关", 280, 110, hintGroup, window, nameof(SettingsWindow.ChangeHint), true),
        ];

        // Only where there is a window to switch, and (from the lobby) no leave board under it.
        var (screenRow, screenGroup) = LobbyKit.OptionRow(panel, "screen", FullScreenCaption, -258);
        controller.screens =
        [
            LobbyKit.Option(screenRow, SettingsWindow.ScreenFull, "全屏", 170, 110, screenGroup, window, nameof(SettingsWindow.ChangeScreen), false),
            LobbyKit.Option(screenRow, SettingsWindow.ScreenWindow, "窗口", 280, 110, screenGroup, window, nameof(SettingsWindow.ChangeScreen), true),
        ];
        UiKit.Label(screenRow, "key", "F11", 17, UiKit.Left, new(400, 0), new(60, 36), TextAnchor.MiddleLeft, LobbyKit.Muted);
        screenRow.SetActive(false);

        // The boards sit on the window itself, over the panel's lower part.
        var boards = UiKit.Node(window, "board", UiKit.Center, Vector2.Zero, panel.Size);
        for (var i = 0; i < Boards.Count; i++)
        {
            var (text, caption, sprite) = Boards[i];
            var board = UiKit.Fill(boards, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            UiKit.Label(board, "text", text, 18, UiKit.Bottom, new(0, 100), new(480, 30), TextAnchor.MiddleCenter, LobbyKit.Muted);
            UiKit.TextButton(board, "leave", caption, sprite, UiKit.Bottom, new(0, 40), new(200, 56), window, nameof(SettingsWindow.Leave), null, 24);
            board.SetActive(false);
        }
        return window;
    }

    static void VolumeRow(Element panel, string name, string icon, string caption, float y)
    {
        UiKit.Picture(panel, name + "icon", icon, UiKit.Top, new(-196, y), new(34, 34)).RaycastTarget = false;
        UiKit.Label(panel, name + "caption", caption, 21, UiKit.Top, new(-140, y), new(60, 32), TextAnchor.MiddleLeft, UiKit.Ink);
    }
}
