using Zaz.Client.Platform;
using Zaz.Engine.Desktop;

namespace Zaz.App;

/// <summary>The window's back buffer and the JPEG writer, for the client's screenshot taker.</summary>
public sealed class DesktopScreenCapture(DesktopHost host) : IScreenCapture
{
    public ScreenOrientation Orientation => ScreenOrientation.LandscapeLeft;

    public void CaptureEndOfFrame(Action<ScreenPicture?> captured) =>
        host.Screenshots.RequestCapture(p => captured(new ScreenPicture(p.Rgba, p.Width, p.Height)));

    public void WriteJpeg(string path, ScreenPicture picture, int quality) =>
        JpegWriter.Save(path, picture.Rgba, picture.Width, picture.Height, quality);
}
