/*
 * Checks how the client connects, signs in, stays connected and finds its way back after losing
 * the server. InitializeAsync starts a server without computer players and builds the scene but
 * does not connect; each test does that through SignIn. Progress is mostly read from the client's
 * log, where Received counts the lines noting a given answer, so a second UserLogin line means a
 * second sign-in. These counts start from zero in each test, because xUnit creates a new instance
 * of the class, and with it a new stage and log, for each one.
 */
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.EndToEnd.Support;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server;

namespace Zaz.EndToEnd.Net;

/// <summary>
/// The client's scene on a headless stage, talking to a real game server on loopback through the real
/// connection library. The stage's clock is manual; only the network runs on its own.
/// </summary>
public sealed class ServerLinkTests : IAsyncLifetime
{
    private Loopback _server = null!;
    private HeadlessStage _stage = null!;

    private RecordingLog Log => _stage.RecordingLog;

    public async Task InitializeAsync()
    {
        // The contacts and share texts are read back from the client's settings in the first test,
        // which proves that AppInfo carried them across.
        _server = await Loopback.StartAsync("net", o => o with
        {
            Bots = false,
            AppInfo = new AppInfoOptions { Version = 1f, Contacts = "客服 e2e", Share = "http://share.invalid/" },
        });

        _stage = new HeadlessStage();
        _server.Follow(_stage);
        // Written out here instead of loaded from the assets, with a list of window names of its
        // own.
        var config = new ClientConfig
        {
            IP = ["127.0.0.1"],
            windowNames = ["login", "lobby", "Gho", "GhoResult", "GhoTotal", "rule", "notify", "charge", "confirm", "ing"],
        };
        ClientScene.Build(_stage, config, new ClientPlatform { Links = _server.Links, KeepAliveTimeout = Loopback.KeepAliveSeconds });
        _stage.Step();
        // Fills in the account by hand, so that Connect can sign in without a visit to the login
        // screen.
        var user = _stage.ClientSettings().User;
        (user.unionid, user.name, user.sex, user.head) = ("e2e-net-1", "测试 玩家", 1, "http://img.invalid/1.png");
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so it does not see its server vanish and begin to reconnect.
        _stage.Quit();
        await _server.DisposeAsync();
    }

    private void StepUntil(Func<bool> condition, string what) => _server.StepUntil(condition, what);

    /// <summary>
    /// Compares the whole message, so a function whose name merely starts the same is not counted.
    /// </summary>
    private int Received(string function) => Log.Lines.Count(l => l.Message == "收到：" + function);

    private void SignIn()
    {
        // Waits for exactly one UserLogin, so this serves only for a test's first sign-in; later
        // ones are waited for with a count of 2.
        _stage.Connection()!.Connect();
        StepUntil(() => Received("UserLogin") == 1 && _stage.Windows().IsAlive("lobby"), "the sign-in chain");
    }

