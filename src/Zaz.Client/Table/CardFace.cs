using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>A card image that draws itself from its code, small or large.</summary>
public sealed class CardFace : Behaviour
{
    public int card;
    public bool smallCard = true;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = Picture(this.Live<Core>(), card, smallCard);
    }

    /// <summary>The face of a card code; a code outside the set shows the back rather than failing.</summary>
    public static Sprite? Picture(Core? core, int code, bool small)
    {
        var faces = small ? core?.PHZSmallCards : core?.PHZBigCards;
        if (faces == null || faces.Length == 0) return null;
        return code >= 0 && code < faces.Length ? faces[code] : faces[0];
    }
}
