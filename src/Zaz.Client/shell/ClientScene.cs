using Zaz.Engine;

namespace Zaz.Client;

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
        Core.Native = platform.Native;
        Core.PersistentDataPath = platform.PersistentDataPath;
        if (platform.Links != null) Client.Links = platform.Links;
        RegisterTemplates(stage.Templates);
        foreach (var name in config.windowNames)
            if (!stage.Templates.Contains(Creat.TemplatePrefix + name))
                stage.Log.Error($"window '{name}' has no template");
        stage.LoadScene(s => Populate(s, config));
    }

    /// <summary>Plain windows first; every real template registered after them takes its name over.</summary>
    public static void RegisterTemplates(Templates templates)
    {
        PlainWindows.Register(templates);
        UiKit.Register(templates, ConfirmOrCancel.WindowName, ConfirmOrCancel.Template);
        UiKit.Register(templates, IngTemplate.WindowName, IngTemplate.Build);
        UiKit.Register(templates, Login.WindowName, LoginTemplate.Build);
        LobbyWindows.Register(templates);
        UiKit.Register(templates, Notify.WindowName, Notify.Template);
        UiKit.Register(templates, GhoTemplate.WindowName, GhoTemplate.Build);
        TalkObjects.RegisterTemplates(templates);
        UiKit.Register(templates, battle.WindowName, BattleTemplate.Build);
        UiKit.Register(templates, GhoVideo.WindowName, GhoVideoTemplate.Build);
        DecisionWindows.Register(templates);
    }

    static void Populate(Stage stage, ClientConfig config)
    {
        // The window factory first: the core's set-up opens the login window through it.
        var canvas = new Element("Canvas") { Tag = CanvasTag };
        canvas.Stretch();
        UiKit.Fill(canvas, Creat.MainLayer);
        UiKit.Fill(canvas, Creat.WindowLayer);
        UiKit.Fill(canvas, Creat.HintLayer);
        canvas.AddComponent<Creat>();
        canvas.AddComponent<TakeScreenShot>();
        stage.AddRoot(canvas);

        var worldObject = new Element("World");
        worldObject.AddComponent<World>().Configure(config);
        stage.AddRoot(worldObject);

        var camera = new Element("Main Camera");
        var music = camera.AddComponent<AudioSource>();
        music.Loop = true;
        camera.AddComponent<BackGroundMusic>();
        stage.AddRoot(camera);

        var link = new Element("Client");
        link.AddComponent<Client>();
        link.AddComponent<Events>();
        stage.AddRoot(link);

        var coreObject = new Element("Core");
        var effects = coreObject.AddComponent<AudioSource>();
        coreObject.AddComponent<Android>().Configure(config);
        coreObject.AddComponent<WeChat>().Configure(config);
        coreObject.AddComponent<Location>().Configure(config);
        var core = coreObject.AddComponent<Core>();
        core.Configure(config);
        core.audioSource = effects;
        core.music = music;
        stage.AddRoot(coreObject);

        stage.AddRoot(TalkObjects.Build());
    }
}
