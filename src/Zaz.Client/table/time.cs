using Zaz.Engine;

namespace Zaz.Client;

#pragma warning disable CS8981 // the table's own name for it
/// <summary>The table's clock.</summary>
public sealed class time : Behaviour
{
}
#pragma warning restore CS8981
