using Zaz.Engine.Desktop.Art;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Zaz.Engine.Desktop;

/// <summary>
/// The places of sprites on the sprite atlas, made when a sprite is first drawn and kept while the sprite lives
/// and is drawn. A part of an atlas sprite is placed as a picture of its own, cut from its atlas's pixels (kept
/// while parts of it are being placed), so it gets edge padding its atlas may lack: the table is keyed by the sprite object itself, a collected sprite's place is given back on the
/// next frame (textures may only be touched on the window's thread), and <see cref="ReleaseUnusedSince"/> gives
/// back the places of sprites not drawn lately (another screen's pictures), made again if they show again.
/// Pixels are uploaded premultiplied.
/// </summary>
internal sealed class SpriteTextures(ILog log, IPageTextures pages, Action beforeChange, Func<long>? clock = null) : IDisposable
{
    /// <summary>
    /// Pages are this wide and grow to this tall; a sprite up to half as wide and a card's height tall is packed
    /// (icons, buttons, panels, cards), a larger one (a backdrop, a banner) gets a texture of its own.
    /// </summary>
    public const int PageWidth = 512, PageHeight = 1024, LargestPackedWidth = 256, LargestPackedHeight = 320;

    sealed class Entry(AtlasSlot? slot, ConcurrentQueue<AtlasSlot> orphans)
    {
        public AtlasSlot? Slot { get; } = slot;
        public long Used;
        // Given back already: its place may hold another picture by the time this is finalised.
        public volatile bool Released;

        ~Entry()
        {
            if (Slot != null && !Released) orphans.Enqueue(Slot);
        }
    }

    readonly Func<long> clock = clock ?? (static () => Environment.TickCount64);
    readonly List<Sprite> idle = new();
    // Pixels of atlas sprites whose parts were placed lately, with when they were last cut from.
    readonly Dictionary<Sprite, (Picture Pixels, long Used)> atlases = new();
    readonly TextureAtlas atlas = new(pages, PageWidth, PageHeight, LargestPackedWidth, LargestPackedHeight, beforeChange: beforeChange);

    readonly ConditionalWeakTable<Sprite, Entry> entries = new();
    // Slots only: holding the entries would keep them from ever being finalised.
    readonly HashSet<AtlasSlot> live = new();
    readonly ConcurrentQueue<AtlasSlot> orphans = new();

    // The last picture asked for: the quads of a sliced image, a row of cards or solid panels ask for the same one in turn.
    Sprite? lastRoot;
    Entry? lastEntry;
    long now;

    public int Live => live.Count;

    /// <summary>Texture memory the sprites hold: their pages whole and the textures of large sprites.</summary>
    public long Bytes => atlas.Bytes;

    public int PageCount => atlas.PageCount;

    /// <summary>Texture memory deleted since the sprites were first placed.</summary>
    public long FreedBytes => atlas.FreedBytes;

    /// <summary>Where the sprite's picture lies; null when it cannot be made.</summary>
    public AtlasSlot? Get(Sprite root)
    {
        if (ReferenceEquals(root, lastRoot))
        {
            lastEntry!.Used = now;
            return lastEntry.Slot;
        }
        if (!entries.TryGetValue(root, out var entry))
        {
            var slot = Create(root);
            entry = new Entry(slot, orphans);
            entries.Add(root, entry);
            if (slot != null) live.Add(slot);
        }
        entry.Used = now;
        lastRoot = root;
        lastEntry = entry;
        return entry.Slot;
    }

    /// <summary>Stamps the textures asked for from now on with the clock's time; called once a frame.</summary>
    public void BeginFrame() => now = clock();

