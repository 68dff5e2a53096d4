using Zaz.Engine.Desktop.Art;

namespace Zaz.Engine.Desktop;

/// <summary>
/// The pictures drawn at start-up (cards, words, badges, panels) as sprites under their catalogue paths
/// ("Sprites/big3", "hutype/自摸"). Each sprite is named after the last part of its path, as the sprite table
/// keys them.
/// </summary>
public sealed class GeneratedArtProvider : IResourceProvider
{
    readonly MemoryResourceProvider sprites = new();

    public GeneratedArtProvider(string fontPath)
        : this(ArtCatalog.Generate(fontPath))
    {
    }

    public GeneratedArtProvider(IEnumerable<GeneratedPicture> pictures)
    {
        var paths = new List<string>();
        foreach (var picture in pictures)
        {
            sprites.Add(picture.Path, ToSprite(picture));
            paths.Add(picture.Path);
        }
        Paths = paths;
    }

    public IReadOnlyList<string> Paths { get; }

    public static Sprite ToSprite(GeneratedPicture picture)
    {
        string name = picture.Path[(picture.Path.LastIndexOf('/') + 1)..];
        var border = picture.Border > 0 ? new SpriteBorder(picture.Border, picture.Border, picture.Border, picture.Border) : default;
        return Sprite.FromPixels(name, picture.Picture.Width, picture.Picture.Height, picture.Picture.Rgba, border);
    }

    public object? Load(string path, Type type) => sprites.Load(path, type);

    public IEnumerable<object> LoadAll(string folder, Type type) => sprites.LoadAll(folder, type);
}
