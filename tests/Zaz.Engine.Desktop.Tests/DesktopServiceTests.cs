/*
 * Checks the desktop services around the stage: cropping screenshots to the canvas, opening web
 * addresses, playing sound without a device and keeping clipboard text. Process starts are
 * replaced by a delegate and the sound device is left closed, so these tests need neither a
 * browser nor sound hardware. A common rule runs through them: a missing facility leads to a quiet
 * result, such as false or a finished sound, and not to an exception.
 */
using System.Diagnostics;
using Zaz.Engine;
using Zaz.Engine.Desktop;

namespace Zaz.Engine.Desktop.Tests;

public sealed class DesktopServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("zaz-desk-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(1280, 720, 1f, 0, 0, 1280, 720)]      // exact 16:9: no bars
    [InlineData(1280, 800, 1f, 0, 40, 1280, 720)]     // bars above and below are left out
    [InlineData(1600, 720, 1f, 160, 0, 1280, 720)]    // bars left and right
    [InlineData(1280, 800, 2f, 0, 80, 2560, 1440)]    // a framebuffer twice as dense as the window
    public void Capture_keeps_the_canvas_and_leaves_the_letterbox_bars_out(int w, int h, float density, int x, int y, int cw, int ch)
    {
        // For 1280 x 800 the canvas scales by 4/3 to 1280 x 720, leaving (800 - 720) / 2 = 40
        // above it. Density then multiplies offset and size alike, so at 2 the area is (0, 80,
        // 2560, 1440).
        var box = Letterbox.Fit(w, h, 960, 540);
        Assert.Equal(new PixelRect(x, y, cw, ch), ScreenshotService.CanvasArea(box, density));
    }

    [Fact]
    public void Crop_takes_the_rows_of_the_area_and_an_area_outside_the_picture_keeps_it_whole()
    {
        var rgba = new byte[4 * 3 * 4];
        for (int i = 0; i < 12; i++) rgba[i * 4] = (byte)i; // red channel = pixel index
        var image = new CapturedImage(rgba, 4, 3);

        var part = ScreenshotService.Crop(image, new PixelRect(1, 1, 2, 2));
        Assert.Equal((2, 2), (part.Width, part.Height));
        // In a picture four pixels wide the red value is y * 4 + x, so rows 1 and 2 from column 1
        // give 5, 6 and 9, 10. A mistake in row stride would show up here.
        Assert.Equal([5, 6, 9, 10], new[] { part.Pixel(0, 0).R, part.Pixel(1, 0).R, part.Pixel(0, 1).R, part.Pixel(1, 1).R }.Select(b => (int)b));
        // With no overlap the same image object comes back, not a copy and not an empty picture.
        Assert.Same(image, ScreenshotService.Crop(image, new PixelRect(10, 10, 5, 5)));
        // An area reaching past the edge is cut to fit: 4 - 1 = 3 columns and 3 - 2 = 1 row
        // remain.
        Assert.Equal((3, 1), (ScreenshotService.Crop(image, new PixelRect(1, 2, 10, 10)).Width, ScreenshotService.Crop(image, new PixelRect(1, 2, 10, 10)).Height));
    }

    [Theory]
    [InlineData("https://example.com/room?no=123456&x=1", true)]
    [InlineData("http://192.168.1.5:9934/voice/a.wav", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/a b;rm -rf ~", true)] // passed as one argument, never through a shell
    public void Browser_opens_only_http_and_https_as_one_argument(string address, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        // Records the start request instead of launching anything; returning true plays a
        // successful start.
        var browser = new SystemBrowser(new RecordingLog()) { Start = info => { started.Add(info); return true; } };

        Assert.Equal(opened, browser.Open(address));
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (!opened) return;
        var info = started[0];
        // On Windows an address is opened through the shell's handler for its scheme, which needs
        // UseShellExecute.
        if (OperatingSystem.IsWindows()) Assert.True(info.UseShellExecute);
        else
        {
            Assert.False(info.UseShellExecute);
            // The parsed form is passed on, with spaces escaped, as a single ArgumentList entry.
            // Arguments must stay empty because its text would be split into several arguments.
            Assert.Equal(new Uri(address).AbsoluteUri, Assert.Single(info.ArgumentList));
            Assert.Equal("", info.Arguments);
        }
    }

    [Fact]
    public void Browser_that_cannot_start_reports_false_instead_of_throwing()
    {
        var log = new RecordingLog();
        // Covers both ways a start can fail: an exception, as when the program is not found, and a
        // plain false from the delegate.
        var browser = new SystemBrowser(log) { Start = _ => throw new System.ComponentModel.Win32Exception(2, "No such file") };
        Assert.False(browser.Open(new Uri("https://example.com")));
        Assert.False(new SystemBrowser(log) { Start = _ => false }.Open(new Uri("https://example.com")));
    }

    [Fact]
    public void Without_a_sound_device_plays_are_silent_and_report_themselves_finished()
    {
        using var audio = new RaylibAudio(new RecordingLog(), openDevice: false);
        var clip = new AudioClip("beep", new float[800], 1, 8000);
        var file = AudioClip.FromFile("chi", Path.Combine(_dir, "missing.ogg"), 0.5f);

        // Handles stay distinct even though nothing sounds, and the missing file and the loop flag
        // change nothing: a looping sound also counts as finished at once.
        int a = audio.Play(clip, 1, loop: false), b = audio.Play(file, 0.5f, loop: true);
        Assert.NotEqual(a, b);
        Assert.False(audio.IsAvailable);
        Assert.False(audio.IsPlaying(a) || audio.IsPlaying(b));
        // Finished and made-up handles must be accepted without an exception, so callers need not
        // check a handle first.
        audio.SetVolume(a, 0.3f);
        audio.Stop(b);
        audio.Stop(12345);
        audio.Update();
        Assert.Equal(0, audio.PlayingCount);
    }

    [Fact]
    public void Clipboard_keeps_text_in_memory_while_no_window_is_open()
    {
        var clipboard = new RaylibClipboard();
        clipboard.SetText("房间号 123456");
        Assert.Equal("房间号 123456", clipboard.GetText());
    }
}
