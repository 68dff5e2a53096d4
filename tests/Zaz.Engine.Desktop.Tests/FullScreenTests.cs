using System.Diagnostics;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Tests.Shared;

namespace Zaz.Engine.Desktop.Tests;

public sealed class FullScreenTests
{
    // F11 covers the screen and F11 again gives the window back at its size, which is what it reopens at.
    // Other test programs may open windows on the same display at once, so the key goes to this window by
    // focusing it first, and each switch is waited for rather than expected by a given frame.
    [WindowedFact]
    public void F11_switches_the_window_to_the_whole_screen_and_back()
    {
        if (!File.Exists("/usr/bin/xdotool")) return;
        var stage = new Stage(new SystemClock(), new RecordingLog());
        var services = DesktopServices.Create(stage.Log, openAudio: false);
        services.InstallInto(stage);
        stage.CreateCanvas().AddComponent<Image>();
        string title = "full-screen-" + Environment.ProcessId;
        int frames = 0, pressedAt = 0;
        var sizes = new List<(int, int, bool)>();
        DesktopHost? host = null;
        host = new DesktopHost(stage, services, new DesktopHostOptions
        {
            Title = title,
            Width = 640,
            Height = 360,
            MaxFrames = 2_000,
            EachFrame = () =>
            {
                frames++;
                var wanted = sizes.Count == 0;
                if (frames >= 10 && pressedAt == 0)
                {
                    Xdotool($"search --name {title} windowfocus --sync %1 key F11");
                    pressedAt = frames;
                }
                else if (pressedAt > 0 && host!.FullScreen == wanted && frames - pressedAt >= 5)
                {
                    sizes.Add((stage.ScreenWidth, stage.ScreenHeight, host.FullScreen));
                    pressedAt = 0;
                    if (sizes.Count == 2) stage.Quit();
                }
                // A key lost on the way is sent again rather than waited for to the end.
                else if (pressedAt > 0 && frames - pressedAt > 400) pressedAt = 0;
            },
        });
        host.Run();

        Assert.Equal(2, sizes.Count);
        Assert.True(sizes[0].Item3 && sizes[0].Item1 > 640, $"after F11: {sizes[0]}");
        Assert.Equal((640, 360, false), sizes[1]);
        Assert.Equal((640, 360), host.WindowedSize);
    }

    // The game's settings switch the same way, through the stage's display mode.
    [WindowedFact]
    public void The_display_mode_the_host_offers_the_stage_switches_full_screen_and_back()
    {
        var stage = new Stage(new SystemClock(), new RecordingLog());
        var services = DesktopServices.Create(stage.Log, openAudio: false);
        services.InstallInto(stage);
        stage.CreateCanvas().AddComponent<Image>();
        int frames = 0;
        var seen = new List<bool>();
        DesktopHost? host = null;
        host = new DesktopHost(stage, services, new DesktopHostOptions
        {
            Width = 640,
            Height = 360,
            MaxFrames = 40,
            EachFrame = () =>
            {
                frames++;
                var display = stage.Services.Find<IDisplayMode>()!;
                if (frames is 5 or 20) display.ToggleFullScreen();
                if (frames is 15 or 35) seen.Add(display.FullScreen);
            },
        });
        host.Run();

        Assert.Equal([true, false], seen);
        Assert.Equal((640, 360), host.WindowedSize);
        Assert.Null(stage.Services.Find<IDisplayMode>());
    }

    // A first window takes the size asked for the screen it opened on, and keeps it as its own.
    [WindowedFact]
    public void A_window_asked_to_fit_its_screen_opens_at_that_size()
    {
        var stage = new Stage(new SystemClock(), new RecordingLog());
        var services = DesktopServices.Create(stage.Log, openAudio: false);
        services.InstallInto(stage);
        stage.CreateCanvas().AddComponent<Image>();
        (int Width, int Height) screen = default;
        var seen = (0, 0);
        DesktopHost? host = null;
        host = new DesktopHost(stage, services, new DesktopHostOptions
        {
            Width = 640,
            Height = 360,
            MaxFrames = 10,
            SizeForScreen = s =>
            {
                screen = s;
                return (s.Width / 2 / 16 * 16, s.Width / 2 / 16 * 9);
            },
            EachFrame = () => seen = (stage.ScreenWidth, stage.ScreenHeight),
        });
        host.Run();

        Assert.True(screen.Width > 0 && screen.Height > 0, $"the screen read as {screen}");
        var asked = (screen.Width / 2 / 16 * 16, screen.Width / 2 / 16 * 9);
        Assert.Equal(asked, seen);
        Assert.Equal(asked, host.WindowedSize);
    }

    private static void Xdotool(string arguments)
    {
        using var run = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        run.WaitForExit(5000);
    }
}
