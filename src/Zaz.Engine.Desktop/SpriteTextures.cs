using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Zaz.Engine.Desktop;

/// <summary>
/// GPU textures of sprites, made when a sprite is first drawn and kept as long as the sprite lives: the
/// table is keyed by the sprite object itself, and a collected sprite's texture is freed on the next frame
/// (textures may only be touched on the window's thread). Pixels are uploaded premultiplied.
/// </summary>
internal sealed class SpriteTextures(ILog log) : IDisposable
{
    sealed class Entry(uint id, ConcurrentQueue<uint> orphans)
    {
        public uint Id { get; } = id;

        ~Entry()
        {
            if (Id != 0) orphans.Enqueue(Id);
        }
    }

    readonly ConditionalWeakTable<Sprite, Entry> entries = new();
    // Ids only: holding the entries would keep them from ever being finalised.
    readonly HashSet<uint> live = new();
    readonly ConcurrentQueue<uint> orphans = new();

    // The last picture asked for: the quads of a sliced image, a row of cards or solid panels ask for the same one in turn.
    Sprite? lastRoot;
    uint lastId;

    public int Live => live.Count;

    /// <summary>The texture of the sprite's root picture (the atlas for an atlas part); 0 when it cannot be made.</summary>
    public uint Get(Sprite sprite)
    {
        var root = sprite.Texture ?? sprite;
        if (ReferenceEquals(root, lastRoot)) return lastId;
        if (!entries.TryGetValue(root, out var entry))
        {
            entry = new Entry(Create(root), orphans);
            entries.Add(root, entry);
            if (entry.Id != 0) live.Add(entry.Id);
        }
        lastRoot = root;
        lastId = entry.Id;
        return entry.Id;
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
        while (orphans.TryDequeue(out var id))
            if (live.Remove(id)) Rlgl.UnloadTexture(id);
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
        lastId = 0;
        entries.Clear();
        orphans.Clear();
    }
}
