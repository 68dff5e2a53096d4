using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Lobby.Templates;

/// <summary>The room-card notice: a small dark card with rays behind a room card; the fifth child shows the change.</summary>
public static class RoomCardNoticeTemplate
{
    public static Element Build()
    {
        var window = UiKit.Overlay(RoomCardNotice.WindowName);
        window.AddComponent<RoomCardNotice>();
        // Opaque, so the lobby's buttons do not show through the change; the rays stay inside its rim.
        UiKit.Picture(window, "bg", "panel_dark", UiKit.Center, new(0, 40), new(340, 150)).RaycastTarget = false;
        UiKit.Picture(window, "rays", "charge_rays", UiKit.Center, new(-96, 40), new(128, 128)).RaycastTarget = false;
        UiKit.Picture(window, "icon", "lobby_cardicon", UiKit.Center, new(-96, 40), new(84, 84)).RaycastTarget = false;
        UiKit.Label(window, "title", "房卡到账", 24, UiKit.Center, new(44, 66), new(200, 34), TextAnchor.MiddleCenter, UiKit.Cream);
        UiKit.Label(window, "num", "", 40, UiKit.Center, new(44, 20), new(200, 56), TextAnchor.MiddleCenter, UiKit.Gold);
        return window;
    }
}
