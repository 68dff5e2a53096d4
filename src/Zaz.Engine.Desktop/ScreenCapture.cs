using Raylib_cs;

namespace Zaz.Engine.Desktop;

/// <summary>Reads the window's back buffer (call after drawing, before the buffers swap).</summary>
internal static class ScreenCapture
{
    public static unsafe CapturedImage Capture()
    {
        // Queued quads reach the framebuffer only when the batch is flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int bytes = image.Width * image.Height * 4;
            var rgba = new byte[bytes];
            new ReadOnlySpan<byte>(image.Data, bytes).CopyTo(rgba);
            // The back buffer has no meaningful alpha; a picture of the screen is opaque.
            for (int i = 3; i < bytes; i += 4) rgba[i] = 255;
            return new CapturedImage(rgba, image.Width, image.Height);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
