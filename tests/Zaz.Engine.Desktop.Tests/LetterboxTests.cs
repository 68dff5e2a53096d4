/*
 * Checks how a 960 x 540 canvas is fitted into a window of another shape and how points are mapped
 * between the two. Letterbox.Fit yields one scale and two offsets, and ToScreen and ToCanvas use
 * them in opposite directions. Canvas y grows upwards while screen y grows downwards, so the
 * mapping also flips the vertical axis.
 */
using System.Numerics;
using Zaz.Engine.Desktop;

namespace Zaz.Engine.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(960, 540, 1f, 0f, 0f)]        // the reference size itself
    [InlineData(1920, 1080, 2f, 0f, 0f)]      // 16:9, no bars
    [InlineData(1280, 1024, 1.3333334f, 0f, 152f)] // taller: bars above and below
    [InlineData(2560, 1080, 2f, 320f, 0f)]    // wider: bars left and right
    [InlineData(480, 540, 0.5f, 0f, 135f)]
    public void Fit_scales_to_the_short_side_and_centres(int w, int h, float scale, float offX, float offY)
    {
        // The smaller of the two ratios wins so that the whole canvas fits. For 1280 x 1024 they
        // are 1.333 and 1.896; at 1.333 the picture is 720 high, leaving (1024 - 720) / 2 = 152 on
        // each side.
        var box = Letterbox.Fit(w, h, 960, 540);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offX, box.OffsetX, 3);
        Assert.Equal(offY, box.OffsetY, 3);
    }

    [Fact]
    public void Canvas_origin_is_the_bottom_left_of_the_picture_and_y_goes_up()
    {
        var box = Letterbox.Fit(1280, 1024, 960, 540);
        // The canvas bottom lies above the lower bar, at 1024 - 152 = 872 on the screen.
        Assert.Equal(new Vector2(0, 1024 - 152), box.ToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(1280, 152), box.ToScreen(new Vector2(960, 540)));
        Assert.True(box.ToScreen(new Vector2(0, 100)).Y < box.ToScreen(new Vector2(0, 50)).Y);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0f)]
    [InlineData(1280, 720, 640.5f, 300.25f)]
    [InlineData(1000, 900, 17f, 533f)]
    [InlineData(3000, 700, 959f, 1f)]
    public void Screen_and_canvas_mapping_round_trip(int w, int h, float x, float y)
    {
        var box = Letterbox.Fit(w, h, 960, 540);
        var back = box.ToCanvas(box.ToScreen(new Vector2(x, y)));
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 720)]
    [InlineData(-5, -5)]
    public void Degenerate_window_never_gives_a_zero_or_invalid_scale(int w, int h)
    {
        // ToCanvas has to undo the scale, so a scale of zero from an empty window would give
        // infinite or undefined coordinates.
        var box = Letterbox.Fit(w, h, 960, 540);
        Assert.True(box.Scale > 0 && float.IsFinite(box.Scale));
        Assert.True(float.IsFinite(box.ToCanvas(new Vector2(10, 10)).X));
    }
}
