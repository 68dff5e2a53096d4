using System.Numerics;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// Keeps a panel that stands low over the hand's right end (the action board, the chi chooser) clear of the
/// hand's cards: where a column under it is tall, the panel rises just above that column's top card, and it
/// comes back down when the hand leaves it room. Sits on a root stretched over the window; every shown child
/// of the root counts as the panel.
/// </summary>
public sealed class ClearOfHand : Behaviour
{
    /// <summary>The gap left between the panel and the top of the cards below it.</summary>
    public const float Margin = 4;

    Element? hand;

    protected override void LateUpdate()
    {
        hand ??= Element.Parent?.FindChild(HandColumns.HandName);
        if (hand == null || Element.Size.Y <= 0) return;
        // World units per local unit, to turn the world rectangles' heights into this root's offset.
        var scale = Element.WorldRect.Height / Element.Size.Y;
        if (scale <= 0) return;
        var lift = Element.AnchoredPosition.Y;
        if (Panel() is not { } panel)
        {
            if (lift != 0) Element.AnchoredPosition = Vector2.Zero;
            return;
        }
        var restBottom = panel.YMin - lift * scale;
        var top = CardsTop(hand, panel.XMin, panel.XMax);
        var wanted = top is { } y ? MathF.Max(0, (y + Margin * scale - restBottom) / scale) : 0;
        if (MathF.Abs(wanted - lift) > 0.01f) Element.AnchoredPosition = new Vector2(0, wanted);
    }

    /// <summary>The bounds of the shown children, in world units; none while nothing shows.</summary>
    Rect? Panel()
    {
        Rect? bounds = null;
        foreach (var child in Element.Children)
        {
            if (!child.Alive || !child.ActiveSelf) continue;
            var rect = child.WorldRect;
            bounds = bounds is { } b ? Rect.MinMax(MathF.Min(b.XMin, rect.XMin), MathF.Min(b.YMin, rect.YMin), MathF.Max(b.XMax, rect.XMax), MathF.Max(b.YMax, rect.YMax)) : rect;
        }
        return bounds;
    }

    /// <summary>The highest top of the hand's cards that reach into the span from xMin to xMax; none when no card does.</summary>
    static float? CardsTop(Element hand, float xMin, float xMax)
    {
        float? top = null;
        foreach (var column in hand.Children)
        {
            if (!column.Alive || !column.ActiveSelf || column.Name != HandColumns.ColumnName) continue;
            foreach (var slot in column.Children)
            {
                if (!slot.Alive || !slot.ActiveSelf || slot.GetComponent<HandCard>() is { Occupied: false }) continue;
                var rect = slot.WorldRect;
                if (rect.XMax <= xMin || rect.XMin >= xMax) continue;
                top = MathF.Max(top ?? rect.YMax, rect.YMax);
            }
        }
        return top;
    }
}
