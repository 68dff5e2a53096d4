/*
 * Stands in for the machine's screen in the screenshot tests. A capture hands over a picture
 * filled with Colour before the call returns, and WriteJpeg turns a picture into a real file,
 * which Decode reads back for checking. The three fault switches make a capture or a write fail,
 * and Captures and Written record what was asked for and what succeeded.
 */
using SkiaSharp;
using Zaz.Client.Platform;

namespace Zaz.Client.Tests.Widgets;

/// <summary>
/// A screen of one colour that answers a capture at once, and writes real JPEG files with SkiaSharp. It can
/// be told to fail in each of the ways a machine can.
/// </summary>
public sealed class FakeScreen : IScreenCapture
{
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;
    public (byte R, byte G, byte B) Colour { get; set; } = (200, 30, 30);
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public bool Unreadable { get; set; }
    public bool NeverAnswers { get; set; }
    public bool WriteFails { get; set; }

    public int Captures { get; private set; }
    public List<(string Path, int Width, int Height, int Quality)> Written { get; } = [];

    public void CaptureEndOfFrame(Action<ScreenPicture?> captured)
    {
        // Counted before the faults are looked at, so failed captures count as well. NeverAnswers
        // wins if Unreadable is also set.
        Captures++;
        if (NeverAnswers) return;
        if (Unreadable)
        {
            captured(null);
            return;
        }
        var rgba = new byte[Width * Height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = Colour.R;
            rgba[i + 1] = Colour.G;
            rgba[i + 2] = Colour.B;
            rgba[i + 3] = 255;
        }
        captured(new ScreenPicture(rgba, Width, Height));
    }

    public void WriteJpeg(string path, ScreenPicture picture, int quality)
    {
        // Thrown before anything is touched, so a refused write leaves no file and no entry in
        // Written.
        if (WriteFails) throw new IOException("disk full");
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap();
        // The bitmap uses the array's memory directly, so the garbage collector must not move it
        // until encoding is done.
        var pinned = System.Runtime.InteropServices.GCHandle.Alloc(picture.Rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            bitmap.InstallPixels(info, pinned.AddrOfPinnedObject(), info.RowBytes);
            using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, quality);
            File.WriteAllBytes(path, data.ToArray());
        }
        finally
        {
            pinned.Free();
        }
        Written.Add((path, picture.Width, picture.Height, quality));
    }

    /// <summary>Decodes a JPEG file: its size and the colour of its centre pixel.</summary>
    public static (int Width, int Height, SKColor Centre, SKEncodedImageFormat Format) Decode(string path)
    {
        // Create gives null for a file it cannot read as a picture. The format comes from the
        // file's content, not from its extension.
        using var codec = SKCodec.Create(path) ?? throw new InvalidDataException(path + " is not a picture");
        using var bitmap = SKBitmap.Decode(codec);
        return (bitmap.Width, bitmap.Height, bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2), codec.EncodedFormat);
    }
}
