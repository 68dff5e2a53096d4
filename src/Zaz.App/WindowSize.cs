using Zaz.Engine;
using Zaz.Engine.Desktop;

namespace Zaz.App;

/// <summary>The window opens at the size it had when it last closed (out of full screen), kept in the settings.</summary>
public static class WindowSize
{
    public const string WidthKey = "windowwidth";
    public const string HeightKey = "windowheight";

    /// <summary>The options with the remembered size; the defaults when none is kept or it is too small to use.</summary>
    public static DesktopHostOptions Apply(Settings settings, DesktopHostOptions options)
    {
        var width = settings.GetInt(WidthKey);
        var height = settings.GetInt(HeightKey);
        if (width < options.MinWidth || height < options.MinHeight) return options;
        return options with { Width = width, Height = height };
    }

    public static void Remember(Settings settings, (int Width, int Height) size)
    {
        if (size.Width <= 0 || size.Height <= 0) return;
        settings.SetInt(WidthKey, size.Width);
        settings.SetInt(HeightKey, size.Height);
        settings.Save();
    }
}
