using Zaz.Engine;

namespace Zaz.Client;

/// <summary>A meld group laid down at a seat.</summary>
public sealed class Ghoword : Behaviour
{
    public Gho.Hua? word;
    public Dictionary<int, List<bool>> show = new();
    public Element? myparent;

    public void Move(Element? from, Element to, bool scaleup, bool setparentonlanding) { }

    public void SetParent() { }

    public void ClickShow() { }
}
