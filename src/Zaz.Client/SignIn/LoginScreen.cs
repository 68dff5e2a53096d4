using System.Collections;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Protocol.Discovery;

namespace Zaz.Client.SignIn;

/// <summary>
/// The login window: decides how the user signs in (the stored WeChat token by itself, the WeChat button, or on a
/// desktop a test identity), narrates the sign-in on its status line from <see cref="Trace"/>, and is where a new
/// version is fetched and a maintenance notice shown.
/// </summary>
public sealed class LoginScreen : Behaviour
{
    public const string WindowName = "login";
    public const string MaintenancePanel = "mantain";

    public const string LoadingTrace = "加载中...";
    public const string AutoSignInTrace = "微信登陆中，请稍候.";
    public const string LaunchTrace = "正在启动微信，请稍候";
    public const string MaintenanceText = "维护中";
    public const string BrowserUpdateText = "请在浏览器中完成更新和安装";
    public const string AuthoriseHint = "请授权微信登陆游戏";
    public const string QuitQuestion = "确定要退出游戏吗？";
    public const string AccountMissingHint = "请输入ID和密码";
    public const string AccountSignInTrace = "账号登录中...";
    public const string TestReadyTrace = "准备就绪，按回车登录";
    public const string AccountReadyTrace = "准备就绪，请输入ID和密码登录";

    public const string LoginIdKey = "loginid";
    public const string LoginRanKey = "loginran";
    public const int FirstLoginId = 10;
    public const float TestSignInDelay = 0.5f;

    /// <summary>The sign-in's status text. Written by every step, with or without a login window; survives a reload.</summary>
    string Trace { get => this.Session().SignInTrace; set => this.Session().SignInTrace = value; }

    public const string NearbyPanel = "nearby";
    public const int NearbyRows = 4;
    public const float NearbyTitleHeight = 44;
    public const float NearbyRowHeight = 44;
    public const string PickedTrace = "已选择服务器：";
    public const string PickedMark = "（已选）";
    public const string BadAddressHint = "服务器地址不正确";

    /// <summary>The servers heard on the local network lately; null where nobody listens.</summary>
    Func<IReadOnlyList<FoundServer>>? Nearby => this.Platform().NearbyServers;

    /// <summary>The WeChat button; hidden until the window decides it must be pressed.</summary>
    public Element? WXLoginBtn;

    /// <summary>The test identity; shown only off the phones.</summary>
    public InputField? TestID;

    /// <summary>Signing in on another machine: the account's ID, its password, and their row.</summary>
    public InputField? AccountId;
    public InputField? AccountPassword;
    public Element? AccountRow;

    /// <summary>The maintenance notice written by the server.</summary>
    public Text? notice;

    /// <summary>The status line.</summary>
    public Text? txt;

    /// <summary>Download progress of a new Android package.</summary>
    public Slider? process;

    /// <summary>The version of this client, shown in a corner.</summary>
    public Text? version;

    /// <summary>The servers found nearby, one row a server, and a field to type another one's address.</summary>
    public Element? nearby;

    /// <summary>A server's address typed in, "host" or "host:port".</summary>
    public InputField? ServerField;

    // Off the phones a server can be chosen; a phone plays on the configured ones.
    bool offerServers;

    // The servers the rows show, and how long until the list is looked at again.
    IReadOnlyList<FoundServer> listed = [];
    float nextLook;

    // An update or a maintenance notice handed to a window that has not started yet: its start must not
    // overwrite the status or begin a sign-in.
    bool sideState;

