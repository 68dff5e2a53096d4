using System.Numerics;
using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// Plain templates for the windows that do not have their own yet: a titled panel with a close button (a
/// full screen for the main screens). Each entry gives way to the window's real template when that is
/// written; <see cref="ClientScene"/> registers the real ones after these.
/// </summary>
public static class PlainWindows
{
    /// <summary>Window name → its title; the main screens are full screens.</summary>
    public static readonly IReadOnlyDictionary<string, (string Title, bool FullScreen)> Entries = new Dictionary<string, (string, bool)>
    {
    };

    public static void Register(Templates templates)
    {
        foreach (var (name, (title, fullScreen)) in Entries)
            UiKit.Register(templates, name, fullScreen ? () => Screen(name, title) : () => Dialog(name, title));
    }

    static Element Screen(string name, string title)
    {
        var window = UiKit.Screen(name);
        window.AddComponent<WindowCloser>();
        UiKit.Label(window, "title", title, 40, UiKit.Top, new(0, -40), new(600, 60), TextAnchor.MiddleCenter, UiKit.Gold);
        UiKit.CloseButton(window, window, inset: 44);
        return window;
    }

    static Element Dialog(string name, string title)
    {
        var window = UiKit.Dialog(name, title, new(560, 320), out var panel);
        window.AddComponent<WindowCloser>();
        UiKit.CloseButton(panel, window);
        return window;
    }
}
