using System.Diagnostics;
using System.Numerics;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Tests.Shared;

namespace Zaz.Engine.Desktop.Tests;

public sealed class QuickClickTests
{
    private sealed class Clicks : Behaviour, IPointerClickHandler
    {
        public int Count { get; private set; }
        public void OnPointerClick(PointerEventData e) => Count++;
    }

    // xdotool sends the press and the release at once, so the window sees both in one poll. Other test
    // programs may open windows on the same display at once, so this window is raised before each click and
    // each click is waited for rather than expected by a given frame.
    [WindowedFact]
    public void A_press_and_release_arriving_together_still_click()
    {
        if (!File.Exists("/usr/bin/xdotool")) return;
        var stage = new Stage(new SystemClock(), new RecordingLog());
        var services = DesktopServices.Create(stage.Log, openAudio: false);
        services.InstallInto(stage);
        var canvas = stage.CreateCanvas();
        canvas.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.6f);
        var clicks = canvas.AddComponent<Clicks>();
        string title = "quick-click-" + Environment.ProcessId;
        int frames = 0, clickedAt = 0, awaited = 0;
        var host = new DesktopHost(stage, services, new DesktopHostOptions
        {
            Title = title,
            Width = 640,
            Height = 360,
            MaxFrames = 2_000,
            EachFrame = () =>
            {
                frames++;
                if (clicks.Count == 2) stage.Quit();
                // The next click once the last one arrived, or again if it landed on another program's window.
                else if (frames >= 10 && (clicks.Count == awaited || frames - clickedAt > 400))
                {
                    awaited = clicks.Count + 1;
                    clickedAt = frames;
                    Xdotool($"search --name {title} windowraise %1 mousemove --window %1 300 180 click 1");
                }
            },
        });
        host.Run();
        Assert.Equal(2, clicks.Count);
    }

    private static void Xdotool(string arguments)
    {
        using var run = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        run.WaitForExit(5000);
    }
}
