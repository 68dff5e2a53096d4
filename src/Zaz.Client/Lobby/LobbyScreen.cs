using System.Globalization;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Lobby;

/// <summary>
/// The home screen after sign-in: the user's picture, name, id and room cards, the buttons that open the other
/// windows, the location fix the table's distance check needs, and the quit question (the quit button, or the
/// back key, which is Escape on a desktop).
/// </summary>
public sealed class LobbyScreen : Behaviour
{
    public const string WindowName = "lobby";
    public const string QuitQuestion = "确定要退出游戏？";
    public const string FreeRooms = "免费";
    public const double LocationSpacingSeconds = 10;

    /// <summary>When the lobby last started a location fix; year 1 means never. Lives for the whole run.</summary>
    DateTime lastLoc { get => this.Session().LastLocationAsk; set => this.Session().LastLocationAsk = value; }

    /// <summary>The lobby's idea of now, the client's local clock.</summary>
    DateTime Now() => this.Platform().LocalNow();

    public HeadPicture? head;
    public ScrollingName? nickname;
    public Text? roomcard;
    public Text? ID;

    UserProfile User => this.ClientSettings().User;

    protected override void Awake()
    {
        // The name widget reads its text when it is shown, so it is filled before that.
        if (nickname != null)
        {
            nickname.nickname = User.name;
            nickname.Element.SetActive(true);
        }
    }

    protected override void Start()
    {
        BackgroundMusic.Change(Stage, BackgroundMusic.Lobby);
        var user = User;
        head?.Init(user.head);
        if (ID != null) ID.Content = "ID: " + user.id.ToString(CultureInfo.InvariantCulture);
        Refresh();
        HandColumns.ClearRecords(this.TableState());
        startLocation();
    }

    /// <summary>
    /// Rewrites the room-card count; the balance handler calls it while the lobby is open. On a server whose
    /// rooms cost nothing the count means nothing, and the capsule says so.
    /// </summary>
    public void Refresh()
    {
        if (roomcard == null) return;
        roomcard.Content = this.ClientSettings().AppInfo.free
            ? FreeRooms
            : User.card.ToString(CultureInfo.InvariantCulture) + "张";
    }

    /// <summary>Bound to the lobby's buttons with the window's name.</summary>
    public void OpenWindow(string window) => this.Windows().Window(window);

    /// <summary>The signed-in user's own card, with the sign-out button.</summary>
    public void MyInfo()
    {
        var user = User;
        var card = this.Windows().Window(PlayerCardWindow.WindowName)?.GetComponent<PlayerCardWindow>();
        card?.Set(user.name, user.sex, user.head, user.id.ToString(CultureInfo.InvariantCulture), user.ip, true);
    }

    public void Quit() => ConfirmWindow.Ask(QuitQuestion, Element, QuitConfirm);

    public void QuitConfirm(bool yes)
    {
        if (yes) Stage?.Quit();
    }

    /// <summary>A fix at most every 10 seconds: at set-up and whenever the app comes back while the lobby is open.</summary>
    public void startLocation()
    {
        var now = Now();
        if (lastLoc.Year != 1 && (now - lastLoc).TotalSeconds <= LocationSpacingSeconds) return;
        lastLoc = now;
        // The location service asks for its permissions first; without one the native side is asked directly.
        var service = this.Live<Core>()?.GetComponent<Location>();
        if (service != null) service.StartLocation();
        else this.Live<Core>()?.GetLocation();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) startLocation();
    }

    /// <summary>Escape closes the front window, or with none open asks once whether to quit.</summary>
    protected override void Update()
    {
        if (!Stage!.Input.GetKeyDown(Key.Escape) || this.Typing() || this.Windows().CloseFrontWindow()) return;
        Quit();
    }
}
