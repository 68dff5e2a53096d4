using System.Numerics;
using Zaz.Engine;
using Zaz.Engine.Desktop;

namespace Zaz.Engine.Desktop.Tests;

public sealed class TextDrawingTests : IClassFixture<TextDrawingTests.Font>
{
    public sealed class Font : IDisposable
    {
        public SkiaText Text { get; } = new(AssetFolder.FontPath(AssetFolder.Find()));
        public void Dispose() => Text.Dispose();
    }

    private readonly SkiaText _text;

    public TextDrawingTests(Font font) => _text = font.Text;

    private static IReadOnlyList<IReadOnlyList<ColouredRun>> OneLine(params ColouredRun[] runs) => [runs];

    /// <summary>Columns holding any ink with at least this alpha.</summary>
    private static (int First, int Last) InkColumns(byte[] rgba, int width, int height)
    {
        int first = -1, last = -1;
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                if (rgba[(y * width + x) * 4 + 3] > 40)
                {
                    if (first < 0) first = x;
                    last = x;
                    break;
                }
        return (first, last);
    }

    [Fact]
    public void Fallback_faces_of_rare_characters_are_remembered_within_a_bound_and_measure_the_same_after_it()
    {
        // Characters from other players' chat the shipped font lacks (syllabics, Ethiopic, Cherokee, Runic):
        // more than the bound, each looked up once.
        var rare = Enumerable.Range(0x1400, 640).Concat(Enumerable.Range(0x1200, 380)).Concat(Enumerable.Range(0x13A0, 85))
            .Concat(Enumerable.Range(0x16A0, 80)).Select(c => char.ConvertFromUtf32(c)).ToList();
        var measurer = new SkiaText(AssetFolder.FontPath(AssetFolder.Find()));
        using (measurer)
        {
            var first = measurer.MeasureWidth(rare[0], 24);
            int most = 0;
            foreach (var c in rare)
            {
                measurer.MeasureWidth(c, 24);
                most = Math.Max(most, measurer.FallbackCount);
            }
            // It filled up (the characters are not in the shipped font) and never went past the bound.
            Assert.Equal(SkiaText.MaxFallbacks, most);
            Assert.Equal(first, measurer.MeasureWidth(rare[0], 24));
        }
    }

    [Fact]
    public void Shipped_font_draws_chinese_and_a_character_it_lacks_still_takes_room()
    {
        Assert.True(_text.HasShippedFont);
        var measurer = new SkiaTextMeasurer(_text);
        foreach (var word in new[] { "胡", "碰", "吃", "偎", "飘", "扎扎", "积分: ", "未连接", "累计积分" })
            Assert.True(measurer.MeasureWidth(word, 20) >= 5 * word.Trim().Length, $"'{word}' has no width");
        // An emoji in a nickname: drawn by a system font when one has it, else as the missing-glyph box.
        Assert.True(measurer.MeasureWidth("😀", 20) > 0);
        Assert.Equal(0, measurer.MeasureWidth("", 20));
    }

