using Zaz.Engine;

namespace Zaz.Client;

public sealed partial class GhoPlayers : Behaviour
{
    /// <summary>The current room; stays set after the table closes, until the next room replaces it.</summary>
    public static Gho.Room? room;
}
