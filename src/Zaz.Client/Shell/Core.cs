using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Platform;
using Zaz.Engine;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Shell;

/// <summary>
/// The application core: the window registry, the sprite table and card pictures, the two volumes, the scale
/// factor, the reaction to going to the background and coming back, and the way out to the native side.
/// </summary>
public sealed partial class Core : Behaviour
{
    public const string FrontKey = "front";
    public const string BackKey = "back";
    public const string RoomKey = "room";
    public const string NotConnectedHint = "未连接";
    public const string NoRoomHint = "没有未结束的房间";
    public const float ReferenceWidth = 960f;
    public const float ReferenceHeight = 540f;

    public bool debug;
    public string[] windowNames = [];
    public Sprite?[] PHZBigCards = new Sprite?[21];
    public Sprite?[] PHZSmallCards = new Sprite?[21];
    public float scaleFactor = 1f;
    public int ReEnterGho;

    /// <summary>The effects player: one-shot sounds, volume stored under "front".</summary>
    public AudioSource? audioSource;

    /// <summary>The music player on the camera: volume stored under "back".</summary>
    public AudioSource? music;

    int screenWidth, screenHeight;

    /// <summary>Copies the scene's configuration; done before the core joins the stage.</summary>
    public void Configure(ClientConfig config)
    {
        debug = config.debug;
        windowNames = (string[])config.windowNames.Clone();
    }

    protected override void Awake()
    {
        var stage = Stage!;
        if (stage.Platform != RuntimePlatform.Desktop) debug = false;
        stage.TargetFrameRate = 40;
        audioSource ??= Element.GetComponent<AudioSource>();
        UpdateScaleFactor();
        this.Register();
        SetUp();
    }

    protected override void OnDestroy() => this.Unregister();

    void SetUp()
    {
        RestoreVolumes();

        var windows = this.Windows().Windows;
        windows.Clear();
        foreach (var name in windowNames) windows[name] = null;

        var sprites = this.Sprites();
        sprites.Load(Stage!.Resources);
        for (var code = 0; code <= 20; code++)
        {
            PHZBigCards[code] = sprites.GetValueOrDefault("big" + code);
            PHZSmallCards[code] = sprites.GetValueOrDefault("small" + code);
        }

        this.Windows().Main("login");
    }

    /// <summary>A first run stores the players' present volumes; later runs give them the stored ones.</summary>
    void RestoreVolumes()
    {
        var settings = Stage!.Settings;
        if (settings.HasKey(FrontKey))
        {
            if (audioSource != null) audioSource.Volume = settings.GetFloat(FrontKey);
            if (music != null) music.Volume = settings.GetFloat(BackKey);
        }
        else
        {
            settings.SetFloat(FrontKey, audioSource?.Volume ?? 1f);
            settings.SetFloat(BackKey, music?.Volume ?? 1f);
        }
    }

    protected override void Update()
    {
        var stage = Stage!;
        if (stage.ScreenWidth != screenWidth || stage.ScreenHeight != screenHeight) UpdateScaleFactor();
        // Only from the lobby with nothing over it: at the table Space is the board's pass, and over the last
        // round's result a re-entry of the ended room would skip the totals for the lobby.
        if (stage.Input.GetKeyDown(Key.Space) && !this.Typing() && this.Windows().FrontScope() is { Name: LobbyScreen.WindowName }) ReEnterStoredRoom();
    }

    /// <summary>The resizable desktop window changes its size; the factor follows it.</summary>
    void UpdateScaleFactor()
    {
        var stage = Stage!;
        screenWidth = stage.ScreenWidth;
        screenHeight = stage.ScreenHeight;
        scaleFactor = ScaleFactorFor(screenWidth, screenHeight);
    }

    /// <summary>Wider than 16:9 fits the height; 16:9 itself and anything narrower fits the width.</summary>
    public static float ScaleFactorFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        return (float)width / height > 1.7777778f ? ReferenceHeight / height : ReferenceWidth / width;
    }

    /// <summary>Space asks to re-enter the last room whose table was opened.</summary>
    void ReEnterStoredRoom()
    {
        if (this.Connection()?.Link is null)
        {
            this.Windows().Hint(NotConnectedHint);
            return;
        }
        var room = Stage!.Settings.GetInt(RoomKey);
        if (room <= 0)
        {
            this.Windows().Hint(NoRoomHint);
            return;
        }
        var (x, y) = this.CurrentLocation();
        this.Connection()?.SendRequestNoBack(GameCommands.GHZEnterRoom, Commands.EnterRoom(room, x, y));
    }
}

public static class ClientSurroundings
{
    /// <summary>While a text field takes the keyboard, letters and Space are text, not shortcuts.</summary>
    public static bool Typing(this Component component) => component.Stage?.FocusedInput != null;

    /// <summary>The device's last known position, scaled (0, 0 when none), from the stage's location source.</summary>
    public static (float X, float Y) CurrentLocation(this Component component)
    {
        var at = component.Stage?.Services.Find<ILocationSource>()?.Loca ?? System.Numerics.Vector2.Zero;
        return (at.X, at.Y);
    }

    /// <summary>What the app gives this component's client of its machine; the defaults for a component on no stage.</summary>
    public static ClientPlatform Platform(this Component component) => component.Stage?.Services.Get<ClientPlatform>() ?? new ClientPlatform();

    public static ClientPlatform ClientPlatform(this Stage stage) => stage.Services.Get<ClientPlatform>();

    /// <summary>This component's client's native side.</summary>
    public static INativeBridge Native(this Component component) => component.Platform().Native;
}
