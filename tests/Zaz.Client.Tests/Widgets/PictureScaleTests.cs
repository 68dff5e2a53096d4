/*
 * Checks the bilinear resizing of RGBA pictures: the size of the result, flat colours, averaging,
 * orientation and the refusal of bad input. Gradient makes a picture whose red rises to the right
 * and whose green rises downwards, so a mirrored or turned result shows up in the corner pixels
 * that Pixel reads.
 */
using Zaz.Client.Platform;
using Zaz.Client.Widgets;

namespace Zaz.Client.Tests.Widgets;

public sealed class PictureScaleTests
{
    /// <summary>
    /// Both sides must be at least 2, because the ramps divide by w - 1 and h - 1.
    /// </summary>
    static ScreenPicture Gradient(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 255 / (w - 1)), (byte)(y * 255 / (h - 1)), 128, 255);
            }
        return new ScreenPicture(rgba, w, h);
    }

    static (byte, byte, byte, byte) Pixel(ScreenPicture p, int x, int y)
    {
        int i = (y * p.Width + x) * 4;
        return (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2], p.Rgba[i + 3]);
    }

    /// <summary>
    /// The rows cover shrinking by 4, growing by 3 and an uneven squeeze to one pixel. Mixing equal
    /// colours must give that colour exactly, so weights that do not add up to one would show.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 320, 180)]
    [InlineData(100, 50, 300, 150)]
    [InlineData(7, 3, 1, 1)]
    public void Resize_gives_the_asked_size_and_keeps_a_flat_colour(int sw, int sh, int w, int h)
    {
        var rgba = new byte[sw * sh * 4];
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (10, 200, 30, 255);
        var resized = PictureScale.Bilinear(new ScreenPicture(rgba, sw, sh), w, h);
        Assert.Equal((w, h, w * h * 4), (resized.Width, resized.Height, resized.Rgba.Length));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal(((byte)10, (byte)200, (byte)30, (byte)255), Pixel(resized, x, y));
    }

    [Fact]
    public void Halving_averages_neighbours_and_keeps_orientation()
    {
        // Left pixel black, right pixel white: halved to mid grey.
        var pair = new ScreenPicture([0, 0, 0, 255, 255, 255, 255, 255], 2, 1);
        // The mean of 0 and 255 is 127.5, so the range accepts rounding either way.
        Assert.InRange(Pixel(PictureScale.Bilinear(pair, 1, 1), 0, 0).Item1, 126, 129);

        var small = PictureScale.Bilinear(Gradient(200, 100), 20, 10);
        Assert.True(Pixel(small, 0, 0).Item1 < 20 && Pixel(small, 19, 0).Item1 > 235);
        Assert.True(Pixel(small, 0, 0).Item2 < 20 && Pixel(small, 0, 9).Item2 > 235);
    }

    [Fact]
    public void A_picture_whose_bytes_do_not_match_its_size_is_refused()
    {
        // A 2 × 2 picture needs 16 bytes and gets 12.
        Assert.Throws<ArgumentException>(() => PictureScale.Bilinear(new ScreenPicture(new byte[12], 2, 2), 1, 1));
    }
}
