using Zaz.Engine;

namespace Zaz.Client;

/// <summary>The turn marker of one seat.</summary>
public sealed class GhoTurn : Behaviour
{
    public Element? Turn;
}
