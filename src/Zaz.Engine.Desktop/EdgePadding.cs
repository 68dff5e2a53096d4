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
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for {width}×{height} pixels", nameof(rgba));
        if (padding == 0) return rgba;
        int outWidth = width + 2 * padding, outHeight = height + 2 * padding;
        var padded = new byte[outWidth * outHeight * 4];
        var source = rgba.AsSpan();
        var into = padded.AsSpan();
        for (int y = 0; y < outHeight; y++)
        {
            int sy = Math.Clamp(y - padding, 0, height - 1);
            var row = source.Slice(sy * width * 4, width * 4);
            var line = into.Slice(y * outWidth * 4, outWidth * 4);
            row.CopyTo(line[(padding * 4)..]);
            for (int x = 0; x < padding; x++)
            {
                row[..4].CopyTo(line[(x * 4)..]);
                row[^4..].CopyTo(line[((padding + width + x) * 4)..]);
            }
        }
        return padded;
    }
}
