using Zaz.Engine;

namespace Zaz.Client;

/// <summary>The one card shown face up in the middle of the table, and its flights.</summary>
public sealed class PHZShowCard : Behaviour
{
    public int card;
    public Element? targetparent;

    public void Move(Element? from, Element to, float speed, bool scaleup, string type) { }

    public void OnMo() { }

    public void OnGet() { }

    public void OnBadCard() { }
}
