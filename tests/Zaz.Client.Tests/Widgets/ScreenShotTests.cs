/*
 * Checks sharing a screenshot from the call on Core to the native call that receives the folder.
 * The constructor puts a FakeScreen and a fresh temporary folder into the platform before any
 * share, and xUnit builds a new instance for each case, so files and counts never mix. A share
 * needs stepped frames to finish, so the tests call it, step the stage, then look at the files,
 * the fake's records and Shares.
 */
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Tests.Widgets;

public sealed class ScreenShotTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "zaz-shots-" + Guid.NewGuid().ToString("N"));
    readonly FakeScreen screen = new();
    readonly ShellScene scene;

    public ScreenShotTests()
    {
        Directory.CreateDirectory(folder);
        scene = new ShellScene();
        scene.Stage.Services.Get<ClientPlatform>().Screen = screen;
        scene.Stage.ClientPlatform().PersistentDataPath = folder;
        // The taker sits on the root canvas, where the core looks for it.
        if (scene.Stage.Find("Canvas").GetComponent<ScreenshotTaker>() == null)
            scene.Stage.Find("Canvas").AddComponent<ScreenshotTaker>();
        scene.Stage.Step();
    }

    public void Dispose()
    {
        // The scene goes first, so nothing in it is still working with the folder when that is
        // deleted.
        scene.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    string Shot => Path.Combine(folder, "screenshot.jpg");
    string Thumb => Path.Combine(folder, "thumb.jpg");
    /// <summary>
    /// Matches the whole call text, so a share that names another folder is not counted.
    /// </summary>
    int Shares => scene.Native.Calls.Count(c => c == "ShareScreenShot " + folder);

    /// <summary>
    /// The height is the thumbnail width × height / width, cut down: 240 × 768 / 1366 = 134.9 gives
    /// 134. It is at least 1, as the 10000 × 10 row shows, where 0.24 would be cut to 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, ScreenOrientation.LandscapeLeft, 240, 135)]
    [InlineData(1920, 1080, ScreenOrientation.LandscapeRight, 134, 75)]
    [InlineData(1920, 1080, ScreenOrientation.Portrait, 134, 75)]
    [InlineData(1920, 1080, ScreenOrientation.PortraitUpsideDown, 134, 75)]
    [InlineData(1080, 1920, ScreenOrientation.Portrait, 134, 238)]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft, 240, 135)]
    [InlineData(1366, 768, ScreenOrientation.LandscapeLeft, 240, 134)]
    [InlineData(10000, 10, ScreenOrientation.LandscapeLeft, 240, 1)]
    public void The_thumbnail_is_240_wide_in_landscape_left_else_134_with_the_height_truncated(
        int width, int height, ScreenOrientation orientation, int thumbWidth, int thumbHeight)
    {
        Assert.Equal((thumbWidth, thumbHeight), ScreenshotTaker.ThumbSize(width, height, orientation));
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, 240, 135)]
    [InlineData(ScreenOrientation.Portrait, 134, 75)]
    public void A_share_writes_both_pictures_as_jpeg_then_hands_the_folder_to_the_native_side(
        ScreenOrientation orientation, int thumbWidth, int thumbHeight)
    {
        screen.Orientation = orientation;

        scene.Stage.Live<Core>()!.ShareScreenShot();
        // Nothing may reach the native side within the call itself; the pictures are made in later
        // frames.
        Assert.Equal(0, Shares);
        Assert.True(scene.Stage.StepUntil(() => Shares > 0, 10));

        Assert.Equal(1, Shares);
        Assert.Equal((1920, 1080), Size(FakeScreen.Decode(Shot)));
        Assert.Equal((thumbWidth, thumbHeight), Size(FakeScreen.Decode(Thumb)));
        Assert.Equal(SkiaSharp.SKEncodedImageFormat.Jpeg, FakeScreen.Decode(Shot).Format);
        Assert.Equal(SkiaSharp.SKEncodedImageFormat.Jpeg, FakeScreen.Decode(Thumb).Format);
        // Written keeps the order of writing, so this checks the sequence as well: quality 80
        // first, then 60.
        Assert.Equal([80, 60], screen.Written.Select(w => w.Quality));
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_second_share_overwrites_both_files()
    {
        scene.Stage.Live<Core>()!.ShareScreenShot();
        scene.Stage.StepUntil(() => Shares == 1, 10);
        // Changed only after the first share is through, so blue pixels can come only from the
        // second one.
        screen.Colour = (20, 40, 220);

        scene.Stage.Live<Core>()!.ShareScreenShot();
        // The old pair is gone at once, so the native side never shares the earlier pictures.
        Assert.False(File.Exists(Shot));
        Assert.False(File.Exists(Thumb));
        Assert.True(scene.Stage.StepUntil(() => Shares == 2, 10));

        foreach (var path in new[] { Shot, Thumb })
        {
            var centre = FakeScreen.Decode(path).Centre;
            // JPEG shifts colours a little, so the check uses limits that the first red, (200, 30,
            // 30), cannot meet.
            Assert.True(centre.Blue > 180 && centre.Red < 60, $"{path}: {centre}");
        }
        // Another 40 frames, one second, would bring out a late extra share.
        scene.Stage.Step(40);
        Assert.Equal(2, Shares);
    }

    /// <summary>
    /// The second call joins the share already under way: one capture and one native call serve
    /// both.
    /// </summary>
    [Fact]
    public void Two_shares_in_one_frame_tell_the_caller_once()
    {
        scene.Stage.Live<Core>()!.ShareScreenShot();
        scene.Stage.Live<Core>()!.ShareScreenShot();
        scene.Stage.Step(40);

        Assert.Equal(1, Shares);
        Assert.Equal(1, screen.Captures);
    }

    /// <summary>
    /// Each row has a name for the failure message, a switch to set on the fake, and the frames to
    /// wait. A host that never answers is noticed only after CaptureTimeout seconds, hence 40
    /// frames for each second plus 10 to spare.
    /// </summary>
    public static TheoryData<string, Action<FakeScreen>, int> Failures => new()
    {
        { "the screen cannot be read", s => s.Unreadable = true, 10 },
        { "the host never answers", s => s.NeverAnswers = true, (int)(ScreenshotTaker.CaptureTimeout * 40) + 10 },
        { "the disk refuses the file", s => s.WriteFails = true, 10 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_share_that_cannot_be_made_says_so_and_shares_nothing(string what, Action<FakeScreen> fault, int frames)
    {
        fault(screen);

        scene.Stage.Live<Core>()!.ShareScreenShot();
        scene.Stage.Step(frames);

        Assert.True(Shares == 0, what);
        Assert.False(File.Exists(Shot), what);
        Assert.False(File.Exists(Thumb), what);
        Assert.Equal(ScreenshotTaker.FailedHint, scene.Stage.Windows().HintWindow?.GetComponent<FloatingHint>()?.content?.Content);
    }

    /// <summary>
    /// Drops the colour and the format, so that a decoded file can be compared with a plain size.
    /// </summary>
    static (int, int) Size((int Width, int Height, SkiaSharp.SKColor, SkiaSharp.SKEncodedImageFormat) decoded) =>
        (decoded.Width, decoded.Height);
}
