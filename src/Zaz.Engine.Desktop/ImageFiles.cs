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
        using var decoded = SKBitmap.Decode(path);
        return ToRgba(decoded);
    }

    /// <summary>
    /// Decodes the bytes of a picture file (PNG, JPEG, ...) into RGBA bytes; null when they are not a picture or
    /// the picture is larger than <paramref name="maxSide"/> pixels on a side.
    /// </summary>
    public static CapturedImage? Decode(byte[] bytes, int maxSide = 4096)
    {
        using var codec = SKCodec.Create(new MemoryStream(bytes, writable: false));
        if (codec is null || codec.Info.Width > maxSide || codec.Info.Height > maxSide) return null;
        using var decoded = SKBitmap.Decode(codec);
        return ToRgba(decoded);
    }

    static CapturedImage? ToRgba(SKBitmap? decoded)
    {
        if (decoded is null) return null;
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        if (!decoded.CopyTo(bitmap, SKColorType.Rgba8888)) return null;
        return new CapturedImage(bitmap.Bytes, bitmap.Width, bitmap.Height);
    }
}
