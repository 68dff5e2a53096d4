/*
 * Ties the window names of the lobby, and of the small windows around it, to the methods that
 * build them, through UiKit.Register on the given templates. The builders are passed here, not
 * called.
 */
using Zaz.Engine;

namespace Zaz.Client;

/// <summary>The templates of the lobby and of the small windows it and the table open.</summary>
public static class LobbyWindows
{
    public static void Register(Templates templates)
    {
        UiKit.Register(templates, Lobby.WindowName, LobbyTemplate.Build);
        UiKit.Register(templates, roomoption.WindowName, RoomOptionTemplate.Build);
        UiKit.Register(templates, InputPassWord.WindowName, InputPassWordTemplate.Build);
        UiKit.Register(templates, shop.WindowName, ShopTemplate.Build);
        UiKit.Register(templates, charge.WindowName, ChargeTemplate.Build);
        UiKit.Register(templates, info.WindowName, InfoTemplate.Build);
        UiKit.Register(templates, setting.WindowName, SettingTemplate.Build);
        UiKit.Register(templates, how.WindowName, HelpTemplates.BuildHow);
        // HelpTemplates supplies this window's name as well as its builder, unlike the entries
        // that take the name from a window class.
        UiKit.Register(templates, HelpTemplates.RuleWindow, HelpTemplates.BuildRule);
        UiKit.Register(templates, feedback.WindowName, FeedbackTemplate.Build);
        UiKit.Register(templates, LocMgr.WindowName, LocationTemplate.Build);
    }
}
