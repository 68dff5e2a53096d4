/*
 * Checks PngEncoder against the desktop decoder by encoding raw four-byte pixels and reading them
 * back, then feeds the decoder damaged or oversized input. Sizes that do not fit the pixel array
 * must throw, while unreadable files must come back as null.
 */
using Zaz.Engine.Desktop;
using Zaz.Protocol.Pictures;

namespace Zaz.Client.Tests.Shell;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(64, 17)]
    public void What_is_encoded_reads_back_pixel_for_pixel_in_the_desktop_decoder(int width, int height)
    {
        // Random bytes make every row filter wrap past 255 and below 0; the decoder checks every chunk's CRC.
        var pixels = new byte[width * height * 4];
        // Seeding from the size gives each case the same bytes on every run (3 by 2 seeds with
        // 95), so a failure can be repeated.
        new Random(width * 31 + height).NextBytes(pixels);

        var png = PngEncoder.Encode(width, height, pixels);

        Assert.Equal(PngEncoder.Signature.ToArray(), png[..8]);
        var picture = ImageFiles.Decode(png);
        Assert.NotNull(picture);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.Equal(pixels, picture.Rgba);
    }

    /// <summary>
    /// A 2 by 2 picture needs 16 bytes, so 15 and 17 miss by one. The zero width is refused even
    /// though its 0 bytes match the product.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void Pixels_that_do_not_make_the_size_are_refused(int width, int height, int bytes) =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(width, height, new byte[bytes]));

    /// <summary>
    /// The cut at 40 bytes falls after the signature and header chunk (8 + 25 = 33), so the size is
    /// still readable but the pixels are not.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable() => new()
    {
        { "cut in half", PngEncoder.Encode(4, 4, new byte[64])[..40] },
        { "not a picture", [1, 2, 3] },
        { "empty", [] },
        { "wider than a profile picture may be", PngEncoder.Encode(SkiaPictureDecoder.MaxSide + 1, 1, new byte[(SkiaPictureDecoder.MaxSide + 1) * 4]) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_the_desktop_decoder_cannot_take_gives_no_picture(string what, byte[] bytes)
    {
        Assert.True(new SkiaPictureDecoder().Decode("p", bytes) is null, what);
    }
}