    [Fact]
    public void The_client_logs_into_the_zone_and_the_server_answers_AppInfo_and_UserLogin()
    {
        SignIn();

        Assert.Equal(1, Received("AppInfo"));
        Assert.Equal("登陆成功", _stage.Session().SignInTrace);
        var world = _stage.ClientSettings();
        Assert.Equal(("客服 e2e", "http://share.invalid/"), (world.AppInfo.contacts, world.AppInfo.share));
        Assert.StartsWith("http://", world.AppInfo.voice);
        Assert.True(world.User.id >= 100000, "user number " + world.User.id);
        Assert.Equal("127.0.0.1", world.User.ip);
        Assert.True(world.User.card > 0);
        Assert.True(_stage.Windows().IsAlive("rule"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_keep_alive_probe_is_answered_and_the_connection_stays()
    {
        SignIn();
        // Kept for comparison: a reconnect puts a different Link object in its place, as the
        // restart test shows.
        var link = _stage.Connection()!.Link;

        // The second answer shows that probing goes on after the first.
        StepUntil(() => Received("WebTest") >= 2, "two answered probes");

        Assert.Same(link, _stage.Connection()!.Link);
        Assert.True(link!.IsConnected);
        Assert.DoesNotContain(Log.Lines, l => l.Message == "主动断线");
    }

    [Fact]
    public async Task After_the_server_restarts_the_client_reconnects_and_signs_in_again_by_itself()
    {
        SignIn();
        var firstLink = _stage.Connection()!.Link!;
        var userId = _stage.ClientSettings().User.id;

        // The server stays away until the client has noticed the loss; otherwise the old link
        // could still look connected.
        await _server.RestartServerAsync(stopped: () => !firstLink.IsConnected);

        // Nothing here calls Connect again, so the second sign-in has to come from the client
        // itself.
        StepUntil(() => Received("UserLogin") == 2, "the second sign-in");

        Assert.NotSame(firstLink, _stage.Connection()!.Link);
        Assert.True(_stage.Connection()!.Link!.IsConnected);
        Assert.Equal(2, Received("AppInfo"));
        Assert.Contains(Log.Lines, l => l.Message.StartsWith("Disconnect: ", StringComparison.Ordinal));
        // The same account, kept by the server across its restart.
        Assert.Equal(userId, _stage.ClientSettings().User.id);
        Assert.True(_stage.Windows().IsAlive("lobby"));
        Assert.False(_stage.Connection()!.isQuit);
    }

    [Fact]
    public async Task While_the_server_is_away_the_client_says_it_reconnects_and_is_back_in_the_lobby_when_it_returns()
    {
        SignIn();
        var userId = _stage.ClientSettings().User.id;
        var hints = new List<string>();
        // Hints replace one another, so they are sampled whenever a waiting condition is checked.
        // Only a change is stored: A, A, B is kept as A, B.
        void WatchHints()
        {
            if (_stage.Windows().HintWindow?.GetComponent<FloatingHint>()?.content?.Content is { } hint && (hints.Count == 0 || hints[^1] != hint))
                hints.Add(hint);
        }
        int Failures() => Log.Lines.Count(l => l.Message.StartsWith("connectfail", StringComparison.Ordinal));

        // Down long enough for the attempts to space out: the first at once, then after waits.
        await _server.RestartServerAsync(stopped: () =>
        {
            // The condition doubles as the sampler, since it is evaluated while the stage is being
            // stepped.
            WatchHints();
            return Failures() >= 3;
        });
        Assert.Equal("正在重新连接", hints[0]);
        Assert.Contains("重新连接中", hints);
        // While the server is away the player is back at the login screen, not left in a dead
        // lobby.
        Assert.True(_stage.Windows().IsAlive(LoginScreen.WindowName));
        Assert.Equal("正在重新连接", _stage.Session().SignInTrace);

        StepUntil(() =>
        {
            // Sampling has to go on here, because the hint of success appears only during this
            // wait.
            WatchHints();
            return Received("UserLogin") == 2 && _stage.Windows().IsAlive("lobby");
        }, "the lobby after the server came back");

        Assert.Contains("重新连接成功", hints);
        Assert.Equal(userId, _stage.ClientSettings().User.id);
        // The lobby works: its question for the player's past rooms is answered on the new connection.
        TypedObject? rooms = null;
        // The reply arrives through the callback while the stage is stepped, so a null means it is
        // still outstanding.
        _stage.Connection()!.SendRequest(GameCommands.GHZRecord, _stage.Windows().Find("lobby")!, reply => rooms = reply, Commands.Record(userId));
        StepUntil(() => rooms is not null, "the lobby's records answered");
        // Failed connections are expected with the server down; any other error fails the test.
        Assert.DoesNotContain(Log.Errors, e => !e.StartsWith("Connection failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_D_key_drops_the_connection_and_the_client_signs_in_again()
    {
        SignIn();
        var firstLink = _stage.Connection()!.Link;

        // The server keeps running here, so the loss comes from the client's side alone, and the
        // log line checked below marks it as deliberate.
        _stage.PressKey(Key.D);
        StepUntil(() => Received("UserLogin") == 2, "the sign-in after the D key");

        Assert.NotSame(firstLink, _stage.Connection()!.Link);
        Assert.Contains(Log.Lines, l => l.Message == "主动断线");
    }
}
