namespace Zaz.Engine.Desktop;

/// <summary>
/// A picture with a border of copies of its own edge pixels. Placed with its neighbours on a shared texture, a
/// smoothed sample at its edge then reads its own colour, as it would from a texture of its own clamped at the
/// edge, instead of mixing in whatever lies next to it.
/// </summary>
public static class EdgePadding
{
    /// <summary>The RGBA pixels grown by <paramref name="padding"/> on every side, each new pixel a copy of the nearest edge pixel.</summary>
    public static byte[] Pad(byte[] rgba, int width, int height, int padding)
    {
        if (padding == 0) return rgba;
        var padded = new byte[(width + 2 * padding) * (height + 2 * padding) * 4];
        PadInto(rgba, width, height, padding, padded, premultiply: false);
        return padded;
    }

    /// <summary>As <see cref="Pad"/>, into the first bytes of <paramref name="into"/>, premultiplying the colours by their alpha when asked.</summary>
    public static void PadInto(byte[] rgba, int width, int height, int padding, Span<byte> into, bool premultiply)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for {width}×{height} pixels", nameof(rgba));
        int outWidth = width + 2 * padding, outHeight = height + 2 * padding;
        var rows = into[..(outWidth * outHeight * 4)];
        var source = rgba.AsSpan();
        for (int y = padding; y < padding + height; y++)
        {
            var line = rows.Slice(y * outWidth * 4, outWidth * 4);
            var middle = line.Slice(padding * 4, width * 4);
            source.Slice((y - padding) * width * 4, width * 4).CopyTo(middle);
            if (premultiply) Premultiply(middle);
            for (int x = 0; x < padding; x++)
            {
                middle[..4].CopyTo(line[(x * 4)..]);
                middle[^4..].CopyTo(line[((padding + width + x) * 4)..]);
            }
        }
        var first = rows.Slice(padding * outWidth * 4, outWidth * 4);
        var last = rows.Slice((padding + height - 1) * outWidth * 4, outWidth * 4);
        for (int y = 0; y < padding; y++)
        {
            first.CopyTo(rows[(y * outWidth * 4)..]);
            last.CopyTo(rows[((padding + height + y) * outWidth * 4)..]);
        }
    }

    /// <summary>Multiplies each pixel's colour by its alpha, in place.</summary>
    public static void Premultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }
}
