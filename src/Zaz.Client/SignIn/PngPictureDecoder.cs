/*
 * Turns the bytes of a PNG file into an RGBA sprite, or into null when they can't be read. Decode
 * wraps Read, which walks the chunks, gathers header, palette, transparency and compressed data,
 * then runs Inflate, Unfilter and WritePixel in that order: filters apply to unpacked bytes, and a
 * pixel is readable only once its row's filter is undone. Damage shows up as a null from Inflate
 * or as an exception, which Decode turns into null. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Zaz.Client.Platform;
using Zaz.Engine;

namespace Zaz.Client.SignIn;

/// <summary>
/// Reads PNG files into RGBA sprites with nothing but the standard library: every colour type and bit depth,
/// palettes with transparency, not interlaced. Anything else, a damaged file, or a picture larger than
/// <see cref="MaxSide"/> on a side gives null; it never throws.
/// </summary>
public sealed class PngPictureDecoder : IPictureDecoder
{
    /// <summary>
    /// In pixels, inclusive. At this bound the RGBA buffer takes 4096 × 4096 × 4 = 67,108,864
    /// bytes, so the int arithmetic in Read can't overflow.
    /// </summary>
    public const int MaxSide = 4096;

    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public Sprite? Decode(string name, byte[] bytes)
    {
        try
        {
            return Read(name, bytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    static Sprite? Read(string name, byte[] bytes)
    {
        // 33 bytes are the signature plus one whole IHDR chunk: 4 for length, 4 for type, 13 of
        // data, 4 of checksum.
        if (bytes.Length < 8 + 25 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        // With these start values a file that has no IHDR fails the size check below and gives
        // null.
        int width = 0, height = 0, depth = 0, colour = -1;
        byte[]? palette = null, alpha = null;
        using var idat = new MemoryStream();
        var at = 8;
        // A chunk takes 12 bytes besides its data. The checksum is stepped over, not compared, and
        // a file that ends without IEND goes on with what was gathered.
        while (at + 12 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            // 12L makes the sum a long; as an int, a length near int.MaxValue would wrap negative
            // and pass.
            if (length < 0 || at + 12L + length > bytes.Length) return null;
            var type = bytes.AsSpan(at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return null;
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                colour = data[9];
                // Compression, filter and interlace methods: only the standard ones without interlacing.
                if (data[10] != 0 || data[11] != 0 || data[12] != 0) return null;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) alpha = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        // Must come before the buffers are allocated, because the header alone decides their size.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
        var channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || !ValidDepth(colour, depth) || (colour == 3 && palette == null)) return null;

        var bitsPerPixel = channels * depth;
        // Rows start on a whole byte, so the bits are rounded up: 10 pixels of 1 bit give (10 + 7)
        // / 8 = 2 bytes.
        var stride = (width * bitsPerPixel + 7) / 8;
        var pixelBytes = Math.Max(1, bitsPerPixel / 8);
        // Each row carries one filter byte ahead of its pixels, hence stride + 1.
        var raw = Inflate(idat.ToArray(), (stride + 1L) * height);
        if (raw == null) return null;
        Unfilter(raw, stride, height, pixelBytes);

        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (var x = 0; x < width; x++)
                WritePixel(row, x, depth, colour, palette, alpha, rgba.AsSpan((y * width + x) * 4, 4));
        }
        return Sprite.FromPixels(name, width, height, rgba);
    }

    static bool ValidDepth(int colour, int depth) => colour switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        _ => depth is 8 or 16,
    };

    /// <summary>The zlib stream, which must hold exactly the rows the header promises.</summary>
    static byte[]? Inflate(byte[] compressed, long expected)
    {
        // With MaxSide at 4096 the largest request is (32,768 + 1) × 4096 = 134,221,824 bytes;
        // this check matters if that bound is raised.
        if (expected > int.MaxValue) return null;
        var raw = new byte[expected];
        using var zlib = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var filled = 0;
        // One Read may return fewer bytes than asked for, so it repeats until the buffer is full;
        // an end before that means missing rows.
        while (filled < raw.Length)
        {
            var read = zlib.Read(raw, filled, raw.Length - filled);
            if (read == 0) return null;
            filled += read;
        }
        return raw;
    }

    /// <summary>
    /// Works in place, top to bottom and left to right, because each byte is predicted from
    /// neighbours that must already be restored. The filter bytes stay in the buffer, so
    /// WritePixel's rows skip them.
    /// </summary>
    static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var start = y * (stride + 1);
            var filter = raw[start];
            var row = raw.AsSpan(start + 1, stride);
            // The previous row's pixels begin at start - (stride + 1) + 1, which is start -
            // stride.
            var above = y == 0 ? Span<byte>.Empty : raw.AsSpan(start - stride, stride);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours outside the picture count as 0. For depths under 8 bits bpp is 1, so
                // left is the previous byte, not the previous pixel.
                int left = i >= bpp ? row[i - bpp] : 0;
                int up = y > 0 ? above[i] : 0;
                int corner = y > 0 && i >= bpp ? above[i - bpp] : 0;
                // Sums wrap modulo 256, as the filters require: 200 + 100 gives 44. The average is
                // taken in int, so left + up keeps its ninth bit.
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + left),
                    2 => (byte)(row[i] + up),
                    3 => (byte)(row[i] + ((left + up) >> 1)),
                    4 => (byte)(row[i] + Paeth(left, up, corner)),
                    _ => throw new InvalidDataException("unknown row filter"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c; ties go to a, then b. For 50, 60, 50 the estimate
    /// is 60, so b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WritePixel(ReadOnlySpan<byte> row, int x, int depth, int colour, byte[]? palette, byte[]? alpha, Span<byte> to)
    {
        switch (colour)
        {
            case 0:
            {
                var g = Sample(row, x, depth, out var rawValue);
                to[0] = to[1] = to[2] = g;
                // The key is compared with the stored sample, not the scaled one, since tRNS holds
                // it at the picture's own depth.
                to[3] = alpha is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(alpha) == rawValue ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                // Pixels are packed from the high bits down. At depth 2, x = 5 lies in byte 10 / 8
                // = 1, shifted right by 8 - 2 - 2 = 4 and masked with 3.
                var index = depth == 8 ? row[x] : (row[x * depth / 8] >> (8 - depth - x * depth % 8)) & ((1 << depth) - 1);
                if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("palette index out of range");
                to[0] = palette[index * 3];
                to[1] = palette[index * 3 + 1];
                to[2] = palette[index * 3 + 2];
                // tRNS may be shorter than the palette; entries past its end are opaque.
                to[3] = alpha != null && index < alpha.Length ? alpha[index] : (byte)255;
                break;
            }
            default:
            {
                var channels = colour switch { 2 => 3, 4 => 2, _ => 4 };
                // ValidDepth leaves only 8 or 16 here. At 16 bits the first byte of a sample is
                // its high byte, so reading at the sample's start drops the low one.
                var size = depth / 8;
                Span<byte> c = stackalloc byte[4];
                for (var k = 0; k < channels; k++) c[k] = row[(x * channels + k) * size];
                if (colour == 4)
                {
                    to[0] = to[1] = to[2] = c[0];
                    to[3] = c[1];
                }
                else
                {
                    to[0] = c[0];
                    to[1] = c[1];
                    to[2] = c[2];
                    to[3] = colour == 6 ? c[3] : OpaqueUnlessKeyed(row, x, size, alpha);
                }
                break;
            }
        }
    }

    /// <summary>A grey sample scaled to 8 bits; <paramref name="rawValue"/> is the sample as stored, for the transparency key.</summary>
    static byte Sample(ReadOnlySpan<byte> row, int x, int depth, out int rawValue)
    {
        switch (depth)
        {
            case 16:
                rawValue = BinaryPrimitives.ReadUInt16BigEndian(row[(x * 2)..]);
                return (byte)(rawValue >> 8);
            case 8:
                rawValue = row[x];
                return row[x];
            default:
                rawValue = (row[x * depth / 8] >> (8 - depth - x * depth % 8)) & ((1 << depth) - 1);
                // Stretches the range to 0–255: at depth 4, 9 becomes 9 × 255 / 15 = 153.
                return (byte)(rawValue * 255 / ((1 << depth) - 1));
        }
    }

    /// <summary>
    /// The key is three 16-bit values, red, green, blue. A pixel is transparent only if all three
    /// match at full stored depth; comparing shortened 16-bit samples would also hide near colours.
    /// </summary>
    static byte OpaqueUnlessKeyed(ReadOnlySpan<byte> row, int x, int size, byte[]? key)
    {
        if (key is not { Length: >= 6 }) return 255;
        for (var k = 0; k < 3; k++)
        {
            var stored = size == 2 ? BinaryPrimitives.ReadUInt16BigEndian(row[((x * 3 + k) * 2)..]) : row[x * 3 + k];
            if (stored != BinaryPrimitives.ReadUInt16BigEndian(key.AsSpan(k * 2))) return 255;
        }
        return 0;
    }
}
