using SkiaSharp;

namespace Zaz.Engine.Desktop;

/// <summary>Writes RGBA pixels as a PNG file, and reads one back.</summary>
public static class PngWriter
{
    public static void Save(string path, byte[] rgba, int width, int height) =>
        ImageFiles.Save(path, rgba, width, height, pixmap => pixmap.Encode(SKPngEncoderOptions.Default));

    /// <summary>Any picture file Skia can decode, as RGBA; null when missing or unreadable.</summary>
    public static CapturedImage? Load(string path) => ImageFiles.Load(path);
}
