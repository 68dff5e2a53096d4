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
    public int card { get => this.TableState().Drag.Card; set => this.TableState().Drag.Card = value; }

    public Element? To;
    public bool wait;
    public int count;

    protected override void Awake() => this.TableState().Drag.Image = this;

    protected override void OnDestroy()
    {
        if (this.TableState().Drag.Image == this) this.TableState().Drag.Image = null;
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
        this.TableState().Drag.Flying = false;
        this.TableState().Drag.Slot = null;
        Element.Parent?.FindChild(HandColumns.HandName)?.GetComponent<HandColumns>()?.Tidy();
    }

    /// <summary>A landed slot becomes visible: white, or grey when the card may not be discarded.</summary>
    internal static void Settle(HandCard slot) =>
        slot.SetColour(slot.Colour.R < 0.7f ? HandColumns.White : HandColumns.Grey);

    /// <summary>Ends a drag without placing the card.</summary>
    public void Cancel()
    {
        card = 0;
        this.TableState().Drag.Slot = null;
        // A card already dropped into its slot is hidden there until it lands: cancelled, it must not stay behind unseen.
        if (this.TableState().Drag.Flying && To?.GetComponent<HandCard>() is { } slot) slot.Clean();
        To = null;
        // A flight cut short would otherwise wait for the hidden image forever and keep every later drag refused.
        Tween.Stop(Element);
        wait = false;
        this.TableState().Drag.Flying = false;
        this.TableState().Drag.OverDiscard = false;
        Element.SetActive(false);
    }
}
