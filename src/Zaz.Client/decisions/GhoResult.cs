using Zaz.Engine;

namespace Zaz.Client;

/// <summary>The round result window.</summary>
public sealed class GhoResult : Behaviour
{
    public static Gho.Result? result;

    public Gho.Room? room;
}
