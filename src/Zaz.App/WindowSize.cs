using Zaz.Engine;
using Zaz.Engine.Desktop;

namespace Zaz.App;

/// <summary>
/// The window opens at the size it had when it last closed (out of full screen), kept in the settings; the first
/// time, at a size fitted to the screen it opens on.
/// </summary>
public static class WindowSize
{
    public const string WidthKey = "windowwidth";
    public const string HeightKey = "windowheight";

    /// <summary>How much of the screen a first window may take, either way.</summary>
    public const double ScreenShare = 0.8;

    /// <summary>
    /// The options with the remembered size; when none is kept (or it is too small to use), the window is fitted
    /// to the screen once it is open.
    /// </summary>
    public static DesktopHostOptions Apply(Settings settings, DesktopHostOptions options)
    {
        var width = settings.GetInt(WidthKey);
        var height = settings.GetInt(HeightKey);
        if (width < options.MinWidth || height < options.MinHeight) return options with { SizeForScreen = FitTo };
        return options with { Width = width, Height = height };
    }

    /// <summary>The largest 16:9 window within <see cref="ScreenShare"/> of the screen each way, in whole even pixels.</summary>
    public static (int Width, int Height) FitTo((int Width, int Height) screen)
    {
        var width = Math.Min(screen.Width * ScreenShare, screen.Height * ScreenShare * 16 / 9);
        var even = (int)(width / 16) * 16;
        return (even, even / 16 * 9);
    }

    public static void Remember(Settings settings, (int Width, int Height) size)
    {
        if (size.Width <= 0 || size.Height <= 0) return;
        settings.SetInt(WidthKey, size.Width);
        settings.SetInt(HeightKey, size.Height);
        settings.Save();
    }
}
