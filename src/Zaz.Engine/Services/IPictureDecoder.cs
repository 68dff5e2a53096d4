namespace Zaz.Engine;

/// <summary>Turns the bytes of a downloaded picture file into a sprite; null when they are not a picture it reads.</summary>
public interface IPictureDecoder
{
    Sprite? Decode(string name, byte[] bytes);
}
