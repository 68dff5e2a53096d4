/*
 * Lays out an element's children in a row or column and reports how much room they need.
 * LayoutGroup picks the children that take part and leaves placing to its subclasses;
 * HorizontalOrVerticalLayoutGroup does the work for both directions, with axis 0 for width and 1
 * for height, and its two subclasses only name the main axis. ApplyLayout measures the children,
 * shares out spare room or shrinks them along the main axis, sizes them across it, then places
 * them. The size properties measure through Total and place nothing.
 */
namespace Zaz.Engine;

/// <summary>Insets of a layout group, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Places the shown children of its element; also tells a parent layout how much room they need.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutController, ILayoutSource
{
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public abstract void ApplyLayout();

    List<Element> placed = new();

    /// <summary>The children this group places, in order. The list is reused: it holds until the next call.</summary>
    protected List<Element> Children()
    {
        placed.Clear();
        foreach (var c in Element.Children)
            if (LayoutUtility.TakesPart(c)) placed.Add(c);
        return placed;
    }

    /// <summary>How many children this group places.</summary>
    protected int CountChildren()
    {
        int count = 0;
        foreach (var c in Element.Children)
            if (LayoutUtility.TakesPart(c)) count++;
        return count;
    }

    public abstract float MinWidth { get; }
    public abstract float MinHeight { get; }
    public abstract float PreferredWidth { get; }
    public abstract float PreferredHeight { get; }
    public virtual float FlexibleWidth => -1;
    public virtual float FlexibleHeight => -1;
}

