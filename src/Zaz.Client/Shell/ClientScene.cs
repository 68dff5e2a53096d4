using Zaz.Client.Decisions;
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Replay;
using Zaz.Client.Replay.Templates;
using Zaz.Client.SignIn;
using Zaz.Client.SignIn.Templates;
using Zaz.Client.Table;
using Zaz.Client.Table.Templates;
using Zaz.Client.Talk;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The client's one scene: the user-interface root with its window factory and three layers, the settings
/// object, the music player's camera, the server link and the core object, whose set-up opens the login
/// window. A reload builds the same scene again; statics stay as they are.
/// </summary>
public static class ClientScene
{
    public const string CanvasTag = "Canvas";

    /// <summary>Registers every window template and loads the scene on the stage.</summary>
    public static void Build(Stage stage, ClientConfig config, ClientPlatform platform)
    {
        stage.Services.Set(platform);
        stage.Session().PendingJoin = platform.JoinRoom;
        RegisterTemplates(stage.Templates);
        foreach (var name in config.windowNames)
            if (!stage.Templates.Contains(WindowFactory.TemplatePrefix + name))
                stage.Log.Error($"window '{name}' has no template");
        stage.LoadScene(s => Populate(s, config));
    }

    /// <summary>Plain windows first; every real template registered after them takes its name over.</summary>
    public static void RegisterTemplates(Templates templates)
    {
        PlainWindows.Register(templates);
        UiKit.Register(templates, ConfirmWindow.WindowName, ConfirmWindow.Template);
        UiKit.Register(templates, RejoiningTemplate.WindowName, RejoiningTemplate.Build);
        UiKit.Register(templates, LoginScreen.WindowName, LoginTemplate.Build);
        LobbyWindows.Register(templates);
        UiKit.Register(templates, NoticeBanner.WindowName, NoticeBanner.Template);
        UiKit.Register(templates, TableWindow.WindowName, TableTemplate.Build);
        TalkObjects.RegisterTemplates(templates);
        UiKit.Register(templates, RecordsWindow.WindowName, RecordsTemplate.Build);
        UiKit.Register(templates, ReplayWindow.WindowName, ReplayTemplate.Build);
        DecisionWindows.Register(templates);
    }

    static void Populate(Stage stage, ClientConfig config)
    {
        // The window factory first: the core's set-up opens the login window through it.
        var canvas = new Element("Canvas") { Tag = CanvasTag };
        canvas.Stretch();
        UiKit.Fill(canvas, WindowFactory.MainLayer);
        UiKit.Fill(canvas, WindowFactory.WindowLayer);
        UiKit.Fill(canvas, WindowFactory.HintLayer);
        canvas.AddComponent<WindowFactory>();
        canvas.AddComponent<KeyboardFocus>();
        canvas.AddComponent<ScreenshotTaker>();
        stage.AddRoot(canvas);

        var worldObject = new Element("World");
        worldObject.AddComponent<ClientSettings>().Configure(config);
        stage.AddRoot(worldObject);

        var camera = new Element("Main Camera");
        var music = camera.AddComponent<AudioSource>();
        music.Loop = true;
        camera.AddComponent<BackgroundMusic>();
        stage.AddRoot(camera);

        var link = new Element("Client");
        link.AddComponent<GameConnection>();
        link.AddComponent<MessageHandlers>();
        stage.AddRoot(link);

        var coreObject = new Element("Core");
        var effects = coreObject.AddComponent<AudioSource>();
        coreObject.AddComponent<NativeReceiver>().Configure(config);
        coreObject.AddComponent<WeChatSignIn>().Configure(config);
        coreObject.AddComponent<Location>().Configure(config);
        var core = coreObject.AddComponent<Core>();
        core.Configure(config);
        core.audioSource = effects;
        core.music = music;
        stage.AddRoot(coreObject);

        stage.AddRoot(TalkObjects.Build());
    }
}
