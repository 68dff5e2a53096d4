/*
 * Guards against stale cached layout, hit-test and text results. The main test measures a tree,
 * changes something above the measured leaf, and compares the result with a fresh tree that got
 * the same change before anything was read. The others use hand-calculated numbers for fitted
 * text, rows and elements cut from the tree, and the last one checks path lookups.
 */
namespace Zaz.Engine.Tests;

/// <summary>
/// Sizes, matrices, text widths and layout lists are kept from frame to frame, and lookups run without making
/// garbage; whatever changes above or inside an element must still show in what it reports, draws, finds and takes
/// the pointer for.
/// </summary>
public class SteadyFrameTests
{
    /// <summary>A panel holding a box holding a stretched leaf with an image.</summary>
    sealed class Tree
    {
        public readonly HeadlessStage Stage = new();
        public readonly Element Canvas, Panel, Box, Leaf, Other;

        public Tree()
        {
            Canvas = Stage.CreateCanvas();
            Panel = Build.Box(Canvas, "panel", 100, 50, 400, 300, image: false);
            Other = Build.Box(Canvas, "other", 600, 300, 200, 200, image: false);
            Box = Build.Box(Panel, "box", 20, 30, 200, 100, image: false);
            // The box now spans half the panel on both axes, and its SizeDelta of 200 by 100 is
            // added: 0.5 * 400 + 200 = 400 wide and 0.5 * 300 + 100 = 250 high. The leaf, inset by
            // 5 on each side, is 390 by 240.
            Box.SetAnchors(new Vector2(0.1f, 0.2f), new Vector2(0.6f, 0.7f));
            Leaf = new Element("leaf", Box);
            Leaf.Stretch(5, 5, 5, 5);
            Leaf.AddComponent<Image>();
        }

        /// <summary>Reads everything that is kept, so a stale copy would show.</summary>
        public (Vector2 Size, Quad Corners, Element? Hit) Read()
        {
            var corners = Leaf.WorldCorners;
            // The midpoint of two opposite corners stays the centre under rotation and scaling, so
            // the hit test aims at the leaf after any of the changes.
            var centre = (corners.BottomLeft + corners.TopRight) / 2;
            return (Leaf.Size, corners, Stage.RaycastTop(centre));
        }
    }

    public static TheoryData<string> Changes => ["panel size", "panel position", "panel scale", "panel rotation", "box anchors", "box pivot", "moved under another parent", "panel size set back and forth"];

