using SkiaSharp;
using Zaz.Engine.Desktop.Art;

namespace Zaz.Engine.Desktop;

/// <summary>
/// The drawn pictures (cards, words, badges, panels) as sprites under their catalogue paths ("Sprites/big3",
/// "hutype/自摸"), each named after the last part of its path, as the sprite table keys them. A sprite is made
/// at once but drawn only when its size or pixels are first needed, so a run pays for the pictures it shows.
/// Drawing is one at a time (the pictures share a typeface); after <see cref="Close"/> nothing is drawn.
/// </summary>
public sealed class GeneratedArtProvider : IResourceProvider
{
    readonly MemoryResourceProvider sprites = new();
    readonly object drawing = new();
    bool closed;

    /// <summary>The whole catalogue in the given typeface, which must stay open until <see cref="Close"/>.</summary>
    public GeneratedArtProvider(SKTypeface typeface) : this(ArtCatalog.Generate(typeface)) { }

    public GeneratedArtProvider(IEnumerable<GeneratedPicture> pictures)
    {
        foreach (var picture in pictures) sprites.Add(picture.Path, ToSprite(picture));
    }

    Sprite ToSprite(GeneratedPicture picture)
    {
        string name = picture.Path[(picture.Path.LastIndexOf('/') + 1)..];
        var border = picture.Border > 0 ? new SpriteBorder(picture.Border, picture.Border, picture.Border, picture.Border) : default;
        return Sprite.Deferred(name, () =>
        {
            lock (drawing)
            {
                // Asked for while the app closes: a clear pixel rather than a drawing in a closed typeface.
                if (closed) return (1, 1, new byte[4]);
                var drawn = picture.Draw();
                return (drawn.Width, drawn.Height, drawn.Rgba);
            }
        }, border);
    }

    /// <summary>
    /// Draws the given pictures on the pool, in order, ahead of their first use; one asked for meanwhile
    /// waits at most for the drawing under way.
    /// </summary>
    public void DrawAhead(IEnumerable<string> paths) => Task.Run(() =>
    {
        foreach (var path in paths)
            if (Load(path, typeof(Sprite)) is Sprite sprite) _ = sprite.Width;
    });

    /// <summary>Waits for a drawing under way and draws nothing more (the typeface is about to close).</summary>
    public void Close()
    {
        lock (drawing) closed = true;
    }

    public object? Load(string path, Type type) => sprites.Load(path, type);

    public IEnumerable<object> LoadAll(string folder, Type type) => sprites.LoadAll(folder, type);
}
