using Zaz.Engine;
using Zaz.Engine.Desktop;

namespace Zaz.App;

/// <summary>
/// A short windowed run for CI: the login screen signs in with the test identity (Return), the lobby opens,
/// and the last frame is saved. It fails when the picture holds no text-like detail.
/// </summary>
sealed class SmokeRun(Stage stage, string screenshotPath, int frames, ILog log)
{
    /// <summary>
    /// Frames at which Return is pressed: on a fresh machine the first press only numbers the device's test
    /// identities, the second signs in.
    /// </summary>
    static readonly int[] ReturnFrames = [30, 45];

    /// <summary>Sharp light–dark steps a frame with readable text has at least.</summary>
    const int MinimumEdges = 150;

    readonly int frames = Math.Max(frames, ReturnFrames[^1] + 40);
    CapturedImage? shot;

    public DesktopHost? Host { get; set; }

    public DesktopHostOptions HostOptions => new()
    {
        MaxFrames = frames,
        PauseOnFocusLoss = false,
        EachFrame = EachFrame,
    };

    void EachFrame()
    {
        int frame = Host!.FrameCount;
        if (ReturnFrames.Contains(frame)) stage.Input.SetKey(Key.Return, true);
        if (frame == frames - 1) Host.RequestScreenshot(screenshotPath, p => shot = p);
    }

    /// <summary>After the window closed: whether the screenshot exists and shows something.</summary>
    public bool Succeeded()
    {
        if (shot is null)
        {
            log.Error($"smoke: the window closed after {Host?.FrameCount} frames, before the screenshot");
            return false;
        }
        int edges = CountEdges(shot);
        log.Info($"smoke: {Host?.FrameCount} frames, screenshot {shot.Width}×{shot.Height} at {screenshotPath}, {edges} sharp edges");
        if (edges < MinimumEdges)
        {
            log.Error($"smoke: the screenshot looks empty ({edges} sharp edges, at least {MinimumEdges} expected)");
            return false;
        }
        return true;
    }

    /// <summary>Horizontal neighbours whose brightness differs by more than a third: glyph strokes make many.</summary>
    public static int CountEdges(CapturedImage image)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 1; x < image.Width; x++)
                if (Math.Abs(Luma(image.Pixel(x, y)) - Luma(image.Pixel(x - 1, y))) > 85) count++;
        return count;
    }

    static int Luma((byte R, byte G, byte B, byte A) p) => (p.R * 3 + p.G * 6 + p.B) / 10;
}
