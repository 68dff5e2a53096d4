/*
 * Two stateless helpers: FitInside works out a size that keeps the aspect, and Bilinear builds a
 * new picture of a given size, blending up to four source pixels for each output pixel.
 */
namespace Zaz.Engine.Desktop;

/// <summary>Scales RGBA pictures; bilinear, sampling pixel centres, so a shrink keeps the whole picture.</summary>
public static class ImageResize
{
    public static CapturedImage Bilinear(CapturedImage source, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (source.Width < 1 || source.Height < 1) throw new ArgumentException("empty picture", nameof(source));
        var src = source.Rgba;
        int sw = source.Width, sh = source.Height;
        var dst = new byte[width * height * 4];
        float sx = (float)sw / width, sy = (float)sh / height;
        for (int y = 0; y < height; y++)
        {
            // Halving 4 rows to 2 gives 0.5 and 2.5, an even blend of each pair; doubling 2 to 4
            // starts at -0.25 and ends at 1.25, which the clamp pulls to 0 and 1.
            float fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0, sh - 1);
            // Since fy isn't negative, the cast rounds down; on the last row y1 repeats y0.
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
            float ty = fy - y0;
            for (int x = 0; x < width; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, sw - 1);
                float tx = fx - x0;
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                int o = (y * width + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = src[a + k] + (src[b + k] - src[a + k]) * tx;
                    float bottom = src[c + k] + (src[d + k] - src[c + k]) * tx;
                    dst[o + k] = (byte)MathF.Round(top + (bottom - top) * ty);
                }
            }
        }
        return new CapturedImage(dst, width, height);
    }

    /// <summary>The largest size of the same aspect that fits inside the box (never zero).</summary>
    public static (int Width, int Height) FitInside(int width, int height, int maxWidth, int maxHeight)
    {
        // Without a source size there is no aspect to keep, so the box itself is returned.
        if (width < 1 || height < 1) return (Math.Max(1, maxWidth), Math.Max(1, maxHeight));
        // The tighter side decides, enlarging too: 200×100 in 50×50 takes 0.25, giving 50×25.
        float scale = MathF.Min((float)maxWidth / width, (float)maxHeight / height);
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }
}
