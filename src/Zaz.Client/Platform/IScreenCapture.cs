namespace Zaz.Client.Platform;

/// <summary>A picture of the screen: RGBA bytes, rows from the top, 4 bytes a pixel.</summary>
public sealed record ScreenPicture(byte[] Rgba, int Width, int Height)
{
    /// <summary>Whether the bytes are exactly <see cref="Width"/> × <see cref="Height"/> pixels.</summary>
    public bool IsWhole => Width > 0 && Height > 0 && Rgba.Length == (long)Width * Height * 4;
}

/// <summary>How the device is turned. A desktop window counts as landscape-left, the phone's usual landscape.</summary>
public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait, PortraitUpsideDown }

/// <summary>
/// The screen capture and picture files of the machine, for the screenshot taker. The client asks, during a
/// frame, for the screen as that frame is finally drawn; the host reads it after drawing and answers before the
/// next frame, on the main thread.
/// </summary>
public interface IScreenCapture
{
    ScreenOrientation Orientation { get; }

    /// <summary>
    /// Reads the whole screen once the current frame is completely drawn and calls <paramref name="captured"/>
    /// with it (with null when it could not be read). Called at most once per request.
    /// </summary>
    void CaptureEndOfFrame(Action<ScreenPicture?> captured);

    /// <summary>Writes the picture as a JPEG file of quality 1..100, replacing any file at <paramref name="path"/>; throws on failure.</summary>
    void WriteJpeg(string path, ScreenPicture picture, int quality);
}