    static void Change(Tree t, string change)
    {
        // The names must match those in Changes, as an unknown one would change nothing in either
        // tree and still pass.
        switch (change)
        {
            case "panel size": t.Panel.SizeDelta = new Vector2(500, 200); break;
            case "panel position": t.Panel.AnchoredPosition = new Vector2(140, 20); break;
            case "panel scale": t.Panel.LocalScale = new Vector2(1.5f, 0.5f); break;
            case "panel rotation": t.Panel.LocalRotation = 30; break;
            case "box anchors": t.Box.SetAnchors(new Vector2(0.3f, 0.1f), new Vector2(0.9f, 0.5f)); break;
            case "box pivot": t.Box.Pivot = new Vector2(1, 1); break;
            case "moved under another parent": t.Box.SetParent(t.Other); break;
            case "panel size set back and forth":
                // Assigning the value it already has, before and after a real change, must not
                // hide that change. The panel ends at 250 by 450.
                t.Panel.SizeDelta = t.Panel.SizeDelta;
                t.Panel.SizeDelta = new Vector2(250, 450);
                t.Panel.SizeDelta = t.Panel.SizeDelta;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_an_element_reaches_its_size_corners_and_hit_test(string change)
    {
        var used = new Tree();
        // Reading and stepping first fills whatever is kept between frames. Without this the used
        // tree would have nothing stale to show.
        used.Read();
        used.Stage.Step();
        Change(used, change);

        // The same change on a tree that never measured anything: nothing kept can be stale there.
        var fresh = new Tree();
        Change(fresh, change);

        var (size, corners, hit) = used.Read();
        var expected = fresh.Read();
        Assert.Equal(expected.Size, size);
        Assert.Equal(expected.Corners, corners);
        Assert.Same(used.Leaf, hit);
        Assert.Same(fresh.Leaf, expected.Hit);
        var list = new DrawList();
        used.Stage.BuildDrawList(list);
        // The leaf carries the only image in the tree, so exactly one item is drawn and its
        // corners can be compared directly.
        Assert.Equal(expected.Corners, Assert.Single(list.Items).Corners);
    }

    [Fact]
    public void A_destroyed_stretched_element_measures_against_the_canvas_once_out_of_the_tree()
    {
        var t = new Tree();
        Assert.Equal(new Vector2(390, 240), t.Leaf.Size);
        t.Box.Destroy();
        t.Stage.Step();

        Assert.Null(t.Box.Parent);
        // Without a parent the box measures against the 960 by 540 canvas: 0.5 * 960 + 200 = 680
        // and 0.5 * 540 + 100 = 370. The leaf is still its child and stays 10 smaller each way.
        Assert.Equal(new Vector2(680, 370), t.Box.Size);
        Assert.Equal(new Vector2(670, 360), t.Leaf.Size);
    }

    /// <summary>
    /// A Latin letter is half the font size wide, a Chinese character the full size. With rich text
    /// off the tags are counted too: 11 + 2 + 8 = 21 characters at 10 each.
    /// </summary>
    [Theory]
    [InlineData("abcd中文", 20, true, 4 * 10 + 2 * 20)]
    [InlineData("<color=red>ab</color>", 30, true, 2 * 15)]
    [InlineData("<color=red>ab</color>", 20, false, 21 * 10)]
    public void A_fitted_text_follows_its_content_size_and_markup(string content, int size, bool rich, float width)
    {
        var stage = new HeadlessStage();
        var label = Build.Box(stage.CreateCanvas(), "label", 0, 0, 10, 10, image: false);
        var text = label.AddComponent<Text>();
        text.Content = "<color=red>ab</color>";
        text.FontSize = 20;
        label.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        stage.Step();
        Assert.Equal(20, label.Width, 3);

        // Compared with the state measured above, each row changes just one of content, size and
        // markup, so a change that fails to trigger a new measurement can be pinned to its
        // property.
        text.Content = content;
        text.FontSize = size;
        text.RichText = rich;
        stage.Step();

        Assert.Equal(width, label.Width, 3);
    }

    [Fact]
    public void A_row_places_again_when_its_children_change_between_frames()
    {
        var stage = new HeadlessStage();
        var row = Build.Box(stage.CreateCanvas(), "row", 0, 0, 300, 50, image: false);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        var a = Build.Box(row, "a", 0, 0, 40, 20);
        var b = Build.Box(row, "b", 0, 0, 60, 20);
        var c = Build.Box(row, "c", 0, 0, 80, 20);
        stage.Step();
        // The group overrides the boxes' own x of 0: b starts at 40 + 10 = 50 and c at 50 + 60 +
        // 10 = 120.
        Assert.Equal([0f, 50f, 120f], new[] { a, b, c }.Select(e => e.WorldRect.X));

        b.SetActive(false);
        stage.Step();
        // A hidden child takes up neither width nor spacing, so c moves to where b was.
        Assert.Equal(50, c.WorldRect.X, 3);

        b.SetActive(true);
        c.SetAsFirstSibling();
        stage.Step();
        // With c in front, a starts at 80 + 10 = 90 and b at 90 + 40 + 10 = 140.
        Assert.Equal([90f, 140f, 0f], new[] { a, b, c }.Select(e => e.WorldRect.X));
        Assert.Equal(40 + 60 + 80 + 20, group.PreferredWidth, 3);
    }

    /// <summary>
    /// An empty path gives the element itself. "panel/leaf" fails because a segment only matches
    /// direct children, and "pane" because names must match in full.
    /// </summary>
    [Theory]
    [InlineData("panel/box/leaf", "leaf")]
    [InlineData("/panel//box/", "box")]
    [InlineData("", "Canvas")]
    [InlineData("panel/leaf", null)]
    [InlineData("pane", null)]
    public void Paths_are_followed_segment_by_segment_skipping_empty_ones(string path, string? found)
    {
        var t = new Tree();
        Assert.Equal(found, t.Canvas.Find(path)?.Name);
        // The cast binds the call to Find as declared on Stage, which gives null for a missing
        // path. The first segment names the root and must match in full too, so "Canva" finds
        // nothing.
        Assert.Equal(found, ((Stage)t.Stage).Find("Canvas/" + path)?.Name);
        Assert.Null(((Stage)t.Stage).Find("Canva/" + path));
    }
}
