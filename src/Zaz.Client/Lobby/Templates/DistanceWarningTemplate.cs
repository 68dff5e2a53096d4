/*
 * Builds the distance dialog and gives its empty text label to the DistanceWarning component it
 * adds to the window, which also handles both buttons.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Lobby.Templates;

/// <summary>The distance warning: the table's lines about shared addresses and distances, stay or leave.</summary>
public static class DistanceWarningTemplate
{
    public static Element Build()
    {
        var window = UiKit.Dialog(DistanceWarning.WindowName, "距离提示", new(580, 360), out var panel);
        var controller = window.AddComponent<DistanceWarning>();
        UiKit.Picture(panel, "icon", "icon_pin", UiKit.TopLeft, new(36, -70), new(30, 30)).RaycastTarget = false;
        controller.txt = UiKit.Label(panel, "txt", "", 19, UiKit.Top, new(14, -66), new(470, 180), TextAnchor.UpperLeft, UiKit.Ink);
        // The handler names read the other way round from the captions: staying calls Cancel,
        // which turns the warning down, and leaving calls Dismiss. Check both pairs when renaming
        // either method.
        UiKit.TextButton(panel, "stay", "继续游戏", "btn_green", UiKit.Bottom, new(-110, 40), new(180, 56), window, nameof(DistanceWarning.Cancel), null, 24);
        UiKit.TextButton(panel, "leave", "离开房间", "btn_red", UiKit.Bottom, new(110, 40), new(180, 56), window, nameof(DistanceWarning.Dismiss), null, 24);
        return window;
    }
}
