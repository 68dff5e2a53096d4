namespace Zaz.Engine.Desktop;

/// <summary>
/// Pictures of texts kept for reuse on the pages of a text atlas: at most <c>capacity</c> of them and
/// <c>maxBytes</c> of their pixels, the least recently drawn given back first, and given back as well once not
/// drawn for a while (<see cref="ReleaseUnusedSince"/>). When every page the bound allows is made and none has
/// room, the oldest texts make room. A page emptied is deleted. Window thread only.
/// </summary>
public sealed class TextPictures : IDisposable
{
    /// <summary>Pages are this wide and grow to this tall, holding many lines; a text taller than a few lines gets a texture of its own.</summary>
    public const int PageWidth = 1024, PageHeight = 512, LargestPackedWidth = PageWidth / 2, LargestPackedHeight = 128;

    readonly TextureAtlas atlas;
    readonly LruCache<TextTextureKey, AtlasSlot> cache;

    /// <param name="beforeReuse">
    /// Called before a text's place is given back or its page grows: a frame's quads are drawn in batches, and
    /// one already in the batch must be drawn before another text is written over its place.
    /// </param>
    public TextPictures(IPageTextures pages, int capacity, long maxBytes, Func<long> clock, Action beforeReuse)
    {
        atlas = new TextureAtlas(pages, PageWidth, PageHeight, LargestPackedWidth, LargestPackedHeight,
            maxPages: (int)Math.Clamp(maxBytes / (4L * PageWidth * PageHeight), 1, int.MaxValue), beforeChange: beforeReuse);
        cache = new LruCache<TextTextureKey, AtlasSlot>(capacity, atlas.Remove, slot => slot.Bytes, maxBytes, clock);
    }

    public int Count => cache.Count;

    /// <summary>Texture memory held: pages whole and the large texts' own textures.</summary>
    public long Bytes => atlas.Bytes;

    public int PageCount => atlas.PageCount;

    /// <summary>Texture memory deleted since the cache was made.</summary>
    public long FreedBytes => atlas.FreedBytes;

    public bool TryGet(TextTextureKey key, out AtlasSlot slot) => cache.TryGet(key, out slot);

    /// <summary>Keeps a text's picture (premultiplied RGBA) under its key, making room as needed.</summary>
    public AtlasSlot Add(TextTextureKey key, byte[] rgba, int width, int height)
    {
        AtlasSlot? slot;
        while ((slot = atlas.Add(rgba, width, height)) is null)
            if (!cache.RemoveOldest()) throw new InvalidOperationException($"a {width}×{height} text fits no empty page");
        return cache.Add(key, slot);
    }

    /// <summary>
    /// Gives back the texts not drawn in the last <paramref name="idleMilliseconds"/>, and then those left on pages
    /// mostly unused (drawn again, they are rasterised onto fewer rows); true when there was one.
    /// </summary>
    public bool ReleaseUnusedSince(long idleMilliseconds)
    {
        int before = cache.Count;
        if (cache.ReleaseUnusedSince(idleMilliseconds)) cache.RemoveWhere(atlas.OnSparsePage);
        return cache.Count < before;
    }

    public void Dispose()
    {
        cache.Clear();
        atlas.Dispose();
    }
}
