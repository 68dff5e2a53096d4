/*
 * Checks how layout groups, grids and size fitters place and size their children. A test builds a
 * container under the canvas, adds children through Child, and runs one Step, since the rectangles
 * are arranged during a frame. Results are read with FromTopLeft, which turns y-up world
 * rectangles into offsets measured down from the container's top-left corner. Groups that control
 * a child's size take it from preferred sizes; otherwise the child's own size stands.
 */
namespace Zaz.Engine.Tests;

public class LayoutTests
{
    readonly HeadlessStage stage = new();
    readonly Element canvas;

    public LayoutTests() => canvas = stage.CreateCanvas();

    static Element Child(Element parent, string name, float w, float h, float preferredW = -1, float preferredH = -1)
    {
        var e = Build.Box(parent, name, 0, 0, w, h, image: false);
        // A negative value means no preference. With neither given, no LayoutElement is added, so
        // callers that fetch one afterwards must pass a preferred size.
        if (preferredW >= 0 || preferredH >= 0)
        {
            var le = e.AddComponent<LayoutElement>();
            le.PreferredWidth = preferredW;
            le.PreferredHeight = preferredH;
        }
        return e;
    }

    /// <summary>The child's rectangle relative to the group's top-left corner, y down.</summary>
    static (float X, float Y, float W, float H) FromTopLeft(Element group, Element child)
    {
        var g = group.WorldRect;
        var c = child.WorldRect;
        // World y grows upwards, so the distance from the top is the difference between the two
        // top edges.
        return (c.X - g.X, g.YMax - c.YMax, c.Width, c.Height);
    }

    // Alignment of a row with room to spare: where the first child lands.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 5, 5)]
    [InlineData(TextAnchor.MiddleCenter, 5 + (190 - 70) / 2f, 5 + (90 - 20) / 2f)]
    [InlineData(TextAnchor.LowerRight, 5 + 190 - 70, 5 + 90 - 20)]
    public void A_row_places_children_in_order_with_spacing_padding_and_alignment(TextAnchor alignment, float x, float y)
    {
        var row = Build.Box(canvas, "row", 0, 0, 200, 100, image: false);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        // Padding of 5 leaves 190 × 90 inside the 200 × 100 row, and the two children with their
        // gap take 30 + 10 + 30 = 70. Centred, the first one lands at (65, 40).
        group.Padding = new Padding(5);
        group.ChildAlignment = alignment;
        var a = Child(row, "a", 30, 20);
        var b = Child(row, "b", 30, 20);
        stage.Step();
        var pa = FromTopLeft(row, a);
        var pb = FromTopLeft(row, b);
        Assert.Equal(x, pa.X, 3);
        Assert.Equal(y, pa.Y, 3);
        // The second child follows after the first one's width of 30 and the spacing of 10,
        // whatever the alignment.
        Assert.Equal(x + 40, pb.X, 3);
        Assert.Equal((30f, 20f), (pa.W, pa.H));
    }

    [Fact]
    public void A_controlling_column_sizes_children_to_their_preferred_height_and_the_full_width()
    {
        var column = Build.Box(canvas, "column", 0, 0, 100, 300, image: false);
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        var a = Child(column, "a", 5, 5, preferredH: 40);
        var skipped = Child(column, "skipped", 5, 5, preferredH: 40);
        // Relies on Child having added a LayoutElement, which it does because a preferred height
        // was passed.
        skipped.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var hidden = Child(column, "hidden", 5, 5, preferredH: 40);
        hidden.SetActive(false);
        var b = Child(column, "b", 5, 5, preferredH: 60);
        stage.Step();
        Assert.Equal((0f, 0f, 100f, 40f), FromTopLeft(column, a));
        // b starts at 40, directly under a, so neither the ignored nor the hidden child takes up
        // room.
        Assert.Equal((0f, 40f, 100f, 60f), FromTopLeft(column, b));
        Assert.Equal(new Vector2(5, 5), skipped.Size);
        // 40 + 60 from the two children that take part; counting the others would give up to 180.
        Assert.Equal(100, group.PreferredHeight);
    }

    [Fact]
    public void Force_expand_shares_spare_room_and_flexible_children_take_it()
    {
        var row = Build.Box(canvas, "row", 0, 0, 300, 50, image: false);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        var fixedOne = Child(row, "fixed", 0, 50, preferredW: 100);
        var flexible = Child(row, "flexible", 0, 50, preferredW: 50);
        flexible.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        stage.Step();
        Assert.Equal(100, fixedOne.Width, 3);
        // The preferred widths use 150 of the 300 units. The spare 150 goes entirely to the child
        // with a flexible width, 50 + 150 = 200, and the fixed one keeps 100.
        Assert.Equal(200, flexible.Width, 3);
        Assert.Equal(100, FromTopLeft(row, flexible).X, 3);
    }

