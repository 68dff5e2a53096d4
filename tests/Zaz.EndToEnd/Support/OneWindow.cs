using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Tests.Shared;

namespace Zaz.EndToEnd.Support;

/// <summary>
/// The native window is one per process: tests that run alongside each other take turns to open it, while
/// everything else of theirs (headless stages, servers) runs at once. A headless stage's time moves only with
/// its own steps, so the window's frames are not paced to the game's 40 a second: a picture waits for frames,
/// not for seconds.
/// </summary>
internal static class OneWindow
{
    private static readonly Lock Turn = new();

    public static void Run(DesktopHost host, HeadlessStage stage)
    {
        var paced = stage.TargetFrameRate;
        stage.TargetFrameRate = Pictures.FrameRate;
        try
        {
            lock (Turn) host.Run();
        }
        finally
        {
            stage.TargetFrameRate = paced;
        }
    }
}
