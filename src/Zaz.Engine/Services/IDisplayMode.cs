namespace Zaz.Engine;

/// <summary>The window's full screen, as the desktop offers it; a stage without a window has none.</summary>
public interface IDisplayMode
{
    bool FullScreen { get; }

    /// <summary>Switches at the next frame, as F11 does.</summary>
    void ToggleFullScreen();
}
