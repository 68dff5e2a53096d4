/*
 * A component whose one method, Go, takes three integers and has no effect.
 */
using Zaz.Engine;

namespace Zaz.Client;

#pragma warning disable CS8981 // the table's own name for it
/// <summary>Items thrown between seats.</summary>
public sealed class hudong : Behaviour
{
    public void Go(int from, int to, int num) { }
}
#pragma warning restore CS8981
