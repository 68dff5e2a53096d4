/*
 * Builds two dialogs whose text is fixed in code, so their controllers receive no labels to fill.
 * BuildHow puts one long text in a clipped view and lets it scroll, because its height depends on
 * how the text wraps. BuildRule fits a short list in a plain label and has two ways to close, the
 * corner button and the gold one. Each call makes a new window and keeps no reference to it.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Lobby.Templates;

/// <summary>
/// The two windows with fixed content: "how" (how the game is played, scrolling) and "rule" (the welcome shown
/// after sign-in when the user sits in no room).
/// </summary>
public static class HelpTemplates
{
    /// <summary>
    /// The rule dialog carries only the general WindowCloser, so its window name is kept here,
    /// while the how dialog takes its name from HelpWindow.
    /// </summary>
    public const string RuleWindow = "rule";

    /// <summary>
    /// A single string for one Text component: the color tags mark the headings, "\n" ends a
    /// paragraph and "\n\n" leaves a blank line between sections. Pieces joined without "\n" run on
    /// as the same paragraph.
    /// </summary>
    public const string HowText =
        "<color=#B5651D>牌与座位</color>\n" +
        "共80张牌：小写一至十、大写壹至拾各四张。三人一桌，房主坐首位并先做庄。二、七、十为红牌。\n\n" +
        "<color=#B5651D>出牌与吃碰</color>\n" +
        "庄家20张，闲家各19张。轮到时先摸牌亮出，或打出一张牌。别人打出或摸出的牌可以胡、碰、吃：" +
        "胡最大，碰其次，吃最后。吃牌可组成顺子（一二三……八九十）、二七十，或大小混搭（两张同点数不同大小加一张）。\n\n" +
        "<color=#B5651D>偎、飘与清</color>\n" +
        "摸到手中已有一对的牌自动偎；别人手中有坎或已碰、已偎的牌被亮出时自动飘（八软息总可飘，五硬息选“可飘”时才飘）；四张同牌为清。\n\n" +
        "<color=#B5651D>胡牌</color>\n" +
        "手牌全部组成三张一组（最多一对将），且息数达到要求即可胡牌：五硬息玩法需5息，八软息玩法需8息。" +
        "自摸、红胡、点胡、黑胡、天胡、地胡、海底胡等另有翻倍。\n\n" +
        "<color=#B5651D>房间</color>\n" +
        "创建房间时选择玩法、局数与规则，把六位房间号告诉好友即可加入。空位可选“等好友”，等好友进来再开局；" +
        "或选“电脑补位”，由电脑玩家坐满。等好友时，房主也可以在空位上按“电脑补位”。" +
        "牌局开始后离开需其他玩家同意解散。\n\n" +
        "<color=#B5651D>键盘操作</color>\n" +
        "← →：在手牌的列之间移动高亮；↑ ↓：在一列的牌之间移动；回车：打出高亮的牌。\n" +
        "有胡、碰、吃可选时：数字键 1–9 按从左到右的顺序选；H 胡、P 碰、C 吃，空格 过。一局结算后回车继续。\n" +
        "Tab：在窗口的按钮之间移动（Shift+Tab 反向），回车按下；Esc：关闭最上面的窗口，没有窗口时询问是否退出。";

    public static Element BuildHow()
    {
        var window = UiKit.Dialog(HelpWindow.WindowName, "玩法说明", new(720, 470), out var panel);
        window.AddComponent<HelpWindow>();
        UiKit.CloseButton(panel, window, nameof(HelpWindow.Close));

        var view = UiKit.Node(panel, "view", UiKit.Top, new(0, -66), new(640, 370));
        // The fill is invisible but gives the view a surface of its own, so a drag can also start
        // where there is no text.
        UiKit.Solid(view, Color.Clear);
        view.AddComponent<RectMask>();
        // Only the width of 640 lasts, and the text wraps to it. The height of 370 is a starting
        // value that the fitter below replaces with the text's preferred height.
        var content = UiKit.Node(view, "content", UiKit.TopLeft, Vector2.Zero, new(640, 370));
        var text = content.AddComponent<Text>();
        text.Content = HowText;
        text.FontSize = 19;
        text.LineSpacing = 1.25f;
        text.Color = UiKit.Ink;
        text.Alignment = TextAnchor.UpperLeft;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The scroll moves the content inside the view, which is both the viewport and the masked
        // area, so text beyond its 370 units is cut off.
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        return window;
    }

    public static Element BuildRule()
    {
        var window = UiKit.Dialog(RuleWindow, "欢迎来到zaz", new(600, 380), out var panel);
        window.AddComponent<WindowCloser>();
        // Inside the corner: the lobby's top buttons end just above this panel, and a corner button would cover them.
        UiKit.CloseButton(panel, window, inset: 30);
        UiKit.Picture(panel, "mark", "lobby_cardicon", UiKit.Top, new(0, -70), new(64, 64)).RaycastTarget = false;
        var lines =
            "• 创建房间：选择玩法和局数，把房间号分享给好友\n" +
            "• 加入房间：输入好友的六位房间号\n" +
            "• 创建房间需要房卡，获得方式见商城\n" +
            "• 好友约局，文明游戏，拒绝赌博";
        var text = UiKit.Label(panel, "text", lines, 20, UiKit.Center, new(0, -18), new(500, 150), TextAnchor.MiddleLeft, UiKit.Ink);
        text.LineSpacing = 1.3f;
        UiKit.TextButton(panel, "ok", "开始游戏", "btn_gold", UiKit.Bottom, new(0, 40), new(200, 56), window, nameof(WindowCloser.Close), null, 24);
        return window;
    }
}
