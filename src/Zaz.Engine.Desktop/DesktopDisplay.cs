namespace Zaz.Engine.Desktop;

/// <summary>Whether a window can open here at all; without a display the native window code fails hard.</summary>
public static class DesktopDisplay
{
    public static bool Available =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
