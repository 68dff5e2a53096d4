/*
 * Checks the avatar pictures from their bytes to their names. Read decodes a PNG into RGBA pixels,
 * and Pixel and Luma turn those into colours and brightness that the drawing tests compare. The
 * encoder is tested on random pixels, apart from the painter, so a failure there points at the PNG
 * writing and not at a drawing. The last tests cover the way from a number to a file name or
 * address and back.
 */
using System.Buffers.Binary;
using Zaz.Engine.Desktop;
using Zaz.Protocol.Pictures;
using Zaz.Server.Avatars;

namespace Zaz.Server.Tests.Avatars;

/// <summary>The server's pictures, read back by the decoder the desktop client shows them with.</summary>
public sealed class PictureTests
{
    /// <summary>
    /// Decode answers null for bytes it cannot read; that becomes a test failure here instead of a
    /// null reference later.
    /// </summary>
    private static CapturedImage Read(byte[] png) => ImageFiles.Decode(png) ?? throw new Xunit.Sdk.XunitException("not a picture the client reads");

    /// <summary>A pixel as 0xRRGGBBAA.</summary>
    private static uint Pixel(CapturedImage picture, int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(picture.Rgba.AsSpan((y * picture.Width + x) * 4));

    /// <summary>
    /// Built from BotPictures.Count, so a picture added there is tested without a change here.
    /// </summary>
    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= BotPictures.Count; n++) data.Add(n);
        return data;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(300, 2)]
    public void Any_pixels_come_back_exactly(int width, int height)
    {
        // Random bytes make every row filter wrap past 255 and below 0.
        var rgba = new byte[width * height * 4];
        // The seed comes from the size, 158 for 5 by 3, so a failing run repeats with the same
        // bytes.
        new Random(width * 31 + height).NextBytes(rgba);

        var picture = Read(PngEncoder.Encode(width, height, rgba));

        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.Equal(rgba, picture.Rgba);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Each_picture_is_an_opaque_132_square_with_a_face_on_its_backdrop(int n)
    {
        var picture = Read(BotPictures.Png(n));

        Assert.Equal((AvatarPainter.Size, AvatarPainter.Size), (picture.Width, picture.Height));
        // Alpha is the last of each pixel's four bytes, hence the offset of 3.
        Assert.All(Enumerable.Range(0, picture.Width * picture.Height), i => Assert.Equal(255, picture.Rgba[i * 4 + 3]));
        // The backdrop's corner and the face between the eyes differ; the eyes are dark on the light face.
        var corner = Pixel(picture, 2, 2);
        var face = Pixel(picture, 66, 60);
        Assert.NotEqual(corner, face);
        Assert.True(Luma(face) > 120, $"face {face:x8}");
        // Searches a window around each eye, columns 48 to 59 and 72 to 83, rows 56 to 71. One
        // dark pixel in each is enough, so small shifts in the drawing do not matter.
        foreach (var eyeX in new[] { 54, 78 })
            Assert.Contains(from x in Enumerable.Range(eyeX - 6, 12) from y in Enumerable.Range(56, 16) select Pixel(picture, x, y),
                p => Luma(p) < 90);
        // Flat areas with hard edges would give only a handful of colours; blending along the
        // edges gives many more.
        Assert.True(picture.Rgba.Chunk(4).Select(p => BitConverter.ToUInt32(p)).Distinct().Count() > 100, "smoothed edges");
    }

    /// <summary>
    /// The weights add up to 1, so the result runs from 0 to 255, and alpha is left out. Pure red,
    /// 0xFF0000FF, gives 76.5.
    /// </summary>
    private static double Luma(uint rgba) => 0.3 * (rgba >> 24) + 0.59 * ((rgba >> 16) & 0xFF) + 0.11 * ((rgba >> 8) & 0xFF);

    [Fact]
    public void The_pictures_differ_in_their_colours_and_come_in_both_sexes()
    {
        var pictures = Enumerable.Range(1, BotPictures.Count).Select(n => Read(BotPictures.Png(n))).ToArray();

        Assert.True(pictures.Length >= 6);
        // Compares one pixel at the bottom middle and, next, one near the left edge; no two
        // pictures may share the colour at either place.
        Assert.Equal(pictures.Length, pictures.Select(p => Pixel(p, AvatarPainter.Size / 2, AvatarPainter.Size - 2)).Distinct().Count());
        Assert.Equal(pictures.Length, pictures.Select(p => Pixel(p, 4, 40)).Distinct().Count());
        for (var a = 0; a < pictures.Length; a++)
            for (var b = a + 1; b < pictures.Length; b++)
            {
                // Counts pixels that differ, turning the index i into a column by remainder and a
                // row by division. With a side of 132 there are 17424 pixels, and more than 8712
                // must change.
                var changed = Enumerable.Range(0, pictures[a].Rgba.Length / 4)
                    .Count(i => Pixel(pictures[a], i % AvatarPainter.Size, i / AvatarPainter.Size) != Pixel(pictures[b], i % AvatarPainter.Size, i / AvatarPainter.Size));
                Assert.True(changed > pictures[a].Rgba.Length / 4 / 2, $"pictures {a + 1} and {b + 1} share most pixels");
            }
        // Two computer players of one sex always find two pictures of their own.
        Assert.All(new[] { 1, 2 }, sex => Assert.True(Enumerable.Range(1, BotPictures.Count).Count(n => BotPictures.SexOf(n) == sex) >= 2));
    }

    /// <summary>
    /// Only the one exact spelling of a number from 1 to 8 counts, and all else gives 0, null
    /// included. The full-width and Arabic digits are there because char.IsDigit would accept them.
    /// </summary>
    [Theory]
    [InlineData("1.png", 1)]
    [InlineData("8.png", 8)]
    [InlineData("0.png", 0)]
    [InlineData("9.png", 0)]
    [InlineData("01.png", 0)]
    [InlineData("1.PNG", 0)]
    [InlineData("1.jpg", 0)]
    [InlineData("1", 0)]
    [InlineData(".png", 0)]
    [InlineData("-1.png", 0)]
    [InlineData("+1.png", 0)]
    [InlineData(" 1.png", 0)]
    [InlineData("1.png.png", 0)]
    [InlineData("１.png", 0)]
    [InlineData("٣.png", 0)]
    [InlineData("99999999999999999999.png", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void A_picture_is_named_by_its_number_alone(string? file, int n)
    {
        // Pins the count that the rows for 8.png and 9.png rely on; when it changes, those rows
        // must change too.
        Assert.Equal(8, BotPictures.Count);
        Assert.Equal(n, BotPictures.Parse(file));
    }

    /// <summary>
    /// One base ends in a slash and the other does not, yet both must give a single slash before
    /// the path.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/avatar/3.png")]
    [InlineData("http://[::1]:8080/", "http://[::1]:8080/avatar/3.png")]
    public void A_picture_address_is_the_base_and_the_path(string baseAddress, string url)
    {
        Assert.Equal(url, BotPictures.Url(baseAddress, 3));
        Assert.Equal(3, BotPictures.NumberIn(url));
    }
}
