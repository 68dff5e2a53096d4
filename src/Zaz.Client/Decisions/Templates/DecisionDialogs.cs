using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Decisions.Templates;

/// <summary>
/// The dialogs of the decisions: the dissolve vote "BreakDeskBoard", the same-address consent "sameip" and the
/// window "FPF" with its wei warning "weitip".
/// </summary>
public static class DecisionDialogs
{
    static readonly Color Faint = new(0.29f, 0.17f, 0.06f, 0.75f);

    /// <summary>
    /// The vote: who asked and the server's text at the top, the countdown, one answer row per seat, then agree
    /// and refuse (or, once answered, a waiting line).
    /// </summary>
    public static Element BreakDeskBoard()
    {
        var window = UiKit.Fill(null, DissolveVoteWindow.WindowName);
        UiKit.Solid(window, UiKit.Backdrop);
        var vote = window.AddComponent<DissolveVoteWindow>();

        var board = UiKit.Node(window, "board", UiKit.Center, Vector2.Zero, new(540, 360));
        UiKit.Paint(board, "panel");
        UiKit.Label(board, "heading", "解散房间", 28, UiKit.Top, new(0, -14), new(300, 40), TextAnchor.MiddleCenter, UiKit.Ink);

        var asker = UiKit.Node(board, "player", UiKit.Top, new(0, -62), new(460, 30));
        UiKit.Label(asker, "Text", "", 22, UiKit.Center, Vector2.Zero, new(460, 30), TextAnchor.MiddleCenter, UiKit.Ink);
        asker.AddComponent<ScrollingName>();
        var title = UiKit.Label(board, "title", "", 17, UiKit.Top, new(0, -96), new(460, 48), TextAnchor.UpperCenter, Faint);
        title.LineSpacing = 1.1f;
        // Inside the painted frame, as the dialogs keep their content.
        vote.countdown = UiKit.Label(board, "countdown", "", 22, UiKit.TopRight, new(-44, -18), new(90, 32), TextAnchor.MiddleRight, new Color(0.75f, 0.2f, 0.15f, 1));

        var rows = UiKit.Node(board, "players", UiKit.Top, new(0, -148), new(400, 100));
        var column = rows.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        column.ChildAlignment = TextAnchor.UpperCenter;
        var row = UiKit.Node(rows, "row", UiKit.TopLeft, Vector2.Zero, new(400, 28));
        UiKit.Label(row, "Text", "", 19, UiKit.Left, Vector2.Zero, new(400, 28), TextAnchor.MiddleCenter, UiKit.Ink);
        row.AddComponent<ScrollingName>();
        row.SetActive(false);

        var choose = UiKit.Node(board, "noselect", UiKit.Bottom, new(0, 26), new(460, 60));
        UiKit.TextButton(choose, "yes", "同意", "btn_green", UiKit.Center, new(-110, 0), new(170, 56), window, nameof(DissolveVoteWindow.Yes), null, 24);
        UiKit.TextButton(choose, "no", "拒绝", "btn_red", UiKit.Center, new(110, 0), new(170, 56), window, nameof(DissolveVoteWindow.No), null, 24);
        var waiting = UiKit.Node(board, "selected", UiKit.Bottom, new(0, 26), new(460, 60));
        UiKit.Label(waiting, "Text", "已选择，等待其他玩家", 20, UiKit.Center, Vector2.Zero, new(460, 60), TextAnchor.MiddleCenter, Faint);
        waiting.SetActive(false);
        return window;
    }

    /// <summary>The same-address consent; nothing opens it.</summary>
    public static Element SameIp()
    {
        var window = UiKit.Dialog(SameAddressWindow.WindowName, "同IP提示", new(480, 280), out var panel);
        var consent = window.AddComponent<SameAddressWindow>();
        consent.txt = UiKit.Label(panel, "txt", "有玩家与您的网络地址相同，是否继续游戏？", 20, UiKit.Center, new(0, 16), new(420, 100), TextAnchor.MiddleCenter, UiKit.Ink);
        consent.yes = UiKit.TextButton(panel, "yes", "继续", "btn_gold", UiKit.Bottom, new(-95, 36), new(150, 54), window, nameof(SameAddressWindow.ChooseYes), null, 22);
        consent.no = UiKit.TextButton(panel, "no", "离开", "btn_grey", UiKit.Bottom, new(95, 36), new(150, 54), window, nameof(SameAddressWindow.ChooseNo), null, 22);
        return window;
    }

    /// <summary>"FPF": an overlay whose one panel, "weitip", warns before discarding a card someone has a wei of.</summary>
    public static Element WeiWarningDialog()
    {
        var window = UiKit.Overlay(WeiWarning.WindowName);
        var tip = UiKit.Node(window, WeiWarning.PanelName, UiKit.Center, new(0, 40), new(500, 230));
        UiKit.Paint(tip, "panel");
        var warning = tip.AddComponent<WeiWarning>();
        warning.txt = UiKit.Label(tip, "txt", "", 21, UiKit.Center, new(0, 30), new(440, 100), TextAnchor.MiddleCenter, UiKit.Ink);
        UiKit.TextButton(tip, "yes", "打出", "btn_gold", UiKit.Bottom, new(-95, 30), new(150, 54), tip, nameof(WeiWarning.Yes), null, 22);
        UiKit.TextButton(tip, "no", "取消", "btn_grey", UiKit.Bottom, new(95, 30), new(150, 54), tip, nameof(WeiWarning.No), null, 22);
        tip.SetActive(false);
        return window;
    }
}
