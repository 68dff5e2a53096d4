/*
 * Checks the flat list of draw items that a stage builds from its element tree. Each test arranges
 * boxes under one canvas, calls Draw, and inspects the order, kind, corners, UV and colour of the
 * items. Positions have y pointing up from the bottom-left, while v in the UV rectangles runs down
 * from the top of the picture, so the bottom of an image has the larger v. The list is a shared
 * field that every Draw call passes to the stage again.
 */
namespace Zaz.Engine.Tests;

public class DrawListTests
{
    readonly HeadlessStage stage = new();
    readonly Element canvas;
    readonly DrawList list = new();

    public DrawListTests() => canvas = stage.CreateCanvas();

    List<DrawItem> Draw()
    {
        // The same list is handed over on each build, so the returned items must be read before
        // the next Draw; a test that draws twice relies on old items being gone.
        stage.BuildDrawList(list);
        return list.Items;
    }

    static void Near(Rect expected, Rect actual)
    {
        // Compared to four decimals, since thirds and scaled sizes do not come out exact in
        // floats.
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Width, actual.Width, 4);
        Assert.Equal(expected.Height, actual.Height, 4);
    }

    [Fact]
    public void Parents_come_before_children_in_sibling_order_and_hidden_ones_are_left_out()
    {
        var a = Build.Box(canvas, "a", 0, 0, 10, 10);
        Build.Box(a, "a1", 0, 0, 5, 5);
        var hidden = Build.Box(a, "hidden", 0, 0, 5, 5);
        Build.Box(hidden, "under-hidden", 0, 0, 5, 5);
        hidden.SetActive(false);
        var b = Build.Box(canvas, "b", 20, 0, 10, 10);
        // Disabling the image drops b's own item but leaves the element active, so b1 is still
        // drawn. Hiding an element, as above, drops its whole subtree.
        b.GetComponent<Image>()!.Enabled = false;
        Build.Box(b, "b1", 20, 0, 10, 10);
        var order = Draw().Select(i => i.Corners.Bounds).ToList();
        Assert.Equal(3, order.Count);
        Near(new Rect(0, 0, 10, 10), order[0]);
        Near(new Rect(0, 0, 5, 5), order[1]);
        Near(new Rect(40, 0, 10, 10), order[2]); // b1 sits 20 inside b, which sits at 20
    }

    [Fact]
    public void Colour_is_graphic_colour_times_tint_times_every_group_alpha_above()
    {
        var outer = Build.Box(canvas, "outer", 0, 0, 10, 10, image: false);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Build.Box(outer, "inner", 0, 0, 10, 10, image: false);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = inner.AddComponent<Image>();
        image.Color = new Color(1, 0.5f, 1, 0.8f);
        image.Tint = new Color(0.5f, 1, 1, 1);
        var item = Assert.Single(Draw());
        // Red is 1 × 0.5 and green 0.5 × 1. Alpha is 0.8 × 1 × 0.5 × 0.5 = 0.2, as both nested
        // groups multiply in; the groups leave red, green and blue alone.
        Assert.Equal(new Color(0.5f, 0.5f, 1, 0.2f), item.Color);
        Assert.Null(item.Texture);
    }

    [Fact]
    public void An_atlas_part_is_drawn_as_a_picture_of_its_own_with_uv_inside_it()
    {
        // The renderer places the part apart from its neighbours, so its UV never reaches into the rest of the atlas.
        var atlas = Sprite.Solid("atlas", 200, 100, Color.White);
        var part = Sprite.FromAtlas("part", atlas, new RectInt(50, 25, 90, 60), new SpriteBorder(30, 20, 30, 20));
        var image = Build.Box(canvas, "p", 0, 0, 180, 120).GetComponent<Image>()!;
        image.Sprite = part;
        // The UV spans the whole part, not 50/200 to 140/200 of the atlas.
        Near(new Rect(0, 0, 1, 1), Assert.Single(Draw()).Uv);

        image.Type = ImageType.Sliced;
        var items = Draw();
        Assert.All(items, i => Assert.Same(part, i.Texture));
        // Borders of 30 in 90 and 20 in 60 are a third each way, measured against the part's size
        // and not the atlas's. The bottom-left cell therefore starts at v = 2/3.
        Near(new Rect(0, 2 / 3f, 1 / 3f, 1 / 3f), items[0].Uv);
        Near(new Rect(1 / 3f, 1 / 3f, 1 / 3f, 1 / 3f), items[4].Uv);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var sprite = Sprite.FromPixels("panel", 30, 30, new byte[30 * 30 * 4], new SpriteBorder(10, 10, 10, 10));
        var image = Build.Box(canvas, "panel", 0, 0, 100, 60).GetComponent<Image>()!;
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        var items = Draw();
        // Cells come row by row from the bottom left, three to a row, which makes index 0 the
        // bottom-left corner and index 4 the middle.
        Assert.Equal(9, items.Count);
        // Bottom-left corner cell: 10 × 10 on the canvas, the bottom-left third of the picture (v from the top).
        Near(new Rect(0, 0, 10, 10), items[0].Corners.Bounds);
        Near(new Rect(0, 2 / 3f, 1 / 3f, 1 / 3f), items[0].Uv);
        // The middle cell stretches to 80 × 40 and samples the middle third.
        Near(new Rect(10, 10, 80, 40), items[4].Corners.Bounds);
        Near(new Rect(1 / 3f, 1 / 3f, 1 / 3f, 1 / 3f), items[4].Uv);
    }

    [Fact]
    public void A_sliced_image_of_a_picture_without_borders_is_drawn_plain_and_keeps_its_aspect()
    {
        var image = Build.Box(canvas, "title", 0, 0, 100, 100).GetComponent<Image>()!;
        image.Sprite = Sprite.Solid("title", 200, 100, Color.White);
        image.Type = ImageType.Sliced;
        image.PreserveAspect = true;
        var item = Assert.Single(Draw());
        // The 200 × 100 picture is scaled by 0.5 to fit the width, giving 100 × 50, and the 50
        // units left over are split into 25 below and 25 above.
        Near(new Rect(0, 25, 100, 50), item.Corners.Bounds);
    }

    // Fill method, origin and amount → the drawn rectangle and its UV (picture 100 × 50 on a 100 × 50 element).
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 25, 50, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75, 0, 25, 50, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, 0, 0.4f, 0, 0, 100, 20, 0, 0.6f, 1, 0.4f)]
    [InlineData(FillMethod.Vertical, 1, 0.4f, 0, 30, 100, 20, 0, 0, 1, 0.4f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f, 0, 0, 50, 50, 0, 0, 0.5f, 1)]
    public void A_filled_image_draws_its_share(FillMethod method, int origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var image = Build.Box(canvas, "bar", 0, 0, 100, 50).GetComponent<Image>()!;
        image.Sprite = Sprite.Solid("bar", 100, 50, Color.White);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        // One item is expected for each case, the half-filled radial one included, whose share is
        // exactly the left half.
        var item = Assert.Single(Draw());
        Near(new Rect(x, y, w, h), item.Corners.Bounds);
        // The UV is cut along with the rectangle so the picture is cropped and not squeezed. A
        // vertical fill of 0.4 from the bottom is 20 units high and samples v from 0.6 to 1.
        Near(new Rect(u, v, uw, vh), item.Uv);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_preserve_aspect_centres_the_picture()
    {
        var empty = Build.Box(canvas, "empty", 0, 0, 100, 50).GetComponent<Image>()!;
        empty.Sprite = Sprite.Solid("s", 10, 10, Color.White);
        empty.Type = ImageType.Filled;
        // Zero must yield no item at all, so the single item found below belongs to the second
        // image.
        empty.FillAmount = 0;
        var kept = Build.Box(canvas, "kept", 0, 0, 100, 50).GetComponent<Image>()!;
        kept.Sprite = Sprite.Solid("square", 10, 10, Color.White);
        kept.PreserveAspect = true;
        var item = Assert.Single(Draw());
        // A square picture in 100 × 50 is limited by the height to 50 × 50, leaving 25 on either
        // side.
        Near(new Rect(25, 0, 50, 50), item.Corners.Bounds);
    }

    [Fact]
    public void Mask_children_sit_between_a_push_and_a_pop_of_the_mask_rectangle()
    {
        var viewport = Build.Box(canvas, "viewport", 10, 10, 100, 100);
        // Turns off the viewport's own image, so no quad for it appears in the list; the mask
        // still clips.
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        Build.Box(viewport, "content", 0, 0, 100, 300);
        Build.Box(canvas, "after", 0, 0, 5, 5);
        var kinds = Draw().Select(i => i.Kind).ToArray();
        // The last quad is the sibling "after". It has to follow the pop, or it would be clipped
        // to the viewport too.
        Assert.Equal(new[] { DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip, DrawKind.Quad }, kinds);
        Near(new Rect(10, 10, 100, 100), list.Items[0].Corners.Bounds);
    }

    [Fact]
    public void A_text_item_carries_its_component_and_rectangle_and_empty_texts_are_skipped()
    {
        var label = Build.Box(canvas, "label", 0, 0, 200, 30, image: false);
        var text = label.AddComponent<Text>();
        text.Content = "<color=#FF0000>红</color>中";
        text.Color = Color.Black;
        // This text has no content set and must add no item, which the Single below relies on.
        Build.Box(canvas, "blank", 0, 0, 10, 10, image: false).AddComponent<Text>();
        var item = Assert.Single(Draw());
        Assert.Equal(DrawKind.Text, item.Kind);
        Assert.Same(text, item.Text);
        // The item carries the component's base colour; the red from the tag is not resolved here.
        Assert.Equal(Color.Black, item.Color);
        Near(new Rect(0, 0, 200, 30), item.Corners.Bounds);
    }

    [Fact]
    public void Rotated_and_scaled_elements_give_transformed_corners()
    {
        var e = Build.Box(canvas, "turned", 100, 100, 20, 10);
        // The width of 20 doubles to 40 and the quarter turn is anticlockwise, so the offset (40,
        // 0) becomes (0, 40).
        e.LocalRotation = 90;
        e.LocalScale = new Vector2(2, 2);
        var q = Assert.Single(Draw()).Corners;
        // Pivot at the bottom-left: the bottom-right corner swings up to (100, 140).
        Assert.Equal(100, q.BottomRight.X, 3);
        Assert.Equal(140, q.BottomRight.Y, 3);
    }
}
