using Zaz.App;
using Zaz.Engine;
using Zaz.Engine.Desktop;

namespace Zaz.App.Tests;

public sealed class WindowSizeTests
{
    // What was kept, and the size the window then opens at.
    public static TheoryData<int?, int?, int, int> Kept => new()
    {
        { null, null, 1280, 720 },
        { 1920, 1080, 1920, 1080 },
        { 1000, 700, 1000, 700 },
        { 100, 700, 1280, 720 },
        { -5, -5, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void The_window_opens_at_the_kept_size_unless_it_is_too_small(int? width, int? height, int opensWidth, int opensHeight)
    {
        var settings = new Settings();
        if (width is { } w) settings.SetInt(WindowSize.WidthKey, w);
        if (height is { } h) settings.SetInt(WindowSize.HeightKey, h);

        var options = WindowSize.Apply(settings, new DesktopHostOptions());

        Assert.Equal((opensWidth, opensHeight), (options.Width, options.Height));
        // Only a window with no size of its own is fitted to the screen once it opens.
        Assert.Equal(width is null || width < 480, options.SizeForScreen is not null);
    }

    [Theory]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(1280, 720, 1024, 576)]
    [InlineData(3840, 2160, 3072, 1728)]
    [InlineData(1366, 768, 1088, 612)]
    // A screen of another shape: the window keeps 16:9 inside the share of the narrower way.
    [InlineData(1280, 1024, 1024, 576)]
    [InlineData(3440, 1440, 2048, 1152)]
    public void A_first_window_is_the_largest_16_by_9_within_four_fifths_of_the_screen(int screenWidth, int screenHeight, int width, int height) =>
        Assert.Equal((width, height), WindowSize.FitTo((screenWidth, screenHeight)));

    [Fact]
    public void The_size_at_closing_is_what_the_next_run_opens_at()
    {
        var settings = new Settings();
        WindowSize.Remember(settings, (1600, 900));
        WindowSize.Remember(settings, (0, 0));

        var options = WindowSize.Apply(settings, new DesktopHostOptions());
        Assert.Equal((1600, 900), (options.Width, options.Height));
    }
}
