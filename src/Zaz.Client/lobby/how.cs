using Zaz.Engine;

namespace Zaz.Client;

#pragma warning disable CS8981 // the window's own name
/// <summary>The help window: how the game is played; its content is in its template.</summary>
public sealed class how : Behaviour
{
    public const string WindowName = "how";

    public void Close() => Element.Destroy();
}
#pragma warning restore CS8981
