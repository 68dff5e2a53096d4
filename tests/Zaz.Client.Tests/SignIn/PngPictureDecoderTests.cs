/*
 * Builds small PNG files in memory and checks that PngPictureDecoder turns them into RGBA bytes,
 * or returns null when it cannot read them. Png lays out the signature and the chunks: rows pass
 * through Filter, which uses Paeth for type 4, then through zlib, and Chunk frames each part with
 * its length and the checksum from Crc. Two tests feed the decoder from PngEncoder or one
 * hand-filtered picture, and two are driven by the tables Kinds and Unreadable. The helpers share
 * no state, so a case can be added without touching the others.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;

namespace Zaz.Client.Tests.SignIn;

public sealed class PngPictureDecoderTests
{
    private readonly PngPictureDecoder _decoder = new();

    /// <summary>A PNG from raw (unfiltered) rows, each row filtered with the given filter type.</summary>
    private static byte[] Png(int width, int height, byte colour, byte depth, byte[][] rows, int bpp, byte[] filters,
        byte[]? palette = null, byte[]? transparency = null, byte interlace = 0)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Offsets 0 and 4 hold the sides, 8 the depth, 9 the colour type and 12 the interlace
        // flag; bytes 10 and 11 stay zero, the only compression and filter methods PNG defines.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colour;
        header[12] = interlace;
        Chunk(file, "IHDR", header);
        if (palette != null) Chunk(file, "PLTE", palette);
        if (transparency != null) Chunk(file, "tRNS", transparency);
        using var packed = new MemoryStream();
        // The inner using ends the zlib stream before packed is read; without it the last block
        // and the checksum would be missing.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < rows.Length; y++)
            {
                // The filter list repeats when there are more rows than filters, and the type byte
                // goes in front of its row.
                zlib.WriteByte(filters[y % filters.Length]);
                // The raw row above is passed, not its filtered form, because PNG predicts from
                // unfiltered bytes.
                zlib.Write(Filter(filters[y % filters.Length], rows[y], y == 0 ? null : rows[y - 1], bpp));
            }
        }
        // Split in two chunks: the decoder must join them.
        var data = packed.ToArray();
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Subtracts a prediction from each byte, wrapping modulo 256: a byte of 5 with a prediction of
    /// 10 is stored as 251, and adding 10 back gives 5. An unknown type predicts 0, which lets a
    /// test write a bad type byte over plain data.
    /// </summary>
    private static byte[] Filter(byte type, byte[] row, byte[]? above, int bpp)
    {
        var result = new byte[row.Length];
        for (var i = 0; i < row.Length; i++)
        {
            // The neighbours are left, above and above left, a whole pixel (bpp bytes) away rather
            // than one byte; those outside the picture count as 0.
            int a = i >= bpp ? row[i - bpp] : 0, b = above?[i] ?? 0, c = above != null && i >= bpp ? above[i - bpp] : 0;
            var predictor = type switch
            {
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            result[i] = (byte)(row[i] - predictor);
        }
        return result;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 5 the
    /// estimate is 25, the distances are 15, 5 and 20, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        // The checksum covers the type and the data, while the length written before them counts
        // the data alone.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        file.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it, lowest bit first, starting from all ones and inverted at the
    /// end.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static byte[] Rgba(params (byte R, byte G, byte B, byte A)[] pixels) =>
        pixels.SelectMany(p => new[] { p.R, p.G, p.B, p.A }).ToArray();

    [Fact]
    public void What_the_client_encodes_reads_back_pixel_for_pixel()
    {
        // Sides of different length and differing channel values make swapped sides or channels
        // show up.
        var pixels = Enumerable.Range(0, 5 * 3 * 4).Select(i => (byte)(i * 7)).ToArray();

        var sprite = _decoder.Decode("p", PngEncoder.Encode(5, 3, pixels));

        Assert.NotNull(sprite);
        Assert.Equal((5, 3), (sprite.Width, sprite.Height));
        Assert.Equal(pixels, sprite.Pixels);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_is_undone(byte filter)
    {
        // Values run past 255 and wrap, the largest being 386, stored as 130, so undoing a filter
        // has to wrap as well.
        var rows = Enumerable.Range(0, 4).Select(y => Enumerable.Range(0, 3 * 4).Select(i => (byte)(y * 50 + i * 13 + (i % 4) * 31)).ToArray()).ToArray();
        // A different filter on each row after the first, so rows built on other filters are read too.
        var png = Png(3, 4, 6, 8, rows, 4, [filter, 4, 3, 1]);

        var sprite = _decoder.Decode("p", png);

        Assert.NotNull(sprite);
        Assert.Equal(rows.SelectMany(r => r).ToArray(), sprite.Pixels);
    }

    /// <summary>
    /// Samples narrower than a byte are packed from the high bits: 0b1010_0000 at one bit gives 1,
    /// 0, 1 and five padding bits, and 0x10, 0x20 at four bits gives indexes 1, 0, 2. Index 2 lies
    /// past the two transparency entries and stays opaque. Samples of 16 bits keep their high byte,
    /// so 0x1234 becomes 0x12.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> Kinds => new()
    {
        {
            "grey, 1 bit", Png(3, 1, 0, 1, [[0b1010_0000]], 1, [0]),
            Rgba((255, 255, 255, 255), (0, 0, 0, 255), (255, 255, 255, 255))
        },
        {
            "grey, 8 bits, a transparent key", Png(2, 1, 0, 8, [[9, 200]], 1, [1], transparency: [0, 9]),
            Rgba((9, 9, 9, 0), (200, 200, 200, 255))
        },
        {
            "palette, 4 bits, with transparency", Png(3, 1, 3, 4, [[0x10, 0x20]], 1, [0], palette: [10, 20, 30, 40, 50, 60, 70, 80, 90], transparency: [255, 128]),
            Rgba((40, 50, 60, 128), (10, 20, 30, 255), (70, 80, 90, 255))
        },
        {
            "grey and alpha, 8 bits", Png(1, 1, 4, 8, [[77, 33]], 2, [0]),
            Rgba((77, 77, 77, 33))
        },
        {
            "colour, 16 bits", Png(1, 1, 2, 16, [[0x12, 0x34, 0x56, 0x78, 0x9A, 0xBC]], 6, [0]),
            Rgba((0x12, 0x56, 0x9A, 255))
        },
        {
            "colour and alpha, 16 bits", Png(1, 1, 6, 16, [[1, 0, 2, 0, 3, 0, 4, 0]], 8, [2]),
            Rgba((1, 2, 3, 4))
        },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_colour_type_and_depth_becomes_RGBA(string kind, byte[] png, byte[] expected)
    {
        var sprite = _decoder.Decode(kind, png);

        Assert.NotNull(sprite);
        Assert.Equal(expected, sprite.Pixels);
    }

    public static TheoryData<string, byte[]> Unreadable
    {
        get
        {
            var good = PngEncoder.Encode(2, 2, new byte[16]);
            var huge = Png(1, 1, 6, 8, [[1, 2, 3, 4]], 4, [0]);
            // The width sits at offset 16, after the 8-byte signature and the chunk's 4-byte
            // length and 4-byte type.
            BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), PngPictureDecoder.MaxSide + 1);
            var badIndex = Png(1, 1, 3, 8, [[5]], 1, [0], palette: [1, 2, 3]);
            // The cut at 33 keeps the signature (8) and the whole header chunk (4 + 4 + 13 + 4).
            // Dropping 20 bytes removes the 12-byte end chunk and 8 bytes of the chunk before it.
            return new()
            {
                { "empty", [] },
                { "a web page", "<html></html>"u8.ToArray() },
                { "cut short", good[..(good.Length - 20)] },
                { "only the signature and header", good[..33] },
                { "interlaced", Png(1, 1, 6, 8, [[1, 2, 3, 4]], 4, [0], interlace: 1) },
                { "wider than allowed", huge },
                { "an unknown colour type", Png(1, 1, 5, 8, [[1]], 1, [0]) },
                { "a depth the type does not have", Png(1, 1, 2, 4, [[1, 2]], 1, [0]) },
                { "a palette picture without a palette", Png(1, 1, 3, 8, [[0]], 1, [0]) },
                { "a palette index past the palette", badIndex },
                { "an unknown row filter", Png(1, 1, 0, 8, [[1]], 1, [9]) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_it_cannot_read_gives_no_picture_and_no_exception(string what, byte[] bytes)
    {
        // An exception would fail the test by itself, so the null check covers both halves of the
        // rule.
        Assert.Null(_decoder.Decode(what, bytes));
    }
}
