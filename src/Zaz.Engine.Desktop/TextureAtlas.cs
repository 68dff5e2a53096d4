namespace Zaz.Engine.Desktop;

/// <summary>Where an atlas keeps its pages: textures of the window's graphics context, or plain pixels off any window.</summary>
public interface IPageTextures
{
    /// <summary>A texture of the given size whose pixels are not yet written; 0 when none can be made.</summary>
    uint Create(int width, int height);

    /// <summary>Writes premultiplied RGBA pixels over a part of a texture.</summary>
    void Write(uint texture, RectInt area, byte[] rgba);

    void Delete(uint texture);
}

/// <summary>A picture's place: its texture and its rectangle there, in pixels and in 0..1 of the texture from the top-left.</summary>
public sealed class AtlasSlot
{
    internal AtlasSlot(TextureAtlas.Page? page, uint texture, RectInt area, int textureWidth, int textureHeight, long bytes)
    {
        Page = page;
        Texture = texture;
        Area = area;
        U = area.X / (float)textureWidth;
        V = area.Y / (float)textureHeight;
        UWidth = area.Width / (float)textureWidth;
        VHeight = area.Height / (float)textureHeight;
        Bytes = bytes;
    }

    internal TextureAtlas.Page? Page { get; }

    /// <summary>0 when the texture could not be made: the picture is drawn as nothing.</summary>
    public uint Texture { get; }

    public RectInt Area { get; }
    public float U { get; }
    public float V { get; }
    public float UWidth { get; }
    public float VHeight { get; }

    /// <summary>Texture memory the picture takes, its padding included.</summary>
    public long Bytes { get; }

    /// <summary>On a shared page, rather than a texture of its own.</summary>
    public bool Shared => Page != null;
}

/// <summary>
/// Pictures packed onto a few large textures (pages) so a frame binds few textures and the memory of many small
/// ones is not spent on their bookkeeping. Each picture keeps a border of its own edge pixels (see
/// <see cref="EdgePadding"/>), so smoothing never reads its neighbours. A picture too large for a page to hold
/// many of gets a texture of its own. A page whose pictures are all removed is deleted, its memory given back.
/// Pixels are written at once: a part removed must not be drawn any more in the frame under way, as another
/// picture may be written over it.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    internal sealed class Page(uint texture, ShelfPacker packer)
    {
        public uint Texture { get; } = texture;
        public ShelfPacker Packer { get; } = packer;
    }

    public const int Padding = 1;

    readonly IPageTextures textures;
    readonly List<Page> pages = new();
    readonly HashSet<AtlasSlot> own = new();
    readonly int pageWidth, pageHeight, largestWidth, largestHeight, maxPages;

    /// <param name="largestWidth">Wider pictures (padding included) get a texture of their own.</param>
    /// <param name="largestHeight">Taller pictures (padding included) get a texture of their own.</param>
    /// <param name="maxPages">Pages at most: once they are all made, <see cref="Add"/> says when a picture does not fit.</param>
    public TextureAtlas(IPageTextures textures, int pageWidth, int pageHeight, int largestWidth, int largestHeight, int maxPages = int.MaxValue)
    {
        this.textures = textures;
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
    public long Bytes { get; private set; }

    /// <summary>
    /// Places premultiplied RGBA pixels and writes them; null when every page allowed is made and none has room
    /// (remove something and try again).
    /// </summary>
    public AtlasSlot? Add(byte[] rgba, int width, int height)
    {
        if (width + 2 * Padding > largestWidth || height + 2 * Padding > largestHeight) return AddOwn(rgba, width, height);
        foreach (var page in pages)
            if (page.Packer.Place(width, height) is { } area) return Write(page, area, rgba);
        if (pages.Count >= maxPages) return null;
        uint texture = textures.Create(pageWidth, pageHeight);
        if (texture == 0) return new AtlasSlot(null, 0, new RectInt(0, 0, width, height), width, height, 0);
        var made = new Page(texture, new ShelfPacker(pageWidth, pageHeight, Padding));
        pages.Add(made);
        Bytes += 4L * pageWidth * pageHeight;
        return Write(made, made.Packer.Place(width, height)!.Value, rgba);
    }

    AtlasSlot Write(Page page, RectInt area, byte[] rgba)
    {
        var padded = EdgePadding.Pad(rgba, area.Width, area.Height, Padding);
        textures.Write(page.Texture, new RectInt(area.X - Padding, area.Y - Padding, area.Width + 2 * Padding, area.Height + 2 * Padding), padded);
        return new AtlasSlot(page, page.Texture, area, pageWidth, pageHeight, padded.LongLength);
    }

    AtlasSlot AddOwn(byte[] rgba, int width, int height)
    {
        uint texture = textures.Create(width, height);
        var area = new RectInt(0, 0, width, height);
        if (texture == 0) return new AtlasSlot(null, 0, area, width, height, 0);
        textures.Write(texture, area, rgba);
        var slot = new AtlasSlot(null, texture, area, width, height, rgba.LongLength);
        own.Add(slot);
        Bytes += slot.Bytes;
        return slot;
    }

    /// <summary>Gives a picture's place back; a page left empty is deleted.</summary>
    public void Remove(AtlasSlot slot)
    {
        if (slot.Page is not { } page)
        {
            if (own.Remove(slot))
            {
                textures.Delete(slot.Texture);
                Bytes -= slot.Bytes;
            }
            return;
        }
        if (!pages.Contains(page)) return;
        page.Packer.Free(slot.Area);
        if (!page.Packer.IsEmpty) return;
        pages.Remove(page);
        textures.Delete(page.Texture);
        Bytes -= 4L * pageWidth * pageHeight;
    }

    public void Dispose()
    {
        foreach (var page in pages) textures.Delete(page.Texture);
        foreach (var slot in own) textures.Delete(slot.Texture);
        pages.Clear();
        own.Clear();
        Bytes = 0;
    }
}
