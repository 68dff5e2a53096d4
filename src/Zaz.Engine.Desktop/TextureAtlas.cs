namespace Zaz.Engine.Desktop;

/// <summary>Where an atlas keeps its pages: textures of the window's graphics context, or plain pixels off any window.</summary>
public interface IPageTextures
{
    /// <summary>A texture of the given size whose pixels are not yet written; 0 when none can be made.</summary>
    uint Create(int width, int height);

    /// <summary>Writes premultiplied RGBA pixels (the first bytes of <paramref name="rgba"/>) over a part of a texture.</summary>
    void Write(uint texture, RectInt area, ReadOnlySpan<byte> rgba);

    /// <summary>Copies the top-left pixels of one texture to the top-left of another; false when they cannot be read back.</summary>
    bool CopyCorner(uint from, uint to, int width, int height);

    void Delete(uint texture);
}

/// <summary>A picture's place: its texture and its rectangle there, in pixels and in 0..1 of the texture from the top-left.</summary>
public sealed class AtlasSlot
{
    readonly uint ownTexture;

    internal AtlasSlot(TextureAtlas.Page? page, uint ownTexture, RectInt area, long bytes)
    {
        Page = page;
        this.ownTexture = ownTexture;
        Area = area;
        Bytes = bytes;
    }

    internal TextureAtlas.Page? Page { get; }

    /// <summary>0 when the texture could not be made: the picture is drawn as nothing. A page that grows gets a new texture.</summary>
    public uint Texture => Page?.Texture ?? ownTexture;

    public RectInt Area { get; }
    public float U => Area.X / (float)TextureWidth;
    public float V => Area.Y / (float)TextureHeight;
    public float UWidth => Area.Width / (float)TextureWidth;
    public float VHeight => Area.Height / (float)TextureHeight;

    int TextureWidth => Page?.Packer.Width ?? Area.Width;
    int TextureHeight => Page?.Packer.Height ?? Area.Height;

    /// <summary>Texture memory the picture takes, its padding included.</summary>
    public long Bytes { get; }

    /// <summary>On a shared page, rather than a texture of its own.</summary>
    public bool Shared => Page != null;
}

