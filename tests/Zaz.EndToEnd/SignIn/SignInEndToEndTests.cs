/*
 * Drives the login screen frame by frame against a server started for each test, and checks which
 * window opens and what the status line said on the way. Start has to run first: it brings up the
 * server, ties the server's clock to a new stage and only then builds the client's scene. A test
 * then presses Return or connects directly, steps until a message, trace or window appears, and
 * asserts on the windows, the session and the log. Step and StepUntil both feed the list of status
 * texts, so no frame after the build goes unnoted.
 */
using Zaz.Client.Net;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Server;
using Zaz.EndToEnd.Support;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Server;

namespace Zaz.EndToEnd.SignIn;

/// <summary>
/// The login screen of a headless client against a real game server on loopback: the desktop's test identity
/// signs in and the server's answers decide what opens next. The stage's clock is manual; only the network runs
/// on its own.
/// </summary>
public sealed class SignInEndToEndTests : IAsyncLifetime
{
    private static readonly string[] WindowNames =
    [
        "login", "lobby", "Gho", "GhoResult", "GhoTotal", "GhoVideo", "BreakDeskBoard", "confirm", "notify", "ing", "rule",
        "info", "charge", "location", "FPF", "roomoption", "InputPassWord", "shop", "battle", "setting", "how", "feedback",
        "sameip", "Interaction",
    ];

    /// <summary>
    /// Status texts in the order they appeared. A text that stays up for many frames is held once,
    /// but one that returns after another text is added again.
    /// </summary>
    private readonly List<string> _statusLine = [];
    private Loopback? _server;
    /// <summary>
    /// Null until Start has run, in spite of its type, which is why DisposeAsync still tests it.
    /// </summary>
    private HeadlessStage _stage = null!;

    private RecordingLog Log => _stage.RecordingLog;

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The client quits before its server goes away. Both checks matter when Start fails halfway,
    /// because the server exists before the stage does.
    /// </summary>
    public async Task DisposeAsync()
    {
        _stage?.Quit();
        if (_server != null) await _server.DisposeAsync();
    }

    /// <summary>
    /// A null signInTimeout keeps the ten minutes that Loopback sets, so the deadline stays out of
    /// the way of tests that are not about it.
    /// </summary>
    private async Task Start(AppInfoOptions? info = null, bool debug = true, TimeSpan? signInTimeout = null)
    {
        _server = (await Loopback.StartAsync("signin", o => o with
        {
            AppInfo = info ?? new AppInfoOptions(), SignInTimeout = signInTimeout ?? o.SignInTimeout,
        })).WithTestIdentity(3);

        _stage = new HeadlessStage();
        // Has to precede the first step, or the server's clock would miss the frames run before
        // it.
        _server.Follow(_stage);
        var config = new ClientConfig { IP = ["127.0.0.1"], debug = debug, windowNames = WindowNames };
        ClientScene.Build(_stage, config, new ClientPlatform { Links = _server.Links, PersistentDataPath = _server.ClientFolder, TestDigits = _server.TestDigits,
            KeepAliveTimeout = Loopback.KeepAliveSeconds });
        // The first frame also records the opening text, which a test expects as the first entry
        // of the list.
        Step();
    }

    /// <summary>One frame, noting each new text of the status line while the login window is open.</summary>
    private void Step()
    {
        _stage.Step();
        NoteStatusLine();
    }

    /// <summary>
    /// A closed login window gives a null line, which is skipped, so the last entry remains the
    /// last text the player saw.
    /// </summary>
    private void NoteStatusLine()
    {
        var line = _stage.Windows().Find(LoginScreen.WindowName)?.GetComponent<LoginScreen>()?.txt?.Content;
        if (line != null && (_statusLine.Count == 0 || _statusLine[^1] != line)) _statusLine.Add(line);
    }

