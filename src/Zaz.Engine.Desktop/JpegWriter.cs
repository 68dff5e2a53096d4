using SkiaSharp;

namespace Zaz.Engine.Desktop;

/// <summary>Writes RGBA pixels as a JPEG file (alpha is dropped).</summary>
public static class JpegWriter
{
    public static void Save(string path, byte[] rgba, int width, int height, int quality) =>
        ImageFiles.Save(path, rgba, width, height, pixmap => pixmap.Encode(new SKJpegEncoderOptions(
            Math.Clamp(quality, 1, 100), SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore)));
}
