namespace Zaz.Engine.Desktop;

/// <summary>Pictures in any format the desktop reads (PNG, JPEG as WeChat serves, …), at most 1024 pixels a side.</summary>
public sealed class SkiaPictureDecoder : IPictureDecoder
{
    public const int MaxSide = 1024;

    public Sprite? Decode(string name, byte[] bytes)
    {
        var picture = ImageFiles.Decode(bytes, MaxSide);
        return picture is null ? null : Sprite.FromPixels(name, picture.Width, picture.Height, picture.Rgba);
    }
}
