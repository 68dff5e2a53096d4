using SkiaSharp;
using Zaz.Engine.Desktop.Art;

namespace Zaz.Engine.Desktop;

/// <summary>
/// The pictures drawn at start-up, beside the window opening (cards, words, badges, panels), as sprites under their catalogue paths
/// ("Sprites/big3", "hutype/自摸"). Each sprite is named after the last part of its path, as the sprite table
/// keys them.
/// </summary>
public sealed class GeneratedArtProvider : IResourceProvider
{
    readonly Task<(MemoryResourceProvider Sprites, IReadOnlyList<string> Paths)> drawn;

    /// <summary>Draws the catalogue in the background in the given (open) typeface; the first look-up waits for it.</summary>
    public GeneratedArtProvider(SKTypeface typeface)
    {
        drawn = Task.Run(() => Index(ArtCatalog.Generate(typeface)));
    }

    public GeneratedArtProvider(IEnumerable<GeneratedPicture> pictures)
    {
        drawn = Task.FromResult(Index(pictures));
    }

    static (MemoryResourceProvider, IReadOnlyList<string>) Index(IEnumerable<GeneratedPicture> pictures)
    {
        var sprites = new MemoryResourceProvider();
        var paths = new List<string>();
        foreach (var picture in pictures)
        {
            sprites.Add(picture.Path, ToSprite(picture));
            paths.Add(picture.Path);
        }
        return (sprites, paths);
    }

    /// <summary>Waits for the drawing to end (its typeface must outlive it), whether it succeeded or not.</summary>
    public void WaitDrawn() => ((IAsyncResult)drawn).AsyncWaitHandle.WaitOne();

    public IReadOnlyList<string> Paths => drawn.GetAwaiter().GetResult().Paths;

    public static Sprite ToSprite(GeneratedPicture picture)
    {
        string name = picture.Path[(picture.Path.LastIndexOf('/') + 1)..];
        var border = picture.Border > 0 ? new SpriteBorder(picture.Border, picture.Border, picture.Border, picture.Border) : default;
        return Sprite.FromPixels(name, picture.Picture.Width, picture.Picture.Height, picture.Picture.Rgba, border);
    }

    public object? Load(string path, Type type) => drawn.GetAwaiter().GetResult().Sprites.Load(path, type);

    public IEnumerable<object> LoadAll(string folder, Type type) => drawn.GetAwaiter().GetResult().Sprites.LoadAll(folder, type);
}
