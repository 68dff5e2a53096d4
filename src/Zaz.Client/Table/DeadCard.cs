using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>A dead card at a seat: a shown card nobody took. It draws its small face from its code.</summary>
public sealed class DeadCard : Behaviour
{
    public int card;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = CardFace.Picture(this.Live<Core>(), card, small: true);
    }
}
