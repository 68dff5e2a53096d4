/*
 * Ties window names to the methods that build their templates, taking nearly all names from the
 * window classes' own constants, so that code opening a window by name uses the same string.
 */
using Zaz.Client.Lobby.Templates;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Lobby;

/// <summary>The templates of the lobby and of the small windows it and the table open.</summary>
public static class LobbyWindows
{
    /// <summary>
    /// The parameter type is written in full because plain "Templates" would mean the namespace
    /// Zaz.Client.Lobby.Templates here.
    /// </summary>
    public static void Register(Zaz.Engine.Templates templates)
    {
        UiKit.Register(templates, LobbyScreen.WindowName, LobbyTemplate.Build);
        UiKit.Register(templates, CreateRoomWindow.WindowName, CreateRoomTemplate.Build);
        UiKit.Register(templates, JoinRoomWindow.WindowName, JoinRoomTemplate.Build);
        UiKit.Register(templates, ShopWindow.WindowName, ShopTemplate.Build);
        UiKit.Register(templates, RoomCardNotice.WindowName, RoomCardNoticeTemplate.Build);
        UiKit.Register(templates, PlayerCardWindow.WindowName, PlayerCardTemplate.Build);
        UiKit.Register(templates, SettingsWindow.WindowName, SettingsTemplate.Build);
        UiKit.Register(templates, HelpWindow.WindowName, HelpTemplates.BuildHow);
        // The name comes from the template class, which builds both help windows.
        UiKit.Register(templates, HelpTemplates.RuleWindow, HelpTemplates.BuildRule);
        UiKit.Register(templates, FeedbackWindow.WindowName, FeedbackTemplate.Build);
        UiKit.Register(templates, DistanceWarning.WindowName, DistanceWarningTemplate.Build);
    }
}
