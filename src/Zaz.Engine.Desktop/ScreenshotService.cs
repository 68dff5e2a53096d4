namespace Zaz.Engine.Desktop;

/// <summary>
/// Pictures of the window for sharing. A request is served at the end of the next drawn frame, once
/// everything is on the back buffer; the picture is the letterboxed canvas (the bars are left out),
/// at the window's pixel size. Callers are told on the main thread.
/// </summary>
public sealed class ScreenshotService(ILog? log = null)
{
    /// <summary>JPEG quality of a picture saved by path.</summary>
    public const int ScreenshotQuality = 80;

    readonly ILog log = log ?? ConsoleLog.Shared;
    readonly List<Action<CapturedImage>> pending = new();

    public bool HasPending => pending.Count > 0;

    /// <summary>Asks for a picture of the next frame; <paramref name="done"/> gets it after that frame is drawn.</summary>
    public void RequestCapture(Action<CapturedImage> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        pending.Add(done);
    }

    /// <summary>Called by the host after drawing and before the buffers swap.</summary>
    internal void Serve(Letterbox box, int screenWidth)
    {
        if (pending.Count == 0) return;
        var callers = pending.ToArray();
        pending.Clear();
        CapturedImage picture;
        try
        {
            var full = ScreenCapture.Capture();
            picture = Crop(full, CanvasArea(box, full.Width / (float)Math.Max(1, screenWidth)));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error($"screen capture failed: {e.Message}");
            return;
        }
        foreach (var done in callers)
        {
            try { done(picture); }
            catch (Exception e) when (e is not OutOfMemoryException) { log.Error($"screenshot handler failed: {e}"); }
        }
    }

    /// <summary>The canvas inside the window in framebuffer pixels (the framebuffer may be denser than the window on high-DPI screens).</summary>
    public static PixelRect CanvasArea(Letterbox box, float framebufferScale) => PixelRect.Covering(
        MathF.Round(box.OffsetX * framebufferScale), MathF.Round(box.OffsetY * framebufferScale),
        MathF.Round((box.OffsetX + box.CanvasWidth * box.Scale) * framebufferScale),
        MathF.Round((box.OffsetY + box.CanvasHeight * box.Scale) * framebufferScale));

    /// <summary>The part of the picture inside the rectangle (clipped to the picture; never empty).</summary>
    public static CapturedImage Crop(CapturedImage image, PixelRect area)
    {
        var r = area.Intersect(new PixelRect(0, 0, image.Width, image.Height));
        if (r.Width <= 0 || r.Height <= 0) return image;
        if (r.X == 0 && r.Y == 0 && r.Width == image.Width && r.Height == image.Height) return image;
        var rgba = new byte[r.Width * r.Height * 4];
        for (int y = 0; y < r.Height; y++)
            Buffer.BlockCopy(image.Rgba, ((r.Y + y) * image.Width + r.X) * 4, rgba, y * r.Width * 4, r.Width * 4);
        return new CapturedImage(rgba, r.Width, r.Height);
    }

    /// <summary>Writes a picture as PNG or JPEG by the file's extension.</summary>
    public static void Save(CapturedImage image, string path, int jpegQuality = ScreenshotQuality)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is ".jpg" or ".jpeg") JpegWriter.Save(path, image.Rgba, image.Width, image.Height, jpegQuality);
        else PngWriter.Save(path, image.Rgba, image.Width, image.Height);
    }
}
