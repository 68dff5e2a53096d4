using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// The one card shown face up in the middle of the table, drawn or discarded, and its flights: to the seat that
/// drew or discarded it, into a meld area where it vanishes, or to a seat's dead-card row.
/// </summary>
public sealed class ShownCard : Behaviour
{
    /// <summary>Speed of a flight at speed 1, in the table's speed units (<see cref="TableMotion"/>).</summary>
    public const float UnitSpeed = 160f;
    public const float ScaleSeconds = 0.5f;

    public const string Mo = "mo";
    public const string Out = "out";
    public const string Bad = "bad";
    public const string Get = "get";

    public int card;
    public Element? targetparent;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = CardFace.Picture(card, small: false);
    }

    /// <summary>The drawn-card marker, the first child.</summary>
    public Element? Marker => Element.GetChild(0);

    public void Move(Element? from, Element to, float speed, bool scaleup, string type)
    {
        targetparent = to;
        var self = Element;
        if (from != null) self.WorldPosition = from.WorldPosition;
        if (scaleup)
        {
            self.LocalScale = System.Numerics.Vector2.Zero;
            Tween.ScaleTo(self, 1f, ScaleSeconds, Ease.QuadOut);
        }
        else
        {
            Tween.ScaleTo(self, 0f, ScaleSeconds, Ease.QuadOut);
        }
        var flight = Tween.MoveAtSpeed(self, to.WorldPosition, UnitSpeed * speed * TableMotion.SpeedUnit, Ease.QuadOut);
        var landing = type switch
        {
            Mo => nameof(OnMo),
            Bad => nameof(OnBadCard),
            Get => nameof(OnGet),
            _ => null,
        };
        if (landing != null) flight.OnComplete(self, landing);
    }

    public void OnMo() => Marker?.SetActive(true);

    public void OnGet() => Element.Destroy();

    /// <summary>Lands in a dead-card row: a dead card of the same code takes the shown card's place.</summary>
    public void OnBadCard()
    {
        var dead = Element.Parent?.GetComponentInParent<IDeadCardMaker>()?.CreatBadCard(card);
        if (dead != null && Element.IsAlive(targetparent)) dead.SetParent(targetparent);
        Element.Destroy();
    }
}

/// <summary>The window that makes the dead cards for the shown cards inside it.</summary>
public interface IDeadCardMaker
{
    Element? CreatBadCard(int card);
}
