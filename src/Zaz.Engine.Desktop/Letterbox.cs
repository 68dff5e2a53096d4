using System.Numerics;

namespace Zaz.Engine.Desktop;

/// <summary>
/// Maps the fixed reference canvas (origin bottom-left, y up) into a window of any size,
/// keeping the aspect ratio and centring it with bars on the long side.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, float canvasWidth, float canvasHeight)
    {
        float scale = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        if (scale <= 0 || float.IsNaN(scale)) scale = 1;
        float offsetX = (windowWidth - canvasWidth * scale) / 2f;
        float offsetY = (windowHeight - canvasHeight * scale) / 2f;
        return new Letterbox(scale, offsetX, offsetY, canvasWidth, canvasHeight);
    }

    /// <summary>Canvas point (y up) to window pixel (y down).</summary>
    public Vector2 ToScreen(Vector2 canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + (CanvasHeight - canvas.Y) * Scale);

    /// <summary>Window pixel (y down) to canvas point (y up).</summary>
    public Vector2 ToCanvas(Vector2 screen) =>
        new((screen.X - OffsetX) / Scale, CanvasHeight - (screen.Y - OffsetY) / Scale);
}
