/*
 * Builds a new RGBA picture of the requested size, mapping each output pixel's centre back into
 * the source and blending the four pixels around that point.
 */
using Zaz.Client.Platform;

namespace Zaz.Client.Widgets;

/// <summary>Resizes screen pictures with bilinear filtering, sampling at pixel centres so a shrink keeps the whole view.</summary>
public static class PictureScale
{
    public static ScreenPicture Bilinear(ScreenPicture source, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // The loops index Rgba from Width and Height alone, so this check must come first.
        if (!source.IsWhole) throw new ArgumentException($"a {source.Width}×{source.Height} picture with {source.Rgba.Length} bytes", nameof(source));
        var src = source.Rgba;
        int sw = source.Width, sh = source.Height;
        var dst = new byte[width * height * 4];
        double sx = (double)sw / width, sy = (double)sh / height;
        for (int y = 0; y < height; y++)
        {
            // Shrinking 4 rows to 2 maps y = 0 to 0.5, an equal blend of rows 0 and 1; enlarging 2
            // to 4 gives -0.25, held at 0.
            double fy = Math.Clamp((y + 0.5) * sy - 0.5, 0, sh - 1);
            // On the last row y1 equals y0, which keeps reads inside the buffer.
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
            double ty = fy - y0;
            for (int x = 0; x < width; x++)
            {
                double fx = Math.Clamp((x + 0.5) * sx - 0.5, 0, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, sw - 1);
                double tx = fx - x0;
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                int o = (y * width + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    double top = src[a + k] + (src[b + k] - src[a + k]) * tx;
                    double bottom = src[c + k] + (src[d + k] - src[c + k]) * tx;
                    // Both weights lie in 0..1, so the blend stays within 0..255 and the cast
                    // cannot overflow.
                    dst[o + k] = (byte)Math.Round(top + (bottom - top) * ty);
                }
            }
        }
        return new ScreenPicture(dst, width, height);
    }
}