/// <summary>
/// Pictures packed onto a few large textures (pages) so a frame binds few textures. Each picture keeps a border
/// of its own edge pixels (see <see cref="EdgePadding"/>), so smoothing never reads its neighbours. A page is as
/// wide as it gets from the start and a few rows tall, and grows taller by half (its pixels copied over) while it
/// is below its largest size, so little texture memory is spent on rows no picture uses; a picture larger than
/// the atlas packs gets a texture of its own. A page
/// whose pictures are all removed is deleted, its memory given back. A part removed, or a page grown, must not be
/// drawn from any more in the frame under way: <c>beforeChange</c> is called first, to draw what is queued.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    internal sealed class Page(uint texture, ShelfPacker packer)
    {
        public uint Texture { get; set; } = texture;
        public ShelfPacker Packer { get; set; } = packer;
        public long Bytes => 4L * Packer.Width * Packer.Height;
    }

    public const int Padding = 1;

    /// <summary>The rows a new page starts with, unless its first picture needs more; pages grow by whole steps of this.</summary>
    public const int FirstHeight = 64;

    static int RoundUp(int rows) => (rows + FirstHeight - 1) / FirstHeight * FirstHeight;

    readonly IPageTextures textures;
    readonly Action beforeChange;
    readonly List<Page> pages = new();
    readonly HashSet<AtlasSlot> own = new();
    readonly int pageWidth, pageHeight, largestWidth, largestHeight, maxPages;
    // Where a picture is padded before it is written; as large as the largest picture packed so far.
    byte[] scratch = [];

    /// <param name="pageWidth">The width of every page.</param>
    /// <param name="pageHeight">The largest a page grows to down.</param>
    /// <param name="largestWidth">Wider pictures (padding included) get a texture of their own.</param>
    /// <param name="largestHeight">Taller pictures (padding included) get a texture of their own.</param>
    /// <param name="maxPages">Pages at most: once they are all made and grown, <see cref="Add"/> says when a picture does not fit.</param>
    public TextureAtlas(IPageTextures textures, int pageWidth, int pageHeight, int largestWidth, int largestHeight, int maxPages = int.MaxValue,
        Action? beforeChange = null)
    {
        this.textures = textures;
        this.beforeChange = beforeChange ?? (static () => { });
        this.pageWidth = pageWidth;
        this.pageHeight = pageHeight;
        this.largestWidth = Math.Min(largestWidth, pageWidth);
        this.largestHeight = Math.Min(largestHeight, pageHeight);
        this.maxPages = Math.Max(1, maxPages);
    }

    public int PageCount => pages.Count;

    /// <summary>Pictures on textures of their own.</summary>
    public int OwnTextureCount => own.Count;

    /// <summary>Texture memory held: the pages whole and the pictures on textures of their own.</summary>
    public long Bytes => pages.Sum(p => p.Bytes) + own.Sum(s => s.Bytes);

    /// <summary>Texture memory deleted since the atlas was made: pages emptied or grown out of, textures of removed pictures.</summary>
    public long FreedBytes { get; private set; }

    /// <summary>
    /// Places RGBA pixels and writes them (premultiplied by their alpha on the way when <paramref name="premultiply"/>,
    /// the given array left as it is); null when every page allowed is made, grown and full (remove something and
    /// try again).
    /// </summary>
    public AtlasSlot? Add(byte[] rgba, int width, int height, bool premultiply = false)
    {
        int w = width + 2 * Padding, h = height + 2 * Padding;
        if (w > largestWidth || h > largestHeight) return AddOwn(rgba, width, height, premultiply);
        foreach (var page in pages)
            if (page.Packer.Place(width, height) is { } area) return Write(page, area, rgba, premultiply);
        // The newest page grows before another is made: the older ones are as tall as they get.
        if (pages.Count > 0 && Grow(pages[^1], width, height) is { } grown) return Write(pages[^1], grown, rgba, premultiply);
        if (pages.Count >= maxPages) return null;
        var packer = new ShelfPacker(pageWidth, Math.Min(pageHeight, RoundUp(Math.Max(h, FirstHeight))), Padding);
        uint texture = textures.Create(packer.Width, packer.Height);
        if (texture == 0) return new AtlasSlot(null, 0, new RectInt(0, 0, width, height), 0);
        var made = new Page(texture, packer);
        pages.Add(made);
        // A page large enough for a picture holds it when empty.
        return Write(made, packer.Place(width, height)!.Value, rgba, premultiply);
    }

    /// <summary>
    /// Makes the page taller by half (at least by the picture) until the picture fits or the page is as tall as it
    /// gets, its pixels copied to the larger texture; null when it does not fit even so, or the copy cannot be made.
    /// </summary>
    RectInt? Grow(Page page, int width, int height)
    {
        var trial = page.Packer.Copy();
        RectInt? area = null;
        while (area is null && trial.Height < pageHeight)
        {
            trial.Grow(trial.Width, Math.Min(pageHeight, RoundUp(Math.Max(trial.Height * 3 / 2, trial.Height + height + 2 * Padding))));
            area = trial.Place(width, height);
        }
        if (area is null) return null;
        var old = page.Packer;
        beforeChange();
        uint texture = textures.Create(trial.Width, trial.Height);
        if (texture == 0) return null;
        if (!textures.CopyCorner(page.Texture, texture, old.Width, old.Height))
        {
            textures.Delete(texture);
            return null;
        }
        textures.Delete(page.Texture);
        FreedBytes += page.Bytes;
        page.Texture = texture;
        page.Packer = trial;
        return area;
    }

    AtlasSlot Write(Page page, RectInt area, byte[] rgba, bool premultiply)
    {
        var outer = new RectInt(area.X - Padding, area.Y - Padding, area.Width + 2 * Padding, area.Height + 2 * Padding);
        int bytes = outer.Width * outer.Height * 4;
        if (scratch.Length < bytes) scratch = new byte[bytes];
        EdgePadding.PadInto(rgba, area.Width, area.Height, Padding, scratch, premultiply);
        textures.Write(page.Texture, outer, scratch.AsSpan(0, bytes));
        return new AtlasSlot(page, 0, area, bytes);
    }

    AtlasSlot AddOwn(byte[] rgba, int width, int height, bool premultiply)
    {
        uint texture = textures.Create(width, height);
        var area = new RectInt(0, 0, width, height);
        if (texture == 0) return new AtlasSlot(null, 0, area, 0);
        if (premultiply)
        {
            rgba = (byte[])rgba.Clone();
            EdgePadding.Premultiply(rgba);
        }
        textures.Write(texture, area, rgba);
        var slot = new AtlasSlot(null, texture, area, rgba.LongLength);
        own.Add(slot);
        return slot;
    }

    /// <summary>Texture memory a page must hold unused, and more than it uses, before its pictures are best placed again.</summary>
    public const long SparseBytes = 512 << 10;

    /// <summary>
    /// Whether the picture lies on a page mostly unused (its neighbours given back): placed again, with the
    /// others of its page, it would take a page of fewer rows and the old one would be deleted.
    /// </summary>
    public bool OnSparsePage(AtlasSlot slot)
    {
        if (slot.Page is not { } page) return false;
        long used = 4 * page.Packer.UsedArea, unused = page.Bytes - used;
        return unused >= SparseBytes && unused > used;
    }

    /// <summary>Gives a picture's place back; a page left empty is deleted.</summary>
    public void Remove(AtlasSlot slot)
    {
        if (slot.Page is not { } page)
        {
            if (own.Remove(slot))
            {
                textures.Delete(slot.Texture);
                FreedBytes += slot.Bytes;
            }
            return;
        }
        if (!pages.Contains(page)) return;
        beforeChange();
        page.Packer.Free(slot.Area);
        if (!page.Packer.IsEmpty) return;
        pages.Remove(page);
        textures.Delete(page.Texture);
        FreedBytes += page.Bytes;
    }

    public void Dispose()
    {
        foreach (var page in pages) textures.Delete(page.Texture);
        foreach (var slot in own) textures.Delete(slot.Texture);
        pages.Clear();
        own.Clear();
    }
}
