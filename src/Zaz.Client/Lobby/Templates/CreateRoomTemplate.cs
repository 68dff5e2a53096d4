using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Lobby.Templates;

/// <summary>
/// Room creation: the rule set and the number of hands on top, then the three options of the chosen rule set
/// (only one set is shown), who fills empty seats, the computer players' level with the check for a room for
/// learning beside it, the location status and the create button. Each toggle's name is its value; the
/// first toggles are the defaults of a first use.
/// </summary>
public static class CreateRoomTemplate
{
    const float OptionX = 160;
    const float OptionWidth = 250;
    const float BotLevelWidth = 95;
    const float LearningWidth = 220;

    public static Element Build()
    {
        var window = UiKit.Dialog(CreateRoomWindow.WindowName, "创建房间", new(720, 480), out var panel);
        var options = window.AddComponent<CreateRoomWindow>();
        UiKit.CloseButton(panel, window, nameof(CreateRoomWindow.Close));
        UiKit.Picture(panel, "divider", "opt_divider", UiKit.Top, new(0, -156), new(640, 8)).RaycastTarget = false;

        var (ruleRow, ruleGroup) = LobbyKit.OptionRow(panel, "rules", "玩法", -64);
        options.rules = Pair(ruleRow, ruleGroup, window, nameof(CreateRoomWindow.ChangeRule), ("5", "五硬息"), ("8", "八软息"), on: 0);
        var (roundRow, roundGroup) = LobbyKit.OptionRow(panel, "rounds", "局数", -108);
        options.rounds = Pair(roundRow, roundGroup, window, nameof(CreateRoomWindow.ChangeRound), ("8", "8局"), ("16", "16局"), on: 0);

        // Rule set 5: cap, piao, wuxiping.
        var five = UiKit.Fill(panel, "mode5");
        var (topRow, topGroup) = LobbyKit.OptionRow(five, "tops", "封顶", -166);
        options.tops = Pair(topRow, topGroup, window, nameof(CreateRoomWindow.ChangeTop), ("100", "100息封顶"), ("200", "200息封顶"), on: 0);
        var (piaoRow, piaoGroup) = LobbyKit.OptionRow(five, "piaos", "飘", -210);
        options.piaos = Pair(piaoRow, piaoGroup, window, nameof(CreateRoomWindow.ChangePiao), ("yes", "可飘"), ("no", "不可飘"), on: 1);
        var (wxpRow, wxpGroup) = LobbyKit.OptionRow(five, "wxps", "无息平", -254);
        options.wxps = Pair(wxpRow, wxpGroup, window, nameof(CreateRoomWindow.ChangeWxp), ("you", "有无息平"), ("mei", "没有无息平"), on: 1);
        options.fiveHardMode = five;

        // Rule set 8: diao (its yes toggle second), renpeng, duihu.
        var eight = UiKit.Fill(panel, "mode8");
        var (diaoRow, diaoGroup) = LobbyKit.OptionRow(eight, "diaos", "钓字", -166);
        options.diaos = Pair(diaoRow, diaoGroup, window, nameof(CreateRoomWindow.ChangeDiao), ("no", "九对半不钓字"), ("yes", "九对半钓字"), on: 0);
        var (weiRow, weiGroup) = LobbyKit.OptionRow(eight, "weis", "忍碰", -210);
        options.weis = Pair(weiRow, weiGroup, window, nameof(CreateRoomWindow.ChangeRenPeng), ("kw", "忍碰后可偎"), ("bkw", "忍碰后不可偎"), on: 0);
        var (duiRow, duiGroup) = LobbyKit.OptionRow(eight, "duis", "对胡", -254);
        options.duis = Pair(duiRow, duiGroup, window, nameof(CreateRoomWindow.ChangeDuiHu), ("y", "有一对胡和无对胡"), ("n", "没有一对胡和无对胡"), on: 0);
        options.eightSoftMode = eight;
        eight.SetActive(false);

        // Both rule sets: who takes the seats nobody has taken.
        var (fillRow, fillGroup) = LobbyKit.OptionRow(panel, "fills", "空位", -298);
        options.fills = Pair(fillRow, fillGroup, window, nameof(CreateRoomWindow.ChangeFill), ("friends", "等好友"),
            (CreateRoomWindow.ComputersFillName, "电脑补位"), on: 0);

        // Both rule sets: how well the computer players play.
        var (botRow, botGroup) = LobbyKit.OptionRow(panel, "botlevels", "电脑难度", -342);
        options.botlevels = [.. CreateRoomWindow.BotLevelCaptions.Select((caption, level) => LobbyKit.Option(botRow,
            level.ToString(System.Globalization.CultureInfo.InvariantCulture), caption, OptionX + level * BotLevelWidth,
            BotLevelWidth, botGroup, window, nameof(CreateRoomWindow.ChangeBotLevel), level == CreateRoomWindow.NormalBots))];
        // A room for learning, beside the levels: a check of its own, outside the levels' group.
        options.learningToggle = LobbyKit.Option(botRow, CreateRoomWindow.LearningKey, CreateRoomWindow.LearningCaption,
            OptionX + CreateRoomWindow.BotLevelCaptions.Count * BotLevelWidth + 15, LearningWidth, null, window,
            nameof(CreateRoomWindow.ChangeLearning), false);

        UiKit.Picture(panel, "pin", "icon_pin", UiKit.BottomLeft, new(40, 40), new(26, 26)).RaycastTarget = false;
        options.loc = UiKit.Label(panel, "loc", "", 17, UiKit.BottomLeft, new(72, 38), new(300, 30), TextAnchor.MiddleLeft, LobbyKit.Muted);
        options.CreateButton = UiKit.TextButton(panel, "create", "创建房间", "btn_gold", UiKit.BottomRight, new(-40, 26), new(200, 60),
            window, nameof(CreateRoomWindow.Create), null, 26);
        return window;
    }

    static List<Toggle> Pair(Element row, ToggleGroup group, Element window, string handler,
        (string Name, string Caption) first, (string Name, string Caption) second, int on) =>
    [
        LobbyKit.Option(row, first.Name, first.Caption, OptionX, OptionWidth, group, window, handler, on == 0),
        LobbyKit.Option(row, second.Name, second.Caption, OptionX + OptionWidth, OptionWidth, group, window, handler, on == 1),
    ];
}
