using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The screenshot taker on the root canvas: writes "screenshot.jpg" and "thumb.jpg" into the persistent data
/// folder, then calls <c>ready</c> while <c>asker</c> is alive.
/// </summary>
public interface IScreenShotTaker
{
    void Take(Element asker, Action ready);
}
