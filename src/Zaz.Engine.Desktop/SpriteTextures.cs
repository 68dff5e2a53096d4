using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Zaz.Engine.Desktop;

/// <summary>
/// GPU textures of sprites, made when a sprite is first drawn and kept while the sprite lives and is drawn:
/// the table is keyed by the sprite object itself, a collected sprite's texture is freed on the next frame
/// (textures may only be touched on the window's thread), and <see cref="ReleaseUnusedSince"/> frees the
/// textures of sprites not drawn lately (another screen's pictures), made again if they show again. Pixels
/// are uploaded premultiplied.
/// </summary>
internal sealed class SpriteTextures(ILog log, Func<long>? clock = null) : IDisposable
{
    sealed class Entry(uint id, long bytes, ConcurrentQueue<(uint Id, long Bytes)> orphans)
    {
        public uint Id { get; } = id;
        public long Bytes { get; } = bytes;
        public long Used;
        // Freed already: the texture's id may belong to another texture by the time this is finalised.
        public volatile bool Released;

        ~Entry()
        {
            if (Id != 0 && !Released) orphans.Enqueue((Id, Bytes));
        }
    }

    readonly Func<long> clock = clock ?? (static () => Environment.TickCount64);
    readonly List<Sprite> idle = new();

    readonly ConditionalWeakTable<Sprite, Entry> entries = new();
    // Ids only: holding the entries would keep them from ever being finalised.
    readonly HashSet<uint> live = new();
    readonly ConcurrentQueue<(uint Id, long Bytes)> orphans = new();

    // The last picture asked for: the quads of a sliced image, a row of cards or solid panels ask for the same one in turn.
    Sprite? lastRoot;
    Entry? lastEntry;
    long now;

    public int Live => live.Count;

    /// <summary>Texture memory of the live sprite textures.</summary>
    public long Bytes { get; private set; }

    /// <summary>The texture of the sprite's root picture (the atlas for an atlas part); 0 when it cannot be made.</summary>
    public uint Get(Sprite sprite)
    {
        var root = sprite.Texture ?? sprite;
        if (ReferenceEquals(root, lastRoot))
        {
            lastEntry!.Used = now;
            return lastEntry.Id;
        }
        if (!entries.TryGetValue(root, out var entry))
        {
            var id = Create(root);
            entry = new Entry(id, id == 0 ? 0 : 4L * root.Width * root.Height, orphans);
            entries.Add(root, entry);
            if (entry.Id != 0) live.Add(entry.Id);
            Bytes += entry.Bytes;
        }
        entry.Used = now;
        lastRoot = root;
        lastEntry = entry;
        return entry.Id;
    }

    /// <summary>Stamps the textures asked for from now on with the clock's time; called once a frame.</summary>
    public void BeginFrame() => now = clock();

    /// <summary>
    /// Frees the textures of sprites not drawn in the last <paramref name="idleMilliseconds"/>; a sprite that shows
    /// again gets its texture made again (from its drawing, its file or its pixels).
    /// </summary>
    public void ReleaseUnusedSince(long idleMilliseconds)
    {
        long before = clock() - idleMilliseconds;
        foreach (var (sprite, entry) in entries)
            if (entry.Used < before) idle.Add(sprite);
        foreach (var sprite in idle)
        {
            if (!entries.TryGetValue(sprite, out var entry)) continue;
            entries.Remove(sprite);
            entry.Released = true;
            if (live.Remove(entry.Id)) Rlgl.UnloadTexture(entry.Id);
            Bytes -= entry.Bytes;
        }
        idle.Clear();
        lastRoot = null;
        lastEntry = null;
    }

    uint Create(Sprite root)
    {
        if (root.Pixels is { } pixels)
        {
            var id = Upload(pixels, root.Width, root.Height);
            // A drawn sprite can draw its pixels again, so the texture is the only copy kept.
            if (id != 0) root.ReleasePixels();
            return id;
        }
        if (root.FilePath is { } path)
        {
            var image = ImageFiles.Load(path);
            if (image != null) return Upload(image.Rgba, image.Width, image.Height);
            log.Warn($"picture {path} of sprite '{root.Name}' cannot be read; drawn as nothing");
            return 0;
        }
        log.Warn($"sprite '{root.Name}' has neither pixels nor a file; drawn as nothing");
        return 0;
    }

    /// <summary>Frees textures of sprites that have been collected since the last frame.</summary>
    public void ReleaseOrphans()
    {
        while (orphans.TryDequeue(out var orphan))
            if (live.Remove(orphan.Id))
            {
                Rlgl.UnloadTexture(orphan.Id);
                Bytes -= orphan.Bytes;
            }
    }

    public static unsafe uint Upload(byte[] rgba, int width, int height)
    {
        var premultiplied = Premultiply(rgba);
        fixed (byte* data = premultiplied)
        {
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0) return 0;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture.Id;
        }
    }

    public static unsafe uint UploadPremultiplied(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0) return 0;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture.Id;
        }
    }

    /// <summary>A premultiplied copy (the sprite's own bytes stay as they are).</summary>
    public static byte[] Premultiply(byte[] rgba)
    {
        var copy = new byte[rgba.Length];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            copy[i] = (byte)((rgba[i] * a + 127) / 255);
            copy[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            copy[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            copy[i + 3] = (byte)a;
        }
        return copy;
    }

    public void Dispose()
    {
        foreach (var id in live) Rlgl.UnloadTexture(id);
        live.Clear();
        lastRoot = null;
        lastEntry = null;
        foreach (var (_, entry) in entries) entry.Released = true;
        entries.Clear();
        Bytes = 0;
        orphans.Clear();
    }
}