    [Fact]
    public void A_fitter_sizes_scroll_content_to_its_column_and_texts_report_their_width()
    {
        var content = Build.Box(canvas, "content", 0, 0, 200, 10, image: false);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 5;
        // The last two values are the vertical padding, 10 at each end of the column.
        group.Padding = new Padding(0, 0, 10, 10);
        // The fitter takes its height from the group on the same element, so the starting height
        // of 10 is overwritten with 155.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Child(content, "line" + i, 200, 30);
        var label = Build.Box(canvas, "label", 0, 0, 10, 10, image: false);
        label.AddComponent<Text>().Content = "abcd中";
        label.GetComponent<Text>()!.FontSize = 20;
        var fitter = label.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        stage.Step();
        Assert.Equal(10 + 4 * 30 + 3 * 5 + 10, content.Height, 3);
        Assert.Equal(2 * 20 + 20, label.Width, 3); // four ASCII at half the size, one CJK at the full size
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 230, 3)]   // 7 cells in 3 columns: 3 rows
    [InlineData(GridConstraint.FixedRowCount, 2, 300, 2)]      // 7 cells in 2 rows: 4 columns
    [InlineData(GridConstraint.Flexible, 0, 230, 3)]           // 230 wide fits 3 columns of 70 + 10
    public void A_grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, float width, int rows)
    {
        var grid = Build.Box(canvas, "grid", 0, 0, width, 400, image: false);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(70, 40);
        g.Spacing = new Vector2(10, 5);
        g.Constraint = constraint;
        // The flexible case passes 0 and leaves the count unset, as the columns then follow from
        // the width.
        if (count > 0) g.ConstraintCount = count;
        var cells = Enumerable.Range(0, 7).Select(i => Child(grid, "c" + i, 1, 1)).ToList();
        stage.Step();
        // Rounds up: 7 cells in 3 rows give 3 columns, in 2 rows 4 columns.
        int columns = (7 + rows - 1) / rows;
        // The cell size replaces the children's own 1 × 1.
        Assert.Equal((0f, 0f, 70f, 40f), FromTopLeft(grid, cells[0]));
        Assert.Equal((80f, 0f, 70f, 40f), FromTopLeft(grid, cells[1]));
        var last = FromTopLeft(grid, cells[6]);
        Assert.Equal(6 % columns * 80, last.X, 3);
        // The column step is 70 + 10 = 80 and the row step 40 + 5 = 45. The seventh cell lands at
        // (0, 90) with 3 columns and at (160, 45) with 4.
        Assert.Equal(6 / columns * 45, last.Y, 3);
        Assert.Equal(rows * 40 + (rows - 1) * 5, g.PreferredHeight, 3);
    }

    /// <summary>Cells of 70 × 40 spaced 10 and 5, three to a row, aligned to the lower right.</summary>
    (Element Grid, GridLayoutGroup Layout) LowerRightGrid(float width, float height)
    {
        var grid = Build.Box(canvas, "grid", 0, 0, width, height, image: false);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(70, 40);
        g.Spacing = new Vector2(10, 5);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        g.ChildAlignment = TextAnchor.LowerRight;
        return (grid, g);
    }

    [Fact]
    public void A_grid_filled_from_the_lower_right_keeps_its_first_cell_in_that_corner()
    {
        var (grid, g) = LowerRightGrid(400, 400);
        g.FillFromLowerRight = true;
        var cells = Enumerable.Range(0, 4).Select(i => Child(grid, "c" + i, 1, 1)).ToList();
        stage.Step();

        // Three along the bottom from the right, the fourth above the first.
        Assert.Equal((330f, 360f, 70f, 40f), FromTopLeft(grid, cells[0]));
        Assert.Equal((250f, 360f, 70f, 40f), FromTopLeft(grid, cells[1]));
        Assert.Equal((170f, 360f, 70f, 40f), FromTopLeft(grid, cells[2]));
        Assert.Equal((330f, 315f, 70f, 40f), FromTopLeft(grid, cells[3]));
    }

    [Theory]
    [InlineData(6, new float[] { 0, 45 })]          // two rows fit the 100 units: as spaced
    [InlineData(12, new float[] { 0, 20, 40, 60 })] // four rows of 40 in 100: they overlap evenly, the last at the bottom
    public void A_grid_that_overlaps_its_rows_stays_inside_its_rectangle(int count, float[] rowTops)
    {
        var (grid, g) = LowerRightGrid(240, 100);
        // Four rows need 4 × 40 + 3 × 5 = 175 of the 100 units, so the row step shrinks to (100 −
        // 40) / 3 = 20. Two rows need 85 and keep their step of 45.
        g.OverlapRowsToFit = true;
        var cells = Enumerable.Range(0, count).Select(i => Child(grid, "c" + i, 1, 1)).ToList();
        stage.Step();

        // Takes the first cell of each row of three and measures from the first row, which removes
        // the shift caused by the lower alignment.
        Assert.Equal(rowTops, cells.Where((_, i) => i % 3 == 0).Select(c => FromTopLeft(grid, c).Y - FromTopLeft(grid, cells[0]).Y));
        // A row 40 high stays inside the 100 units as long as its top is between 0 and 60.
        Assert.All(cells, c => Assert.InRange(FromTopLeft(grid, c).Y, 0, 60));
    }

    [Fact]
    public void Nested_groups_use_the_inner_groups_preferred_size()
    {
        var outer = Build.Box(canvas, "outer", 0, 0, 500, 100, image: false);
        var og = outer.AddComponent<HorizontalLayoutGroup>();
        og.ChildControlWidth = true;
        og.Spacing = 10;
        // No preferred size is passed, so the outer group has to ask the inner group for its
        // width, 30 + 45 = 75, and the starting width of 1 is ignored.
        var inner = Child(outer, "inner", 1, 100);
        var ig = inner.AddComponent<HorizontalLayoutGroup>();
        ig.ChildControlWidth = true;
        Child(inner, "x", 0, 10, preferredW: 30);
        Child(inner, "y", 0, 10, preferredW: 45);
        var after = Child(outer, "after", 0, 10, preferredW: 20);
        stage.Step();
        Assert.Equal(75, inner.Width, 3);
        // The inner width of 75 plus the spacing of 10. A single Step is enough, so inner sizes
        // must be known before the outer group places its children.
        Assert.Equal(85, FromTopLeft(outer, after).X, 3);
    }
}
