namespace Zaz.Engine.Desktop;

/// <summary>An RGBA picture, 4 bytes a pixel, rows from the top.</summary>
public sealed record CapturedImage(byte[] Rgba, int Width, int Height)
{
    /// <summary>The pixel at (x, y), y counted from the top row.</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
