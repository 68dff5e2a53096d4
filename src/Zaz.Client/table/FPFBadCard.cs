using Zaz.Engine;

namespace Zaz.Client;

/// <summary>A dead card at a seat: a shown card nobody took. It draws its small face from its code.</summary>
public sealed class FPFBadCard : Behaviour
{
    public int card;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = FPFViewCard.Picture(card, small: true);
    }
}