    /// <summary>
    /// Gives back the places of sprites not drawn in the last <paramref name="idleMilliseconds"/>; a sprite that
    /// shows again is placed again (from its drawing, its file or its pixels). Called before the frame's drawing.
    /// </summary>
    public void ReleaseUnusedSince(long idleMilliseconds)
    {
        long before = clock() - idleMilliseconds;
        foreach (var (sprite, entry) in entries)
            if (entry.Used < before) idle.Add(sprite);
        if (idle.Count > 0)
        {
            Release(idle);
            // What is left on pages mostly given back is placed again when drawn next, onto fewer rows.
            foreach (var (sprite, entry) in entries)
                if (entry.Slot != null && atlas.OnSparsePage(entry.Slot)) idle.Add(sprite);
            Release(idle);
        }
        foreach (var (atlas, (_, used)) in atlases)
            if (used < before) idle.Add(atlas);
        foreach (var atlas in idle)
        {
            atlases.Remove(atlas);
            atlas.ReleasePixels();
        }
        idle.Clear();
        lastRoot = null;
        lastEntry = null;
    }

    void Release(List<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            if (!entries.TryGetValue(sprite, out var entry)) continue;
            entries.Remove(sprite);
            entry.Released = true;
            if (entry.Slot != null && live.Remove(entry.Slot)) atlas.Remove(entry.Slot);
        }
        sprites.Clear();
        lastRoot = null;
        lastEntry = null;
    }

    AtlasSlot? Create(Sprite root)
    {
        if (root is { Texture: { } atlas, SourceRect: { } part })
        {
            if (AtlasPixels(atlas) is not { } whole) return null;
            return Place(Cut(whole, part), part.Width, part.Height);
        }
        if (root.Pixels is { } pixels)
        {
            var slot = Place(pixels, root.Width, root.Height);
            // A drawn sprite can draw its pixels again, so the texture is the only copy kept.
            if (slot != null) root.ReleasePixels();
            return slot;
        }
        if (root.FilePath is { } path)
        {
            var image = ImageFiles.Load(path);
            if (image != null) return Place(image.Rgba, image.Width, image.Height);
            log.Warn($"picture {path} of sprite '{root.Name}' cannot be read; drawn as nothing");
            return null;
        }
        log.Warn($"sprite '{root.Name}' has neither pixels nor a file; drawn as nothing");
        return null;
    }

    /// <summary>An atlas sprite's pixels, kept for its next parts until its parts are no longer being placed.</summary>
    Picture? AtlasPixels(Sprite atlas)
    {
        if (atlases.TryGetValue(atlas, out var kept))
        {
            atlases[atlas] = (kept.Pixels, now);
            return kept.Pixels;
        }
        Picture? whole = null;
        if (atlas.Pixels is { } pixels) whole = new Picture(atlas.Width, atlas.Height, pixels);
        else if (atlas.FilePath is { } path && ImageFiles.Load(path) is { } image) whole = new Picture(image.Width, image.Height, image.Rgba);
        if (whole is null)
        {
            log.Warn($"atlas '{atlas.Name}' has neither pixels nor a readable file; its parts are drawn as nothing");
            return null;
        }
        atlases[atlas] = (whole, now);
        return whole;
    }

    static byte[] Cut(Picture whole, RectInt part)
    {
        var rgba = new byte[part.Width * part.Height * 4];
        for (int y = 0; y < part.Height; y++)
            whole.Rgba.AsSpan(((part.Y + y) * whole.Width + part.X) * 4, part.Width * 4).CopyTo(rgba.AsSpan(y * part.Width * 4));
        return rgba;
    }

    AtlasSlot? Place(byte[] rgba, int width, int height)
    {
        var slot = atlas.Add(rgba, width, height, premultiply: true);
        if (slot is { Texture: 0 }) return null;
        return slot;
    }

    /// <summary>Gives back the places of sprites that have been collected since the last frame.</summary>
    public void ReleaseOrphans()
    {
        while (orphans.TryDequeue(out var orphan))
            if (live.Remove(orphan)) atlas.Remove(orphan);
    }

    public void Dispose()
    {
        atlas.Dispose();
        atlases.Clear();
        live.Clear();
        lastRoot = null;
        lastEntry = null;
        foreach (var (_, entry) in entries) entry.Released = true;
        entries.Clear();
        orphans.Clear();
    }
}