    [Fact]
    public void Layout_widths_scale_with_the_size_so_lines_laid_out_in_canvas_units_fit_the_pixels()
    {
        var measurer = new SkiaTextMeasurer(_text);
        const string line = "扎扎 zaz 胡牌 ×3 累计积分: 120";
        foreach (float scale in new[] { 0.75f, 1.333f, 2f, 3.5f })
        {
            float canvas = measurer.MeasureWidth(line, 18), pixels = measurer.MeasureWidth(line, 18 * scale);
            Assert.InRange(pixels, canvas * scale - 1, canvas * scale + 1);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Rasterised_ink_sits_where_the_alignment_says_and_spans_the_measured_width(float alignX)
    {
        const int width = 400, height = 40;
        const float size = 24;
        var lines = OneLine(new ColouredRun("扎扎胡牌", 255, 255, 255, 255));
        var pixels = _text.Rasterise(lines, size, width, height, alignX, 0.5f);

        float measured = _text.LineWidth(lines[0], size);
        var (first, last) = InkColumns(pixels, width, height);
        float expectedLeft = (width - measured) * alignX;
        Assert.InRange(first, expectedLeft - 1, expectedLeft + 4);
        Assert.InRange(last, expectedLeft + measured - 6, expectedLeft + measured + 1);
    }

    [Fact]
    public void Coloured_runs_keep_their_colours_and_premultiplied_output_has_no_brighter_than_alpha_pixels()
    {
        var lines = OneLine(new ColouredRun("胡", 255, 0, 0, 255), new ColouredRun("碰", 0, 0, 255, 255));
        var straight = _text.Rasterise(lines, 32, 80, 40, 0, 0.5f);
        var pre = _text.Rasterise(lines, 32, _text.LineHeight(32), 80, 40, 0, 0.5f, premultiplied: true);

        bool red = false, blue = false;
        for (int i = 0; i < straight.Length; i += 4)
        {
            if (straight[i + 3] < 250) continue;
            red |= straight[i] > 200 && straight[i + 2] < 60 && i / 4 % 80 < 40;
            blue |= straight[i + 2] > 200 && straight[i] < 60 && i / 4 % 80 >= 32;
        }
        Assert.True(red && blue, "each run is drawn in its own colour, left to right");
        for (int i = 0; i < pre.Length; i += 4)
            Assert.True(pre[i] <= pre[i + 3] && pre[i + 1] <= pre[i + 3] && pre[i + 2] <= pre[i + 3]);
    }

    public static TheoryData<string, Quad, Vector2, float, float, float, float, (int W, int H), Vector2> Placements => new()
    {
        // Upright box at twice the canvas size: the picture is the box in window pixels, corner for corner.
        { "upright", Box(100, 50, 200, 40), new(200, 40), 120, 30, 0, 1, (400, 80), new(100, 50) },
        // Wider than the box, left-aligned: grows to the right only (plus the slack).
        { "left overflow", Box(100, 50, 200, 40), new(200, 40), 260, 30, 0, 1, (522, 80), new(100, 50) },
        // Centred overflow grows both ways; bottom-aligned overflow grows upwards.
        { "centre overflow", Box(100, 50, 200, 40), new(200, 40), 260, 60, 0.5f, 0, (522, 120), new(100 - 30.5f, 50) },
        // Top-aligned overflow grows downwards.
        { "top overflow", Box(100, 50, 200, 40), new(200, 40), 100, 60, 0, 1, (400, 120), new(100, 30) },
        // A box scaled up by its parent to 1.5: glyphs grow with it.
        { "scaled", Box(0, 0, 300, 60), new(200, 40), 100, 20, 0, 1, (600, 120), new(0, 0) },
        // Zero-sized text element: the lines alone decide the picture.
        { "no size", Box(10, 10, 0, 0), new(0, 0), 50, 20, 0, 0, (102, 40), new(10, 10) },
    };

    private static Quad Box(float x, float y, float w, float h) =>
        new(new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y));

    [Theory]
    [MemberData(nameof(Placements))]
    public void Text_picture_covers_the_box_and_grows_away_from_the_aligned_edge(string _, Quad corners, Vector2 local,
        float contentW, float contentH, float alignX, float alignY, (int W, int H) size, Vector2 bottomLeft)
    {
        var p = TextPlacement.Of(corners, local, contentW, contentH, alignX, alignY, canvasToPixels: 2);
        Assert.Equal(size, (p.Width, p.Height));
        Assert.InRange(Vector2.Distance(p.Corners.BottomLeft, bottomLeft), 0, 0.01f);
        // One picture pixel is one window pixel: half a canvas unit at this scale, times the element's own scale.
        float elementScale = local.Y > 0 ? (corners.TopLeft.Y - corners.BottomLeft.Y) / local.Y : 1;
        Assert.InRange(p.PixelScale, 2 * elementScale - 0.001f, 2 * elementScale + 0.001f);
    }

    [Fact]
    public void Rotated_text_picture_turns_with_its_element()
    {
        // The element's rectangle turned a quarter turn counter-clockwise about its bottom-left corner.
        var corners = new Quad(new(100, 100), new(60, 100), new(60, 300), new(100, 300));
        var p = TextPlacement.Of(corners, new Vector2(200, 40), 120, 30, 0, 1, canvasToPixels: 1);
        Assert.Equal((200, 40), (p.Width, p.Height));
        Assert.InRange(Vector2.Distance(p.Corners.TopRight, new Vector2(60, 300)), 0, 0.01f);
        Assert.InRange(Vector2.Distance(p.Corners.BottomRight, new Vector2(100, 300)), 0, 0.01f);
    }
}
