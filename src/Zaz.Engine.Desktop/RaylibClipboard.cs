using Raylib_cs;

namespace Zaz.Engine.Desktop;

/// <summary>
/// The system clipboard through the window. Before the window opens (or after it closes) the text is
/// kept in memory instead, since the windowing library cannot reach the clipboard without a window.
/// </summary>
public sealed class RaylibClipboard : IClipboard
{
    string local = "";

    public string GetText()
    {
        if (!Raylib.IsWindowReady()) return local;
        return Raylib.GetClipboardText_() ?? "";
    }

    public void SetText(string text)
    {
        local = text ?? "";
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(local);
    }
}