    /// <summary>
    /// Loopback steps the stage itself and not through Step above, so the status line has to be
    /// noted by its per-frame callback.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what) => _server!.StepUntil(condition, what, eachFrame: NoteStatusLine);

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so a second call counts as a new
    /// press. Each call costs two frames.
    /// </summary>
    private void PressReturn()
    {
        _stage.Input.SetKey(Key.Return, true);
        Step();
        _stage.Input.SetKey(Key.Return, false);
        Step();
    }

    /// <summary>
    /// Counts the client's own log lines for a received message. The whole line must match, so a
    /// function whose name merely begins the same is not counted.
    /// </summary>
    private int Received(string function) => Log.Lines.Count(l => l.Message == "收到：" + function);

    [Fact]
    public async Task Return_on_the_login_screen_signs_in_as_a_test_identity_and_the_lobby_opens()
    {
        await Start();

        PressReturn();
        StepUntil(() => _stage.Windows().IsAlive("lobby"), "the lobby");

        Assert.Equal(("g311", "ug311"), (_stage.ClientSettings().User.name, _stage.ClientSettings().User.unionid));
        Assert.True(_stage.ClientSettings().User.id >= 100000);
        Assert.True(_stage.Windows().IsAlive("rule"));
        Assert.False(_stage.Windows().IsAlive(LoginScreen.WindowName));
        Assert.Equal(MessageHandlers.LoggedInTrace, _stage.Session().SignInTrace);
        // The status line walked through the sign-in in order while the window was up. Its last step may
        // fall in the frame that closes the window, when the network is quick, so it need not be seen.
        string[] order = [LoginScreen.TestReadyTrace, "连接成功", "连接成功..", MessageHandlers.InfoReceivedTrace];
        Assert.Equal(LoginScreen.TestReadyTrace, _statusLine[0]);
        Assert.Contains("连接成功..", _statusLine);
        // The sort is stable, so the list equals its sorted self only if no step came before an
        // earlier one: positions 0, 2, 3 pass, while 0, 2, 1 fail. An unknown text gets position
        // -1, and the next assertion catches it even if it came first.
        Assert.Equal(_statusLine.OrderBy(t => Array.IndexOf(order, t)), _statusLine);
        Assert.All(_statusLine, t => Assert.Contains(t, order));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public async Task With_a_room_still_open_for_that_user_the_table_opens_instead_of_the_lobby()
    {
        await Start();
        int number;
        // Signs in under the id that the test identity gets, opens a room and takes a seat. It is
        // disposed before the stage signs in, leaving that user with a room to return to.
        using (var earlier = new TableClient("ug311"))
        {
            await earlier.SignIn(_server!.Server.GamePort);
            earlier.Send("GHZCreateRoom", new TypedObject()
                .PutInt("round", 8).PutInt("mode", 5).PutBool("piao", false).PutInt("up", 100).PutBool("diao", false)
                .PutFloat("x", 0f).PutFloat("y", 0f).PutBool("dui0dui1", false).PutBool("choupengnowei", false).PutBool("wuxiping", false));
            var created = await earlier.Next("GHZCreateRoom");
            earlier.Seated(created);
            number = created.GetObject("room")!.GetInt("no");
        }

        PressReturn();
        PressReturn();
        StepUntil(() => _stage.Session().SignInTrace == MessageHandlers.ReturningTrace, "the return to the room");
        // At this moment the sign-in is over but the table is not up yet: the login window must
        // still stand, and the lobby must not have opened in between.
        Assert.True(_stage.Windows().IsAlive(LoginScreen.WindowName));
        Assert.False(_stage.Windows().IsAlive("lobby"));
        StepUntil(() => _stage.Windows().IsAlive("Gho"), "the table");

        Assert.Equal(number, _stage.TableState().Room!.id);
        Assert.Equal(0, _stage.TableState().Room!.myseat);
        Assert.False(_stage.Windows().IsAlive("lobby"));
        Assert.False(_stage.Windows().IsAlive(LoginScreen.WindowName));
    }

    [Fact]
    public async Task A_server_with_a_newer_version_stops_the_sign_in_on_the_update_state()
    {
        await Start(new AppInfoOptions { Version = 2f, Apk = "http://pkg.invalid/zaz.apk", Ipa = "http://pkg.invalid/zaz.ipa" });

        PressReturn();
        PressReturn();
        StepUntil(() => Received("AppInfo") == 1, "the application info");
        // Forty frames are one second of the stage's time, in which a UserLogin or a lobby that
        // should not come would have a chance to show.
        for (var i = 0; i < 40; i++) Step();

        Assert.Equal(Core.NewVersionTrace, _stage.Session().SignInTrace);
        Assert.Equal(Core.NewVersionTrace, _statusLine[^1]);
        Assert.True(_stage.Windows().IsAlive(LoginScreen.WindowName));
        Assert.Equal(0, Received("UserLogin"));
        Assert.True(_stage.Connection()!.isQuit);
        Assert.False(_stage.Windows().IsAlive("lobby"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_maintenance_notice_shows_its_panel_unless_debug_is_on(bool debug)
    {
        await Start(new AppInfoOptions { Close = "十点前停机维护" }, debug);
        (_stage.ClientSettings().User.unionid, _stage.ClientSettings().User.name) = ("u-maintain", "维护测试");

        // Connects without a Return, under the user set just above.
        _stage.Connection()!.Connect();
        StepUntil(() => Received("AppInfo") == 1, "the application info");
        for (var i = 0; i < 40; i++) Step();

        var login = _stage.Windows().Find(LoginScreen.WindowName)?.GetComponent<LoginScreen>();
        // With debug on, the notice does not hold up the sign-in. The login window may already be
        // gone by now, so it is not checked for null before this branch.
        if (debug)
        {
            StepUntil(() => _stage.Windows().IsAlive("lobby"), "the lobby");
            return;
        }
        Assert.NotNull(login);
        Assert.True(login.Element.FindChild(LoginScreen.MaintenancePanel)!.ActiveSelf);
        Assert.Equal("十点前停机维护", login.notice!.Content);
        Assert.Equal(Core.MaintenanceTrace, login.txt!.Content);
        Assert.Equal(0, Received("UserLogin"));
        Assert.True(_stage.Connection()!.Link!.IsConnected);
    }

    [Fact]
    public async Task The_server_closing_a_connection_that_shows_a_maintenance_notice_brings_no_reconnection()
    {
        // The deadline of 300 ms is 12 frames of 25 ms. Debug is off because the sign-in would
        // otherwise go past the notice.
        await Start(new AppInfoOptions { Close = "十点前停机维护" }, debug: false, signInTimeout: TimeSpan.FromMilliseconds(300));
        (_stage.ClientSettings().User.unionid, _stage.ClientSettings().User.name) = ("u-maintain", "维护测试");

        // The server's sign-in deadline waits until the application info is in, however long a busy machine takes.
        _server!.HoldServerTime();
        _stage.Connection()!.Connect();
        StepUntil(() => Received("AppInfo") == 1, "the application info");
        _server.ResumeServerTime();
        // A link that has become null counts as closed too.
        StepUntil(() => _stage.Connection()!.Link?.IsConnected != true, "the server closing the connection");
        // A thousand frames are 25 seconds of the stage's time, room for a reconnection attempt to
        // reach the log.
        for (var i = 0; i < 1000; i++) Step();

        // The one line is the first connection. Another attempt would add a second line, whether
        // it succeeded or failed.
        Assert.True(Log.Lines.Count(l => l.Message == "connected" || l.Message.StartsWith("connectfail", StringComparison.Ordinal)) == 1,
            _server!.Tail());
        var login = _stage.Windows().Find(LoginScreen.WindowName)!.GetComponent<LoginScreen>()!;
        Assert.True(login.Element.FindChild(LoginScreen.MaintenancePanel)!.ActiveSelf);
    }
}
