using System.Runtime.InteropServices;
using SkiaSharp;

namespace Zaz.Engine.Desktop;

/// <summary>Shared plumbing for the picture writers: wraps RGBA bytes as a Skia pixmap and writes the file.</summary>
public static class ImageFiles
{
    public static void Save(string path, byte[] rgba, int width, int height, Func<SKPixmap, SKData?> encode)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "empty picture");
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer bytes than the picture needs", nameof(rgba));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        SKData data;
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject());
            data = encode(pixmap) ?? throw new InvalidOperationException("the picture could not be encoded");
        }
        finally { handle.Free(); }
        using (data)
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            // Written beside the target and renamed, so a reader never sees half a file.
            string temp = path + ".tmp";
            using (var file = File.Create(temp)) data.SaveTo(file);
            File.Move(temp, path, overwrite: true);
        }
    }

    /// <summary>Decodes a picture file into RGBA bytes; null when the file is missing or not a picture.</summary>
    public static CapturedImage? Load(string path)
    {
        if (!File.Exists(path)) return null;
        using var codec = SKCodec.Create(path);
        return ToRgba(codec);
    }

    /// <summary>
    /// Decodes the bytes of a picture file (PNG, JPEG, ...) into RGBA bytes; null when they are not a picture or
    /// the picture is larger than <paramref name="maxSide"/> pixels on a side.
    /// </summary>
    public static CapturedImage? Decode(byte[] bytes, int maxSide = 4096)
    {
        using var codec = SKCodec.Create(new MemoryStream(bytes, writable: false));
        if (codec is null || codec.Info.Width > maxSide || codec.Info.Height > maxSide) return null;
        return ToRgba(codec);
    }

    /// <summary>
    /// Straight (not premultiplied) RGBA, as the file holds it and the renderer takes it: decoding through a
    /// premultiplied bitmap would darken every translucent pixel by its own alpha.
    /// </summary>
    static CapturedImage? ToRgba(SKCodec? codec)
    {
        if (codec is null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            return result == SKCodecResult.Success
                ? new CapturedImage(rgba, info.Width, info.Height)
                : null;
        }
        finally { handle.Free(); }
    }
}
