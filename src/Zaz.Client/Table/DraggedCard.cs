using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// The picture of the card being dragged ("DragingCard" under the table window). Once the card is dropped it
/// flies to its slot, which shows the card on landing.
/// </summary>
public sealed class DraggedCard : Behaviour
{
    public const string ElementName = "DragingCard";
    public const float Speed = 120f;

    /// <summary>The card being dragged; 0 when none.</summary>
    public static int card;

    public Element? To;
    public bool wait;
    public int count;

    /// <summary>The drag image of the open table.</summary>
    public static DraggedCard? Instance { get; private set; }

    /// <summary>Whether a card is being dragged, waits for the server or is flying.</summary>
    public static bool IsShown => Instance is { } drag && drag.Element.Alive && drag.Element.ActiveSelf;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Flies to <paramref name="target"/> (a slot) from the second frame on.</summary>
    public void MoveTo(Element target)
    {
        To = target;
        wait = true;
        count = 0;
        Element.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
    }

    protected override void Update()
    {
        if (!wait) return;
        count++;
        if (count < 2) return;
        wait = false;
        if (!Element.IsAlive(To))
        {
            Landing();
            return;
        }
        Tween.MoveAtSpeed(Element, To.WorldPosition, Speed * TableMotion.SpeedUnit, Ease.QuadInOut).OnComplete(Element, nameof(Landing));
    }

    /// <summary>The card is in its slot: the slot shows it in its own colour, the hand tidies.</summary>
    public void Landing()
    {
        if (To?.GetComponent<HandCard>() is { } slot) Settle(slot);
        Element.SetActive(false);
        HandCard.moving = false;
        HandCard.DragingCard = null;
        Element.Parent?.FindChild(HandColumns.HandName)?.SendMessage(nameof(HandColumns.ZhengLi));
    }

    /// <summary>A landed slot becomes visible: white, or grey when the card may not be discarded.</summary>
    internal static void Settle(HandCard slot) =>
        slot.SetColour(slot.Colour.R < 0.7f ? HandColumns.White : HandColumns.Grey);

    /// <summary>Ends a drag without placing the card.</summary>
    public void Cancel()
    {
        card = 0;
        HandCard.DragingCard = null;
        // A card already dropped into its slot is hidden there until it lands: cancelled, it must not stay behind unseen.
        if (HandCard.moving && To?.GetComponent<HandCard>() is { } slot) slot.Clean();
        To = null;
        // A flight cut short would otherwise wait for the hidden image forever and keep every later drag refused.
        Tween.Stop(Element);
        wait = false;
        HandCard.moving = false;
        DiscardZone.Confirm = false;
        Element.SetActive(false);
    }
}
