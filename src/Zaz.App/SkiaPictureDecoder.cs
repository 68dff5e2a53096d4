using Zaz.Client.Platform;
using Zaz.Engine;
using Zaz.Engine.Desktop;

namespace Zaz.App;

/// <summary>Profile pictures in any format the desktop reads (WeChat serves JPEG), at most 1024 pixels a side.</summary>
sealed class SkiaPictureDecoder : IPictureDecoder
{
    const int MaxSide = 1024;

    public Sprite? Decode(string name, byte[] bytes)
    {
        var picture = ImageFiles.Decode(bytes, MaxSide);
        return picture is null ? null : Sprite.FromPixels(name, picture.Width, picture.Height, picture.Rgba);
    }
}
