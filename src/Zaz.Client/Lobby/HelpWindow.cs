using Zaz.Engine;

namespace Zaz.Client.Lobby;

/// <summary>The help window: how the game is played; its content is in its template.</summary>
public sealed class HelpWindow : Behaviour
{
    public const string WindowName = "how";

    public void Close() => Element.Destroy();
}
