using Zaz.Engine;

namespace Zaz.Client;

/// <summary>A hand shown read-only in columns.</summary>
public sealed class PlayerCards : Behaviour
{
    public void ReFresh(List<int> cards) { }
}
