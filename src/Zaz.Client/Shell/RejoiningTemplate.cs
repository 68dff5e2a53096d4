using System.Numerics;
using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The window "ing": shown over the screen while the table is asked for again after the app comes back from
/// the background; the table (or the lobby) replaces it. Its close button is a way out should no answer come.
/// </summary>
public static class RejoiningTemplate
{
    public const string WindowName = "ing";
    public const string Waiting = "正在进入房间…";

    public static Element Build()
    {
        var window = UiKit.Fill(null, WindowName);
        UiKit.Solid(window, UiKit.Backdrop);
        window.AddComponent<WindowCloser>();
        var panel = UiKit.Node(window, "panel", UiKit.Center, Vector2.Zero, new(440, 130));
        UiKit.Paint(panel, "panel");
        UiKit.Label(panel, "words", Waiting, 28, UiKit.Center, Vector2.Zero, new(360, 60), TextAnchor.MiddleCenter, UiKit.Ink);
        UiKit.CloseButton(panel, window);
        return window;
    }
}
