/*
 * Shows a fixed list of lobby windows in a desktop window and takes a screenshot of each, once per
 * resolution. No server is started: a made-up profile stands in for signing in, and the lobby is
 * opened directly. The frame callback gives each entry of Shots a slot of FramesPerShot frames,
 * running its action at the start and asking for the picture at the end. All actions work on one
 * stage in list order, and many close or reuse the window left by the entry before, so moving or
 * removing one affects its neighbours. Repository finds the checkout's root, from which the
 * shipped configuration is loaded.
 */
using Zaz.EndToEnd.Support;
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.EndToEnd.Net;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Protocol;
using Zaz.Tests.Shared;

namespace Zaz.EndToEnd.Lobby;

/// <summary>
/// The lobby and each of its windows drawn in a real window with the drawn pictures and the shipped font, one
/// screenshot each (in <see cref="Pictures.Folder"/>, to be looked at).
/// </summary>
public sealed class LobbyPictureTests
{
    /// <summary>Frames each window stays up before its screenshot: long enough for fades and names to settle.</summary>
    const int FramesPerShot = 30;

    /// <summary>Each shot: its file name and what brings its window up.</summary>
    static readonly (string Name, Action<Zaz.Engine.Stage> Show)[] Shots =
    [
        ("lobby", stage => { }),
        ("lobby-notice", stage => stage.Windows().Hint(Zaz.Client.Lobby.LobbyScreen.QuitQuestion, 2, false)),
        ("roomoption", stage =>
        {
            // Takes down the notice left by the shot before.
            stage.Windows().DismissHint();
            stage.Windows().Window("roomoption");
        }),
        ("roomoption-eight", stage =>
        {
            // Works on the window the shot before opened; without it Find gives nothing and the
            // action throws.
            var options = stage.Windows().Find("roomoption")!.GetComponent<CreateRoomWindow>()!;
            options.rules[1].IsOn = true;
            options.rounds[1].IsOn = true;
            options.learningToggle!.IsOn = true;
        }),
        ("keypad", stage =>
        {
            stage.Windows().Close("roomoption");
            var keypad = stage.Windows().Window("InputPassWord")!.GetComponent<JoinRoomWindow>()!;
            // Only four digits, so the picture shows a half-filled number; a sixth would try to
            // join a room.
            foreach (var d in new[] { 3, 0, 7, 5 }) keypad.Input(d);
        }),
        ("shop", stage =>
        {
            stage.Windows().Close("InputPassWord");
            // A desktop buys nothing: the shop says how this server gives room cards.
            stage.Windows().Window("shop");
        }),
        ("charge", stage =>
        {
            stage.Windows().Close("shop");
            // SendMessage finds its method by name at run time, so the compiler does not notice if
            // SetNum is renamed.
            stage.Windows().Window("charge")!.SendMessage("SetNum", 30);
        }),
        ("info-own", stage => stage.Windows().Find("lobby")!.SendMessage("MyInfo")),
        ("info-gift", stage =>
        {
            // There is no table to take another player from, so the card is filled by hand. The
            // last text contains a line break and takes two lines.
            stage.Windows().Window("info")!.GetComponent<PlayerCardWindow>()!
                .SetWithGift("阿花", 2, "", "100777", "116.23.4.5", 1, "与玩家‘老王’相距约1.2公里\n与您相距约350米");
        }),
        ("setting", stage =>
        {
            stage.Windows().Close("info");
            stage.Windows().Window("setting");
        }),
        ("how", stage =>
        {
            stage.Windows().Close("setting");
            stage.Windows().Window("how");
        }),
        ("rule", stage =>
        {
            stage.Windows().Close("how");
            stage.Windows().Window("rule");
        }),
        ("feedback", stage =>
        {
            stage.Windows().Close("rule");
            stage.Windows().Window("feedback");
        }),
        ("location", stage =>
        {
            stage.Windows().Close("feedback");
            var warning = stage.Windows().Window("location")!.GetComponent<DistanceWarning>()!;
            // The warning's text is written directly, as no players with positions exist here.
            warning.txt!.Content = "老王，阿花 的IP地址相同\n玩家: 小明，老王 相距约20米\n玩家: 小明，阿花 相距约1200米\n玩家: 老王，阿花 相距约1180米";
        }),
    ];

