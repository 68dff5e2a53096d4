/*
 * Draws the client's shell windows in a desktop window and saves one picture of each state. Shots
 * lists the states as a name and an action that changes the stage; the frame callback runs the
 * actions in order, gives each 40 frames and asks for a screenshot on the last of them. All shots
 * share one stage, so an action first removes what the previous one left, and the order of the
 * list matters. No server takes part: the user profile and the table message are filled in by
 * hand.
 */
using Zaz.EndToEnd.Support;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.EndToEnd.Lobby;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Table;
using Zaz.Engine.Desktop;
using Zaz.Tests.Shared;

namespace Zaz.EndToEnd.Shell;

/// <summary>
/// The shell's own windows drawn in a real window: the notice banner over the lobby and over the login screen,
/// the waiting window after the background, a question, and hints short, long and persistent. One screenshot
/// each (in <see cref="Pictures.Folder"/>, to be looked at).
/// </summary>
public sealed class ShellPictureTests
{
    const int FramesPerShot = 40;

    static readonly (string Name, Action<Zaz.Engine.Stage> Show)[] Shots =
    [
        ("notify-lobby", stage =>
        {
            stage.Session().NoticeLines.Add("欢迎来到zaz，好友约局，文明游戏，拒绝赌博。房卡可在商城购买，有问题请联系客服。");
            stage.Windows().Window(NoticeBanner.WindowName);
        }),
        ("ing", stage =>
        {
            stage.Windows().Close(NoticeBanner.WindowName);
            stage.Windows().Window("ing");
        }),
        ("confirm", stage =>
        {
            stage.Windows().Close("ing");
            // The question is tied to the lobby window, so this shot must run while the lobby is
            // still open, before "notify-login" switches to the login screen.
            ConfirmWindow.Ask("您手里有一坎大十，确认要碰吗？", stage.Windows().Find("lobby")!, null);
        }),
        ("hint-force", stage =>
        {
            stage.Windows().Close(ConfirmWindow.WindowName);
            stage.Windows().PersistentHint(GameConnection.ReconnectingHint);
        }),
        ("hint-long", stage => stage.Windows().Hint(DesktopNativeBridge.ScreenshotSavedHint + "/home/someone/.local/share/zaz/data/screenshot.jpg，已复制路径，可以直接粘贴发送给好友查看")),
        ("notify-login", stage =>
        {
            stage.Windows().DismissHint();
            stage.Windows().ClearOpen("login");
            stage.Session().NoticeLines.Add("服务器将于今晚二十四点停机维护，预计一小时。");
            stage.Windows().Window(NoticeBanner.WindowName);
        }),
        ("notify-table", stage =>
        {
            stage.Windows().Close(NoticeBanner.WindowName);
            stage.Session().NoticeLines.Clear();
            // The table is set up by calling the message handler directly with a built answer:
            // three players and sixteen cards in hand.
            stage.Live<MessageHandlers>()!.GHZEnterRoom(EnterMessage.Build(
                [EnterMessage.Player(0, "我"), EnterMessage.Player(1, "小桥流水人家"), EnterMessage.Player(2, "山中客")],
                [1, 2, 3, 5, 5, 7, 10, 11, 11, 11, 13, 14, 16, 17, 18, 19], round: 3, left: 17));
            stage.Session().NoticeLines.Add("服务器将于今晚二十四点停机维护，预计一小时。");
            stage.Windows().Window(NoticeBanner.WindowName);
        }),
    ];

    [WindowedFact]
    public void The_banner_the_waiting_window_a_question_and_the_hints_are_drawn()
    {
        var stage = new Zaz.Engine.HeadlessStage();
        var services = DesktopServices.Create(stage.Log, openAudio: false);
        services.InstallInto(stage);
        var config = ClientConfigLoader.Load([], Path.Combine(Repository.Root, "assets", "config", "zaz-client.json")).Config;
        ClientScene.Build(stage, config, new ClientPlatform { PersistentDataPath = Pictures.Folder });
        stage.Step();
        stage.ClientSettings().User = new UserProfile { id = 100234, card = 26, name = "小明同学", sex = 1 };
        stage.Windows().ClearOpen("lobby");

        var files = new List<string>();
        var next = 0;
        // Declared before it is created because the frame callback refers to the host that is
        // being constructed with it.
        DesktopHost? host = null;
        host = new DesktopHost(stage, services, new DesktopHostOptions
        {
            MaxFrames = Shots.Length * FramesPerShot + 2,
            PauseOnFocusLoss = false,
            EachFrame = () =>
            {
                // Time moves by a fixed step per drawn frame, so how far an animation has got in a
                // picture does not depend on the machine's speed.
                stage.ManualClock.Advance(Zaz.Engine.HeadlessStage.FrameSeconds);
                var frame = host!.FrameCount;
                if (frame % FramesPerShot == 0 && next < Shots.Length) Shots[next].Show(stage);
                // Shot n is shown at frame 40n and captured at 40n + 39: the second appears at 40
                // and is saved at 79. The index moves on only here, after the capture, so both
                // halves refer to the same shot.
                if (frame % FramesPerShot == FramesPerShot - 1 && next < Shots.Length)
                {
                    var path = Path.Combine(Pictures.Folder, "shell-" + Shots[next].Name + ".png");
                    files.Add(path);
                    host.RequestScreenshot(path);
                    next++;
                }
            },
        });
        OneWindow.Run(host, stage);
        stage.Quit();

        // Counts the requests first, so a run that ended early fails here even if the files it did
        // ask for exist.
        Assert.Equal(Shots.Length, files.Count);
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        Assert.Empty(stage.RecordingLog.Errors);
    }
}
