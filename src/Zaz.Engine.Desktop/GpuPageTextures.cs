/*
 * Creates, fills, copies and frees raw Rlgl textures known only by their id; nothing is remembered
 * here, so the caller keeps each id and hands it to Delete.
 */
using Raylib_cs;

namespace Zaz.Engine.Desktop;

/// <summary>Atlas pages as textures of the window's graphics context, smoothed and clamped like every picture; window thread only.</summary>
internal sealed class GpuPageTextures : IPageTextures
{
    public static readonly GpuPageTextures Instance = new();

    public unsafe uint Create(int width, int height)
    {
        // Null data reserves storage without uploading pixels, so the contents are undefined until
        // written.
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return 0;
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return id;
    }

    public unsafe void Write(uint texture, RectInt area, ReadOnlySpan<byte> rgba)
    {
        // The native call can't check the span's length: it must hold area.Width × area.Height × 4
        // bytes.
        fixed (byte* data = rgba)
            Rlgl.UpdateTexture(texture, area.X, area.Y, area.Width, area.Height, PixelFormat.UncompressedR8G8B8A8, data);
    }

    public unsafe bool CopyCorner(uint from, uint to, int width, int height)
    {
        // The pixels travel through main memory; width and height must be from's full size.
        var pixels = Rlgl.ReadTexturePixels(from, width, height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null) return false;
        Rlgl.UpdateTexture(to, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, pixels);
        Raylib.MemFree(pixels);
        return true;
    }

    public void Delete(uint texture) => Rlgl.UnloadTexture(texture);
}
