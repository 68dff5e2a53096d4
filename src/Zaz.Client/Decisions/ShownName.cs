using Zaz.Client.Widgets;

namespace Zaz.Client.Decisions;

/// <summary>Gives a scrolling name its text.</summary>
internal static class ShownName
{
    /// <summary>
    /// A name already on screen took its text when it was shown, possibly before this; showing it again makes
    /// it take the new one.
    /// </summary>
    public static void Set(ScrollingName name, string text)
    {
        name.nickname = text;
        var element = name.Element;
        if (!element.ActiveInHierarchy) return;
        element.SetActive(false);
        element.SetActive(true);
    }
}
