/*
 * Opens a round result in a real window, lets a desktop host run it for a fixed number of frames
 * and presses the share button on the way. The scene's data folder is a temporary one, and the
 * screenshot and thumbnail are read back from there once the run is over. Size, file signature and
 * a rough count of light and dark pixels stand for a comparison with the window.
 */
using Zaz.EndToEnd.Support;
using Zaz.App;
using Zaz.Client.Decisions;
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Widgets;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Table;
using Zaz.Engine.Desktop;
using Zaz.Protocol;
using Zaz.Tests.Shared;
using static Zaz.EndToEnd.Table.EnterMessage;

namespace Zaz.EndToEnd.Decisions;

/// <summary>The share button of a round result, in a real window: the two pictures are what the window shows.</summary>
public sealed class ShareShotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a run starts with an empty folder and finds no
    /// pictures left from an earlier one.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("zaz-share-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Here fen doubles as the running score, as after a first round, and a positive fen counts as
    /// one win.
    /// </summary>
    static TypedObject Line(int seat, int fen, int[] hand, TypedObject[] huas, string[] names, int[] nums) => new TypedObject()
        .PutInt("seat", seat).PutIntArray("cards", hand).PutInt("xi", 12).PutInt("fen", fen).PutInt("score", fen)
        .PutUtfStringArray("names", names).PutIntArray("nums", nums)
        .PutUtfStringArray("totalnames", []).PutIntArray("totalnums", []).PutInt("times", fen > 0 ? 1 : 0)
        .PutObjectArray("huas", huas);

    [WindowedFact]
    public void The_share_button_of_a_result_writes_the_window_and_its_thumbnail_as_jpeg()
    {
        using var scene = new TableWindowScene(dataFolder: folder);
        scene.Stage.TableState().LastResult = new Result(new TypedObject().PutInt("seat", 1).PutBool("small", true).PutBool("big", false)
            .PutIntArray("cards", [3, 8, 13])
            .PutObjectArray("players",
            [
                Line(0, -4, [1, 2, 3, 7, 7], [Meld(32, 1, 9, 9, 9)], [], []),
                Line(1, 8, [], [Meld(33, 3, 6, 6), Meld(30, 3, 2, 7, 10), Meld(0, 0, 17, 17)], ["自摸"], [2]),
                Line(2, -4, [4, 5, 15, 15], [Meld(44, 9, 1, 1, 1, 1)], [], []),
            ]));
        scene.Stage.TableState().Room = new Room(Build(
            [Player(0, "我"), Player(1, "小桥"), Player(2, "山中客")], [], round: 8)
            .GetObject("room"), 0, [], new SelectBoard(null), []);
        var window = scene.Stage.Windows().ClearOpen(RoundResultWindow.WindowName)!;
        window.GetComponent<RoundResultWindow>()!.room = scene.Stage.TableState().Room;
        scene.Stage.Step(5);

        var shot = Path.Combine(folder, "screenshot.jpg");
        var thumb = Path.Combine(folder, "thumb.jpg");
        // Declared as null first because the EachFrame lambda refers to host inside the very
        // expression that creates it; it is set by the time frames run.
        DesktopHost? host = null;
        // The press comes at frame 10 of 60, which leaves time for the window to be drawn before
        // and for the pictures to be written after. Focus loss must not pause the run, since
        // nobody may be looking at the window.
        host = new DesktopHost(scene.Stage, scene.Services, new DesktopHostOptions
        {
            MaxFrames = 60,
            PauseOnFocusLoss = false,
            EachFrame = () =>
            {
                // The person's press: the button's own click handler.
                if (host!.FrameCount == 10) window.Find("share")!.GetComponent<Zaz.Engine.Button>()!.Press();
            },
        });
        // The capture needs the finished host, so it can only be set here, and it must be in place
        // before the run reaches the press.
        scene.Stage.Services.Get<ClientPlatform>().Screen = new DesktopScreenCapture(host);
        OneWindow.Run(host, scene.Stage);

        var big = PngWriter.Load(shot) ?? throw new InvalidOperationException("no screenshot.jpg");
        var small = PngWriter.Load(thumb) ?? throw new InvalidOperationException("no thumb.jpg");
        // FF D8 is the marker that opens a JPEG, so this proves the format and not just the file
        // name.
        Assert.Equal([0xFF, 0xD8], File.ReadAllBytes(shot)[..2]);
        Assert.Equal((1280, 720), (big.Width, big.Height));
        // The thumbnail keeps the 16:9 shape: 1280 / 240 and 720 / 135 are both 5.33.
        Assert.Equal((240, 135), (small.Width, small.Height));
        // It is the result window, not a black or empty frame: its cream panels and dark text are both there.
        int light = 0, dark = 0;
        // Every fourth pixel both ways gives 320 * 180 = 57,600 samples. The channel sum runs from
        // 0 to 765, so light means an average above 200 and dark one below 50.
        for (int y = 0; y < big.Height; y += 4)
            for (int x = 0; x < big.Width; x += 4)
            {
                var (r, g, b, _) = big.Pixel(x, y);
                if (r + g + b > 600) light++;
                if (r + g + b < 150) dark++;
            }
        Assert.True(light > 1000 && dark > 100, $"light {light}, dark {dark}");
        // Copied out because Dispose deletes the folder; this way a person can still look at the
        // picture.
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "zaz-smoke", "share-result.jpg"), overwrite: true);
        Assert.Empty(scene.Log.Errors);
    }
}
