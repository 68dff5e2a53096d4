using Zaz.Engine;

namespace Zaz.Client;

#pragma warning disable CS8981 // the table's own name for it
/// <summary>A row of cards that flies onto another row and hands it its colours.</summary>
public sealed class bichicards : Behaviour
{
    public void Flyto(Element target) { }

    public void landing() { }
}
#pragma warning restore CS8981
