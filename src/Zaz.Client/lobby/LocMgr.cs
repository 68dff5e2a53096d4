using Zaz.Engine;

namespace Zaz.Client;

/// <summary>The location warning window.</summary>
public sealed class LocMgr : Behaviour
{
    public Text? txt;
}