/// <summary>A row (horizontal) or column (vertical) of the children, in sibling order.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>The group sets the children's widths (else it only moves them).</summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }

    /// <summary>Spare room is shared out among the children along that axis.</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    protected abstract int MainAxis { get; }

    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    float PaddingAlong(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;
    /// <summary>
    /// The share of leftover room that goes before the children. The vertical share is flipped
    /// because positions here are counted from the top padding downwards.
    /// </summary>
    float Alignment(int axis) => axis == 0 ? ChildAlignment.Horizontal() : 1 - ChildAlignment.Vertical();

    float ChildSize(Element child, int axis, bool preferred) =>
        Controls(axis) ? (preferred ? LayoutUtility.GetPreferredSize(child, axis) : LayoutUtility.GetMinSize(child, axis))
            : (axis == 0 ? child.Width : child.Height);

    /// <summary>
    /// Sums child sizes and gaps along the main axis but takes the largest child across it.
    /// Children 50 and 30 wide, with spacing 10 and padding 5 on each side, need 100 in a row and
    /// 60 in a column; with no children only the padding is left.
    /// </summary>
    float Total(int axis, bool preferred)
    {
        float total = 0;
        int count = 0;
        foreach (var c in Element.Children)
        {
            if (!LayoutUtility.TakesPart(c)) continue;
            count++;
            total = axis == MainAxis ? total + ChildSize(c, axis, preferred) : MathF.Max(total, ChildSize(c, axis, preferred));
        }
        if (axis == MainAxis && count > 1) total += Spacing * (count - 1);
        return total + PaddingAlong(axis);
    }

    // Per-child working sizes, kept from frame to frame.
    float[] mainSizes = [], crossSizes = [], flex = [], slots = [], mins = [];

    /// <summary>
    /// Grows to at least double, so a steady child count allocates nothing. The array can be longer
    /// than count and hold old values, so callers must write each entry before reading it and stop
    /// at the child count.
    /// </summary>
    static float[] Scratch(ref float[] array, int count)
    {
        if (array.Length < count) array = new float[Math.Max(count, array.Length * 2)];
        return array;
    }

    public override float MinWidth => Total(0, false);
    public override float MinHeight => Total(1, false);
    public override float PreferredWidth => Total(0, true);
    public override float PreferredHeight => Total(1, true);

    public override void ApplyLayout()
    {
        var children = Children();
        if (children.Count == 0) return;
        int main = MainAxis, cross = 1 - main;
        var size = Element.Size;
        float innerMain = (main == 0 ? size.X : size.Y) - PaddingAlong(main);
        float innerCross = (cross == 0 ? size.X : size.Y) - PaddingAlong(cross);

        // Along the main axis: preferred sizes, then spare room to flexible children (or to all, when expanding).
        var mainSizes = Scratch(ref this.mainSizes, children.Count);
        var crossSizes = Scratch(ref this.crossSizes, children.Count);
        var flex = Scratch(ref this.flex, children.Count);
        float used = Spacing * (children.Count - 1);
        float flexTotal = 0;
        for (int i = 0; i < children.Count; i++)
        {
            mainSizes[i] = ChildSize(children[i], main, true);
            used += mainSizes[i];
            // The outer maximum turns a flexible size of -1, meaning no opinion, into 0, so it
            // can't lower flexTotal.
            flex[i] = MathF.Max(Expands(main) ? 1 : 0, Controls(main) ? LayoutUtility.GetFlexibleSize(children[i], main) : 0);
            flexTotal += flex[i];
        }
        float spare = innerMain - used;
        // A slot is the room reserved for a child. With 300 inside, children of 50 and 100,
        // spacing 10 and equal flex, spare is 140 and the slots become 120 and 170; the children
        // grow with them only if the group controls the main axis.
        var slots = Scratch(ref this.slots, children.Count);
        Array.Copy(mainSizes, slots, children.Count);
        if (spare > 0 && flexTotal > 0)
            for (int i = 0; i < children.Count; i++)
            {
                float extra = spare * flex[i] / flexTotal;
                slots[i] += extra;
                if (Controls(main)) mainSizes[i] += extra;
            }
        else if (spare < 0 && Controls(main))
        {
            // Too little room: shrink towards the minimum sizes.
            float shrinkable = 0;
            var mins = Scratch(ref this.mins, children.Count);
            for (int i = 0; i < children.Count; i++)
            {
                mins[i] = LayoutUtility.GetMinSize(children[i], main);
                shrinkable += MathF.Max(0, mainSizes[i] - mins[i]);
            }
            // Each child gives up room in proportion to what it has above its minimum. With 100
            // inside, no spacing, preferred sizes 80 and 60 and minimums 20 and 40, spare is -40
            // and shrinkable 80, so shares of 0.75 and 0.25 leave 50 and 50. If even the minimums
            // don't fit, the children stop there and overflow.
            if (shrinkable > 0)
                for (int i = 0; i < children.Count; i++)
                {
                    float share = MathF.Max(0, mainSizes[i] - mins[i]) / shrinkable;
                    mainSizes[i] = MathF.Max(mins[i], mainSizes[i] + spare * share);
                    slots[i] = mainSizes[i];
                }
        }

        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (Controls(cross))
            {
                float preferred = LayoutUtility.GetPreferredSize(c, cross);
                float min = LayoutUtility.GetMinSize(c, cross);
                bool stretch = Expands(cross) || LayoutUtility.GetFlexibleSize(c, cross) > 0;
                // The minimum wins over the inner room, so a child may stick out across the axis;
                // a preferred size alone is cut to fit.
                crossSizes[i] = MathF.Max(min, stretch ? innerCross : MathF.Min(innerCross, preferred));
            }
            else
            {
                crossSizes[i] = cross == 0 ? c.Width : c.Height;
            }
        }

        float content = Spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++) content += slots[i];
        // Clamped at 0, so children that don't fit start at the padding and run over the far end.
        float pos = (main == 0 ? Padding.Left : Padding.Top) + MathF.Max(0, innerMain - content) * Alignment(main);
        for (int i = 0; i < children.Count; i++)
        {
            // Nonzero only where a slot grew but its child did not; alignment then places the
            // child within its slot.
            float inSlot = (slots[i] - mainSizes[i]) * Alignment(main);
            float crossPos = (cross == 0 ? Padding.Left : Padding.Top) + (innerCross - crossSizes[i]) * Alignment(cross);
            float m = pos + inSlot;
            if (main == 0) LayoutUtility.Place(children[i], m, crossPos, mainSizes[i], crossSizes[i]);
            else LayoutUtility.Place(children[i], crossPos, m, crossSizes[i], mainSizes[i]);
            pos += slots[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