    bool IsPhone => Stage?.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    protected override void Start()
    {
        BackgroundMusic.Change(Stage, BackgroundMusic.Login);
        if (version != null && this.ClientSettings() != null) version.Content = "v" + this.ClientSettings().Version.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture);
        if (sideState) return;
        Trace = LoadingTrace;
        Ready();
    }

    /// <summary>Chooses the way in: a test identity off the phones, the stored token, or the button.</summary>
    public void Ready()
    {
        if (!IsPhone)
        {
            TestID?.Element.SetActive(true);
            AccountRow?.SetActive(true);
            offerServers = true;
            ListNearby();
            // The button is offered on a desktop too; with the debug switch it signs in with a test identity.
            WXLoginBtn?.SetActive(true);
            // Nothing is loading any more: the line says what the window waits for. Brought back by a reconnection
            // that goes on by itself, it waits for the server, not for the player.
            if (this.Connection()?.Link?.State == Zaz.Protocol.ConnectionState.Connecting) Trace = GameConnection.ReconnectingHint;
            else Trace = this.Live<Core>()?.debug == true ? TestReadyTrace : AccountReadyTrace;
            return;
        }
        if (WeChatSignIn.HasRefreshToken(Stage!.Settings, this.Platform().Credentials))
        {
            Trace = AutoSignInTrace;
            this.Live<WeChatSignIn>()?.Refresh();
            return;
        }
        WXLoginBtn?.SetActive(true);
    }

    protected override void FixedUpdate() => ShowStatus(Trace);

    protected override void Update()
    {
        nextLook -= Stage!.Time.DeltaTime;
        if (nextLook <= 0)
        {
            nextLook = 1f;
            ListNearby();
        }
        var input = Stage!.Input;
        if (input.GetKeyDown(Key.Escape)) ConfirmWindow.Ask(QuitQuestion, Element, ConfirmQuit);
        if (ServerField is { IsFocused: true } && input.GetKeyDown(Key.Return))
        {
            UseAddress();
            return;
        }
        // Return in the ID-and-password row is that row's, not a test sign-in.
        var typingAccount = AccountId?.Text.Length > 0 || AccountPassword?.Text.Length > 0;
        if (input.GetKeyDown(Key.Return) && !typingAccount && !KeyboardFocus.TakesReturn(this) && TestID != null && TestID.Element.ActiveInHierarchy && TestID.Text.Length == 0) TestSignIn();
    }

    /// <summary>
    /// Return with an empty test field signs in as "g" + the device's digit + the next number (the first press
    /// fixes the digit first). Where the server takes no test identities it says what it waits for instead.
    /// </summary>
    void TestSignIn()
    {
        if (this.Live<Core>()?.debug != true)
        {
            this.Windows().Hint(AccountMissingHint);
            return;
        }
        var settings = Stage!.Settings;
        NumberDevice(settings, this.Platform().TestDigits);
        TestID!.Text = NextTestIdentity(settings);
        StartCoroutine(TestSignInSequence());
    }

    static void NumberDevice(Settings settings, Random digits)
    {
        if (settings.HasKey(LoginIdKey)) return;
        settings.SetInt(LoginRanKey, digits.Next(0, 10));
        settings.SetInt(LoginIdKey, FirstLoginId);
    }

    static string NextTestIdentity(Settings settings)
    {
        var n = settings.GetInt(LoginIdKey) + 1;
        settings.SetInt(LoginIdKey, n);
        return "g" + settings.GetInt(LoginRanKey) + n;
    }

    IEnumerator TestSignInSequence()
    {
        yield return new WaitForSeconds(TestSignInDelay);
        Go();
    }

    /// <summary>Starts signing in: the WeChat button, and the end of the test sign-in.</summary>
    public void Go()
    {
        if (this.Live<Core>()?.debug == true)
        {
            var settings = Stage!.Settings;
            if (TestID != null && TestID.Text.Length == 0)
            {
                // The button pressed with an empty field: the next test identity, numbering the device first if need be.
                NumberDevice(settings, this.Platform().TestDigits);
                TestID.Text = NextTestIdentity(settings);
            }
            var name = TestID?.Text ?? "";
            var user = this.ClientSettings().User;
            user.name = name;
            user.unionid = "u" + name;
            this.Connection()?.Connect();
        }
        else
        {
            StartCoroutine(prosess());
        }
        WXLoginBtn?.SetActive(false);
    }

    /// <summary>
    /// "账号登录": signs in with the ID and the password set on the account's player card; the server then gives
    /// this machine a credential of its own. The password is not kept, not even in the field.
    /// </summary>
    public void PasswordSignIn()
    {
        var typed = AccountPassword?.Text ?? "";
        AccountPassword?.SetTextWithoutNotify("");
        if (!long.TryParse(AccountId?.Text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            || typed.Length == 0)
        {
            this.Windows().Hint(AccountMissingHint);
            return;
        }
        this.Session().PendingPassword = (id, typed);
        Trace = AccountSignInTrace;
        this.Connection()?.Connect();
        WXLoginBtn?.SetActive(false);
    }

    /// <summary>The launch of WeChat: one more dot each frame, then the native authorisation.</summary>
    IEnumerator prosess()
    {
        Trace = LaunchTrace + ".";
        yield return WaitForEndOfFrame.Instance;
        Trace = LaunchTrace + "..";
        yield return WaitForEndOfFrame.Instance;
        Trace = LaunchTrace + "...";
        yield return WaitForEndOfFrame.Instance;
        this.Live<WeChatSignIn>()?.Login();
    }

    /// <summary>WeChat's authorisation was refused: the button again, with a word why.</summary>
    public void LoginFail()
    {
        WXLoginBtn?.SetActive(true);
        this.Windows().Hint(AuthoriseHint);
    }

    /// <summary>Writes the status line; <see cref="Trace"/> takes it back at the next fixed step.</summary>
    public void ShowStatus(string value)
    {
        if (txt != null) txt.Content = value ?? "";
    }

    public void ShowMaintenance()
    {
        ShowStatus(MaintenanceText);
        Element.FindChild(MaintenancePanel)?.SetActive(true);
    }

    public void Notice(string content)
    {
        sideState = true;
        if (notice != null) notice.Content = content ?? "";
        ShowMaintenance();
    }

    public void EnableWXLogin()
    {
        WXLoginBtn?.SetActive(true);
        ShowStatus("");
        Element.FindChild(MaintenancePanel)?.SetActive(false);
    }

    public void UpdateAndroid(string address)
    {
        StartUpdate();
        // Progress comes back as "DownloadUpdate".
        this.Native().DownloadApk(address ?? "");
    }

    public void UpdateIOS(string address)
    {
        StartUpdate();
        new IosFunctions(this.Platform()).OpenSafari(address);
    }

    /// <summary>The update is final: nothing that would start a sign-in stays on screen.</summary>
    void StartUpdate()
    {
        sideState = true;
        WXLoginBtn?.SetActive(false);
        TestID?.Element.SetActive(false);
        if (Stage?.Platform == RuntimePlatform.IPhone) ShowStatus(BrowserUpdateText);
        else process?.Element.SetActive(true);
    }

    /// <summary>Download progress in percent.</summary>
    public void Updating(float num)
    {
        if (process != null && float.IsFinite(num)) process.Value = num / 100f;
    }

    /// <summary>Shows the servers heard lately, the one picked marked.</summary>
    void ListNearby()
    {
        if (nearby == null) return;
        listed = Nearby?.Invoke().Take(NearbyRows).ToArray() ?? [];
        nearby.SetActive(offerServers || listed.Count > 0);
        var rows = listed.Count + (ServerField == null ? 0 : 1);
        nearby.Size = new(nearby.Size.X, NearbyTitleHeight + rows * NearbyRowHeight);
        if (ServerField?.Element.Parent is { } typed)
            typed.AnchoredPosition = new(typed.AnchoredPosition.X, -NearbyTitleHeight + 4 - listed.Count * NearbyRowHeight);
        // The server the sign-in goes to: one picked here, or the one the app was started for (a link's).
        var picked = this.Connection()?.Target;
        for (var i = 0; i < NearbyRows; i++)
        {
            var row = nearby.FindChild(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (row == null) continue;
            row.SetActive(i < listed.Count);
            if (i >= listed.Count || row.FindChild("caption")?.GetComponent<Text>() is not { } text) continue;
            var server = listed[i];
            var chosen = picked != null && picked.Host == server.Address.ToString() && picked.Port == server.GamePort;
            ShowRow(text, server, chosen ? PickedMark : "", row.Size.X - row.Size.Y);
        }
    }

    public const int NearbyFontSize = 16;
    const int SmallestNearbyFontSize = 10;

    /// <summary>
    /// A row's line, in a smaller size where it would run under the button's round ends (a long name, an IPv6
    /// address, the picked mark) and lose its first and last glyphs; at the smallest size the name is cut.
    /// </summary>
    static void ShowRow(Text text, FoundServer server, string mark, float width)
    {
        var name = new System.Globalization.StringInfo(server.Name);
        for (var kept = name.LengthInTextElements; ; kept--)
        {
            text.Content = Describe(server, kept == name.LengthInTextElements ? server.Name : name.SubstringByTextElements(0, kept) + "…") + mark;
            text.FontSize = NearbyFontSize;
            while (text.FontSize > SmallestNearbyFontSize && text.PreferredWidth > width) text.FontSize--;
            if (text.PreferredWidth <= width || kept == 0) return;
        }
    }

    /// <summary>A found server as its row reads: name, address and how many play there now.</summary>
    public static string Describe(FoundServer server) => Describe(server, server.Name);

    static string Describe(FoundServer server, string name) => $"{name}  {server.Address}:{server.GamePort}  {server.Players}人在线";

    /// <summary>A row of the list: signing in goes to that server.</summary>
    public void PickServer(int index)
    {
        if (index < 0 || index >= listed.Count || this.Connection() is not { } connection) return;
        var server = listed[index];
        connection.Pick(new ServerAddress(server.Address.ToString(), server.GamePort, server.HttpPort));
        Trace = PickedTrace + server.Name;
        ListNearby();
    }

    /// <summary>The typed address's button (and Return in its field): signing in goes to that server.</summary>
    public void UseAddress()
    {
        if (ServerField == null || this.Connection() is not { } connection) return;
        if (ServerAddress.TryParse(ServerField.Text) is not { } server)
        {
            this.Windows().Hint(BadAddressHint);
            return;
        }
        connection.Pick(server);
        Trace = PickedTrace + server.Host + ":" + server.Port;
        ListNearby();
    }

    /// <summary>The answer to the quit question.</summary>
    public void ConfirmQuit(bool yes)
    {
        if (yes) Stage?.Quit();
    }
}
