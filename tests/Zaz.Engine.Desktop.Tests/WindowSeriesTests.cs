using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Tests.Shared;

namespace Zaz.Engine.Desktop.Tests;

/// <summary>
/// Windows opened one after another in one run, as the tests and a screenshot series do. Under an X server that
/// resets when its last client leaves (xvfb-run's), the window after a closed one used to fail inside the native
/// window code and end the whole process.
/// </summary>
public sealed class WindowSeriesTests
{
    [WindowedFact]
    public void Windows_opened_back_to_back_each_open_run_their_frames_and_draw()
    {
        var services = DesktopServices.Create(new RecordingLog(), openAudio: false);
        for (int i = 0; i < 6; i++)
        {
            var stage = new HeadlessStage();
            services.InstallInto(stage);
            var canvas = stage.CreateCanvas();
            canvas.AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.9f);
            new Element("caption", canvas).AddComponent<Text>().Content = "第 " + (i + 1) + " 个窗口";
            CapturedImage? picture = null;
            DesktopHost? host = null;
            host = new DesktopHost(stage, services, new DesktopHostOptions
            {
                Width = 480,
                Height = 270,
                MaxFrames = 3,
                EachFrame = () =>
                {
                    if (host!.FrameCount == 1) host.Screenshots.RequestCapture(p => picture = p);
                },
            });
            host.Run();

            Assert.Equal(3, host.FrameCount);
            Assert.Empty(stage.RecordingLog.Errors);
            Assert.NotNull(picture);
            var corner = picture!.Pixel(2, 2);
            Assert.True(corner.B > 180 && corner.R < 60, $"window {i + 1}: corner {corner}");
        }
    }
}
