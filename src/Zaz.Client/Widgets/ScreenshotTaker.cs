using System.Collections;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Widgets;

/// <summary>
/// The screenshot taker on the root canvas: reads the screen at the end of a frame into "screenshot.jpg" and a
/// small "thumb.jpg" in the persistent data folder, then tells the caller.
/// </summary>
public sealed class ScreenshotTaker : Behaviour, IScreenShotTaker
{
    public const string ScreenshotFile = "screenshot.jpg";
    public const string ThumbFile = "thumb.jpg";
    public const int ScreenshotQuality = 80;
    public const int ThumbQuality = 60;
    public const int LandscapeThumbWidth = 240;
    public const int OtherThumbWidth = 134;
    public const string FailedHint = "截图失败";

    /// <summary>A host that draws nothing (or fails to answer) must not keep a share waiting for ever.</summary>
    public const float CaptureTimeout = 5f;

    /// <summary>The machine's screen capture; the app gives its own. Without one nothing is taken.</summary>
    IScreenCapture? Capture => Stage?.Services.Get<ClientPlatform>().Screen;

    public string screenshotpath = "";
    public string thumbpath = "";
    /// <summary>Who asked, and what hears that both pictures are written.</summary>
    public Element? asker;
    public Action? ready;
    public ScreenPicture? screenShot;
    public ScreenPicture? thumb;
    public int w;
    public int h;

    Coroutine? sequence;

    protected override void Awake()
    {
        this.Register();
        SetPaths();
    }

    protected override void OnDestroy()
    {
        this.Unregister();
    }

    void SetPaths()
    {
        screenshotpath = Path.Combine(this.Platform().PersistentDataPath, ScreenshotFile);
        thumbpath = Path.Combine(this.Platform().PersistentDataPath, ThumbFile);
    }

    /// <summary>The thumbnail's size for a screen: 240 wide in landscape-left, else 134; the height keeps the screen's shape.</summary>
    public static (int Width, int Height) ThumbSize(int screenWidth, int screenHeight, ScreenOrientation orientation)
    {
        int width = orientation == ScreenOrientation.LandscapeLeft ? LandscapeThumbWidth : OtherThumbWidth;
        if (screenWidth <= 0 || screenHeight <= 0) return (width, 1);
        // A picture needs a row even for a screen far wider than tall.
        return (width, Math.Max(1, (int)(width * (double)screenHeight / screenWidth)));
    }

    public void Take(Element askedBy, Action whenReady)
    {
        SetPaths();
        Log.Info(screenshotpath);
        asker = askedBy;
        ready = whenReady;
        // A second share replaces the first, so the caller is told once.
        StopCoroutine(sequence);
        sequence = null;
        if (!TryDelete(screenshotpath) || !TryDelete(thumbpath))
        {
            Fail("the old pictures could not be removed");
            return;
        }
        if (Capture == null)
        {
            Fail("this machine has no screen capture");
            return;
        }
        sequence = StartCoroutine(Capturing(Capture));
    }

    IEnumerator Capturing(IScreenCapture capture)
    {
        while (File.Exists(screenshotpath) && File.Exists(thumbpath)) yield return WaitForEndOfFrame.Instance;
        // At the end of the frame the screen is completely drawn.
        yield return WaitForEndOfFrame.Instance;

        ScreenPicture? picture = null;
        bool answered = false;
        capture.CaptureEndOfFrame(p =>
        {
            picture = p;
            answered = true;
        });
        float waited = 0;
        while (!answered && waited < CaptureTimeout)
        {
            yield return null;
            waited += Stage?.Time.DeltaTime ?? CaptureTimeout;
        }
        if (picture is not { IsWhole: true } shot)
        {
            Fail(answered ? "the screen could not be read" : "the screen was not read in time");
            yield break;
        }

        screenShot = shot;
        (w, h) = ThumbSize(shot.Width, shot.Height, capture.Orientation);
        try
        {
            thumb = PictureScale.Bilinear(shot, w, h);
            capture.WriteJpeg(screenshotpath, shot, ScreenshotQuality);
            capture.WriteJpeg(thumbpath, thumb, ThumbQuality);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // Half a pair is no share: the native side looks for both.
            TryDelete(screenshotpath);
            TryDelete(thumbpath);
            Fail("the pictures could not be written: " + e.Message);
            yield break;
        }

        while (!(File.Exists(screenshotpath) && File.Exists(thumbpath))) yield return WaitForEndOfFrame.Instance;
        sequence = null;
        if (Element.IsAlive(asker)) ready?.Invoke();
        else Log.Warn("screenshot ready, but the element that asked for it is gone");
    }

    bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} not removed: {e.Message}");
            return false;
        }
    }

    void Fail(string why)
    {
        Log.Error("screenshot not taken: " + why);
        sequence = null;
        this.Windows().Hint(FailedHint);
    }
}
