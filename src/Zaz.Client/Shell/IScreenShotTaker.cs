using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The screenshot taker on the root canvas: writes "screenshot.jpg" and "thumb.jpg" into the persistent data
/// folder, then calls <c>function</c> on <c>backobj</c> by name.
/// </summary>
public interface IScreenShotTaker
{
    void Take(Element backobj, string function);
}
