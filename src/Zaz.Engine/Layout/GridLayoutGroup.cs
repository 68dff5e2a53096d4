namespace Zaz.Engine;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Cells of one size, filled row by row from the top-left (or, when asked, from the lower right, right to left).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    /// <summary>
    /// The first cell at the lower right, the next ones leftwards, then the row above: a grid that grows away
    /// from what stands at its lower right corner.
    /// </summary>
    public bool FillFromLowerRight { get; set; }

    /// <summary>
    /// When the rows would be taller than the element, they overlap evenly instead, each later row over the one
    /// before, so the grid never leaves its rectangle (a pile that keeps growing).
    /// </summary>
    public bool OverlapRowsToFit { get; set; }

    (int Columns, int Rows) Shape(int count, float width)
    {
        if (count == 0) return (0, 0);
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Min(constraintCount, count);
                break;
            case GridConstraint.FixedRowCount:
                columns = (count + constraintCount - 1) / constraintCount;
                break;
            default:
                float inner = width - Padding.Horizontal + Spacing.X;
                columns = Math.Clamp((int)MathF.Floor((inner + 0.001f) / (CellSize.X + Spacing.X)), 1, count);
                break;
        }
        return (columns, (count + columns - 1) / columns);
    }

    float WidthFor(int columns) => Padding.Horizontal + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;
    float HeightFor(int rows) => Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;

    public override float MinWidth => Constraint == GridConstraint.Flexible ? WidthFor(1) : PreferredWidth;
    public override float MinHeight => PreferredHeight;

    public override float PreferredWidth
    {
        get
        {
            int count = CountChildren();
            return Constraint == GridConstraint.Flexible
                ? WidthFor((int)MathF.Ceiling(MathF.Sqrt(count)))
                : WidthFor(Shape(count, 0).Columns);
        }
    }

    public override float PreferredHeight => HeightFor(Shape(CountChildren(), Element.Width).Rows);

    public override void ApplyLayout()
    {
        var children = Children();
        var (columns, rows) = Shape(children.Count, Element.Width);
        if (columns == 0) return;
        var size = Element.Size;
        float contentW = WidthFor(columns) - Padding.Horizontal;
        float contentH = HeightFor(rows) - Padding.Vertical;
        float rowStep = CellSize.Y + Spacing.Y;
        float room = size.Y - Padding.Vertical;
        if (OverlapRowsToFit && rows > 1 && contentH > room)
        {
            rowStep = MathF.Max(0, room - CellSize.Y) / (rows - 1);
            contentH = room;
        }
        float x0 = Padding.Left + MathF.Max(0, size.X - Padding.Horizontal - contentW) * ChildAlignment.Horizontal();
        float y0 = Padding.Top + MathF.Max(0, size.Y - Padding.Vertical - contentH) * (1 - ChildAlignment.Vertical());
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % columns, row = i / columns;
            if (FillFromLowerRight) (col, row) = (columns - 1 - col, rows - 1 - row);
            LayoutUtility.Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * rowStep, CellSize.X, CellSize.Y);
        }
    }
}
