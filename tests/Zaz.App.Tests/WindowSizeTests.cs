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
    }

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
