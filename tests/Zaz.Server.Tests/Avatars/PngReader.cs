/*
 * Gives the tests a PNG decoder that shares no code with the encoder. Read checks the signature,
 * walks the chunks while gathering the image data, inflates it and rebuilds the pixels row by row,
 * with BitwiseCrc32 and Paeth doing the arithmetic. Malformed input ends in a failed assertion or
 * an exception, not in a partial picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Zaz.Server.Tests.Avatars;

/// <summary>
/// Reads back an 8-bit RGBA PNG the way any viewer must: chunk by chunk with their CRCs checked (by the plain
/// bit-at-a-time CRC-32, not a table), the image data inflated and every row's filter undone.
/// </summary>
internal static class PngReader
{
    public sealed record Picture(int Width, int Height, byte[] Rgba, IReadOnlyList<string> Chunks)
    {
        /// <summary>
        /// Big-endian reading puts red in the highest byte and alpha in the lowest. In a picture 5
        /// wide, pixel (2, 1) starts at byte 28.
        /// </summary>
        public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4));
    }

    public static uint BitwiseCrc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            // Negating the lowest bit gives a mask of all ones or all zeros, so the polynomial is
            // mixed in only when the bit shifted out is 1.
            for (var k = 0; k < 8; k++)
                crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }

    public static Picture Read(byte[] png)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png.AsSpan(0, 8).ToArray());
        var chunks = new List<string>();
        using var packed = new MemoryStream();
        int width = 0, height = 0;
        var at = 8;
        while (at < png.Length)
        {
            // The length counts the data alone, without length, type and CRC fields, which take 12
            // bytes more. IHDR at 8 with 13 data bytes has its CRC at 29, and the next chunk
            // starts at 33.
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            var type = Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            Assert.True(BitwiseCrc32(typeAndData) == BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), $"CRC of {type}");
            chunks.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // 8 bits, RGBA, deflate, standard filters, not interlaced.
                Assert.Equal([8, 6, 0, 0, 0], data[8..13].ToArray());
            }
            // IDAT chunks are pieces of one zlib stream, so they are joined before inflating.
            if (type == "IDAT")
                packed.Write(data);
            at += 12 + length;
        }
        Assert.Equal(png.Length, at);

        // Writing left the position at the end, where the inflater would find nothing to read.
        packed.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * 4;
        // Each row carries one filter byte ahead of its pixels, so a 1 by 1 picture inflates to 5
        // bytes.
        Assert.Equal((stride + 1) * height, raw.Length);

        var rgba = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                int value = raw[y * (stride + 1) + 1 + i];
                // Neighbours are read from bytes already rebuilt, so rows must go top down and
                // left to right. Left means the same channel one pixel back, and neighbours
                // outside the picture count as 0.
                int left = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int up = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int upLeft = y > 0 && i >= 4 ? rgba[(y - 1) * stride + i - 4] : 0;
                value += filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException("filter " + filter),
                };
                // The cast keeps the low eight bits, as the filters count modulo 256: 200 plus 100
                // becomes 44.
                rgba[y * stride + i] = (byte)value;
            }
        }
        return new Picture(width, height, rgba, chunks);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
