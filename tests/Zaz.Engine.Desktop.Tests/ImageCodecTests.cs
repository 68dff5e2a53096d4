/*
 * Checks that pictures survive being written and read back: PNG exactly, JPEG within a tolerance.
 * A generated gradient is saved in a temporary folder, loaded through PngWriter.Load, which reads
 * both formats, and compared byte by byte. The remaining tests fix the failure rules: the writers
 * throw on bad sizes or missing bytes, while loading and decoding answer null.
 */
using Zaz.Engine.Desktop;

namespace Zaz.Engine.Desktop.Tests;

public sealed class ImageCodecTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zaz-img-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Red rises from left to right and green from top to bottom, so swapped axes or flipped rows
    /// change the bytes. Both sides must be at least 2, because the division by w - 1 or h - 1
    /// fails for 1.
    /// </summary>
    private static CapturedImage Gradient(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(x * 255 / (w - 1));
                rgba[i + 1] = (byte)(y * 255 / (h - 1));
                rgba[i + 2] = 128;
                rgba[i + 3] = 255;
            }
        return new CapturedImage(rgba, w, h);
    }

    [Fact]
    public void Png_round_trip_is_exact_and_keeps_rows_top_down()
    {
        var picture = Gradient(64, 32);
        string path = Path.Combine(_dir, "shot.png");
        PngWriter.Save(path, picture.Rgba, picture.Width, picture.Height);

        var back = PngWriter.Load(path)!;
        Assert.Equal((64, 32), (back.Width, back.Height));
        Assert.Equal(picture.Rgba, back.Rgba);
        Assert.Equal(0, back.Pixel(0, 0).G);     // top row first
        // Row 31 is the last of 32, where green reaches 31 * 255 / 31 = 255; a picture stored
        // upside down would swap this with the check above.
        Assert.Equal(255, back.Pixel(0, 31).G);
        // No temporary file may remain beside the finished picture.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData(80, 12)]
    [InlineData(60, 16)]
    public void Jpeg_round_trip_stays_close_to_the_original(int quality, int tolerance)
    {
        var picture = Gradient(160, 90);
        string path = Path.Combine(_dir, "screenshot.jpg");
        JpegWriter.Save(path, picture.Rgba, picture.Width, picture.Height, quality);

        var bytes = File.ReadAllBytes(path);
        Assert.Equal([0xFF, 0xD8], bytes[..2]); // JPEG start-of-image marker
        var back = PngWriter.Load(path)!;
        Assert.Equal((160, 90), (back.Width, back.Height));
        int worst = 0;
        // Finds the largest error of any colour byte. Each fourth byte is alpha, which JPEG does
        // not store, so it is left out.
        for (int i = 0; i < back.Rgba.Length; i++)
            if (i % 4 != 3) worst = Math.Max(worst, Math.Abs(back.Rgba[i] - picture.Rgba[i]));
        Assert.InRange(worst, 0, tolerance);
    }

    [Fact]
    public void Lower_quality_gives_a_smaller_file()
    {
        var picture = Gradient(320, 180);
        string good = Path.Combine(_dir, "a.jpg"), small = Path.Combine(_dir, "b.jpg");
        JpegWriter.Save(good, picture.Rgba, picture.Width, picture.Height, 95);
        // Same picture and size, so quality is the only thing that can change the file length.
        JpegWriter.Save(small, picture.Rgba, picture.Width, picture.Height, 20);
        Assert.True(new FileInfo(small).Length < new FileInfo(good).Length);
    }

    /// <summary>
    /// An empty array is exactly long enough for zero pixels, so the refusal has to come from
    /// checking the sides and not the byte count.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    public void Writers_refuse_an_empty_picture(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => JpegWriter.Save(Path.Combine(_dir, "x.jpg"), [], w, h, 80));

    [Fact]
    public void Writers_refuse_too_few_bytes_and_leave_no_file()
    {
        string path = Path.Combine(_dir, "short.png");
        // A 4 x 4 picture needs 4 * 4 * 4 = 64 bytes. The refusal must not leave even an empty
        // file behind.
        Assert.Throws<ArgumentException>(() => PngWriter.Save(path, new byte[10], 4, 4));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Loading_a_missing_or_broken_file_gives_null()
    {
        string broken = Path.Combine(_dir, "broken.png");
        File.WriteAllText(broken, "not a picture");
        Assert.Null(PngWriter.Load(broken));
        Assert.Null(PngWriter.Load(Path.Combine(_dir, "missing.png")));
    }

    [Fact]
    public void Downloaded_picture_bytes_decode_unless_broken_or_too_large()
    {
        string path = Path.Combine(_dir, "head.jpg");
        JpegWriter.Save(path, Gradient(132, 132).Rgba, 132, 132, 80);
        var bytes = File.ReadAllBytes(path);

        // A failed decode turns into (0, 0) here, so it shows up as a failed comparison and not as
        // a null reference.
        Assert.Equal((132, 132), ImageFiles.Decode(bytes) is { } head ? (head.Width, head.Height) : default);
        // The same bytes decoded just above, so only the limit can cause this null: 132 is more
        // than 100.
        Assert.Null(ImageFiles.Decode(bytes, maxSide: 100));
        // The first 40 bytes still begin like a JPEG, so recognising the start is not enough to
        // accept a picture.
        Assert.Null(ImageFiles.Decode(bytes[..40]));
        Assert.Null(ImageFiles.Decode("<html>not found</html>"u8.ToArray()));
        Assert.Null(ImageFiles.Decode([]));
    }
}
