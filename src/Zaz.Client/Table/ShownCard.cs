using Zaz.Client.Shell;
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
    public Element? destination;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = CardFace.Picture(this.Live<Core>(), card, small: false);
    }

    /// <summary>The drawn-card marker, the first child.</summary>
    public Element? Marker => Element.GetChild(0);

    public void Move(Element? from, Element to, float speed, bool scaleup, string type)
    {
        destination = to;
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
            Mo => nameof(MarkDrawn),
            Bad => nameof(OnBadCard),
            Get => nameof(OnGet),
            _ => null,
        };
        if (landing != null) flight.OnComplete(self, landing);
        if (type == Bad) KeepDeadCardPlace(to);
    }

    // The dead card that waits, hidden, in its row for this card to land.
    private Element? _deadCard;

    /// <summary>
    /// Takes the dead card's place in the row now, in the order the cards were declared dead: flights of
    /// different lengths that overlap land in another order.
    /// </summary>
    private void KeepDeadCardPlace(Element row)
    {
        if (!Element.IsAlive(row)) return;
        _deadCard = Element.Parent?.GetComponentInParent<IDeadCardMaker>()?.NewDeadCard(card);
        if (_deadCard == null) return;
        _deadCard.SetParent(row);
        if (_deadCard.GetComponent<Image>() is { } image) image.Enabled = false;
    }

    public void MarkDrawn() => Marker?.SetActive(true);

    public void OnGet() => Element.Destroy();

    /// <summary>Lands in a dead-card row: the dead card waiting there is shown in its place.</summary>
    public void OnBadCard()
    {
        ShowDeadCard();
        Element.Destroy();
    }

    // A flight cut short still leaves its dead card in the row.
    protected override void OnDestroy() => ShowDeadCard();

    private void ShowDeadCard()
    {
        if (_deadCard?.GetComponent<Image>() is { } image) image.Enabled = true;
        _deadCard = null;
    }
}

/// <summary>The window that makes the dead cards for the shown cards inside it.</summary>
public interface IDeadCardMaker
{
    Element? NewDeadCard(int card);
}