    /// <summary>
    /// The suffix keeps the second run from overwriting the first: lobby-shop.png and
    /// lobby-shop-1080.png.
    /// </summary>
    [WindowedTheory]
    [InlineData(1280, 720, "")]
    [InlineData(1920, 1080, "-1080")]
    public void The_lobby_and_its_windows_are_drawn_with_every_picture_they_name(int width, int height, string suffix)
    {
        var stage = new HeadlessStage();
        var services = DesktopServices.Create(stage.Log, openAudio: false);
        services.InstallInto(stage);
        var config = ClientConfigLoader.Load([], Path.Combine(Repository.Root, "assets", "config", "zaz-client.json")).Config;
        ClientScene.Build(stage, config, new ClientPlatform { PersistentDataPath = Pictures.Folder });
        stage.Step();
        var world = stage.ClientSettings();
        // The settings come from the built scene, so they can only be filled after Build; they are
        // filled before the lobby opens so that it has a name and a card count to show.
        world.User = new UserProfile { id = 100234, card = 26, name = "小明同学", sex = 1, ip = "116.23.4.1" };
        world.AppInfo = new ApplicationInfo { contacts = "zaz_kefu01", pay = "https://pay.invalid/zaz" };
        stage.Windows().ClearOpen("lobby");

        var files = new List<string>();
        var next = 0;
        // Declared before it is created because the frame callback, itself an argument of the
        // constructor, refers to it.
        DesktopHost? host = null;
        // With 14 shots of 30 frames the limit is 422. The last picture is asked for at frame 419,
        // which leaves frames for it to be taken.
        host = new DesktopHost(stage, services, new DesktopHostOptions
        {
            Width = width,
            Height = height,
            MaxFrames = Shots.Length * FramesPerShot + 2,
            PauseOnFocusLoss = false,
            EachFrame = () =>
            {
                // The stage's clock is manual, so fades move only by this fixed amount for each
                // drawn frame, however fast the machine draws.
                stage.ManualClock.Advance(HeadlessStage.FrameSeconds);
                var frame = host!.FrameCount;
                // The third shot, index 2, is shown at frame 60 and taken at frame 89. The index
                // moves on only after the picture, so both halves of a slot use the same entry.
                // The bound matters at frame 420, which starts a slot with no entry left.
                if (frame % FramesPerShot == 0 && next < Shots.Length) Shots[next].Show(stage);
                if (frame % FramesPerShot == FramesPerShot - 1 && next < Shots.Length)
                {
                    var path = Path.Combine(Pictures.Folder, "lobby-" + Shots[next].Name + suffix + ".png");
                    files.Add(path);
                    host.RequestScreenshot(path);
                    next++;
                }
            },
        });
        OneWindow.Run(host, stage);
        stage.Quit();

        // Falls short if the window ended before every slot had its turn.
        Assert.Equal(Shots.Length, files.Count);
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        Assert.Empty(stage.RecordingLog.Errors);
        // Searches lines of every level, not just errors, for a picture that was not found.
        Assert.DoesNotContain(stage.RecordingLog.Lines, l => l.Message.Contains("missing"));
    }
}

internal static class Repository
{
    /// <summary>
    /// Climbs from the folder of the running tests until a folder holds Zaz.slnx, so the depth of
    /// the build output does not matter. Past the drive's root Parent is null, the loop ends and
    /// the method throws.
    /// </summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Zaz.slnx"))) return dir.FullName;
            throw new InvalidOperationException("no Zaz.slnx above " + AppContext.BaseDirectory);
        }
    }
}
