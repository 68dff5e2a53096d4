/*
 * Tweens a row of cards to another row's position, then landing, called by name on completion,
 * copies the colours across and destroys the flying row.
 */
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>A row of cards that flies onto another row and hands it its colours as it lands.</summary>
public sealed class FlyingCardRow : Behaviour
{
    public const float FlightSeconds = 0.4f;
    public const float FlightDelay = 0.1f;

    Element? target;

    public void FlyTo(Element target)
    {
        this.target = target;
        var first = Element.GetChild(0);
        if (first != null)
            foreach (var graphic in first.GetComponentsInChildren<Graphic>(includeInactive: true))
                graphic.RaycastTarget = false;
        Tween.MoveTo(Element, target.WorldPosition, FlightSeconds).SetDelay(FlightDelay).OnComplete(Element, nameof(landing));
    }

    public void landing()
    {
        // The target can die during the 0.1 s delay and 0.4 s flight; this row is still destroyed.
        if (Element.IsAlive(target))
        {
            // Children pair by index up to the shorter row: with 3 here and 5 there, the target's
            // last two keep their colours.
            var n = Math.Min(Element.ChildCount, target.ChildCount);
            for (var i = 0; i < n; i++)
            {
                var from = Element.GetChild(i)!.GetComponent<Graphic>();
                var to = target.GetChild(i)!.GetComponent<Graphic>();
                if (from != null && to != null) to.Color = from.Color;
            }
        }
        Element.Destroy();
    }
}
