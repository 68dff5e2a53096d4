/*
 * Runs the client's WeChat sign-in inside a SignInScene, with a loopback stub answering for
 * WeChat's API. A test prepares stored identity, tokens and stub replies, starts the sign-in with
 * BackCode (a code from the phone) or Refresh (a start with stored data), then steps frames until
 * a connection, a hint or a native call appears. It then compares the requests the stub received,
 * the plain settings, the protected credentials and the session's trace. Replies have to be in
 * place before the step that asks for them, and before the scene is built when the sign-in starts
 * by itself.
 */
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using static Zaz.Client.Tests.SignIn.WeChatReplies;

namespace Zaz.Client.Tests.SignIn;

public sealed class WeChatSignInTests
{
    /// <summary>
    /// The full path from a code: token exchange, profile, connection. The refresh address must
    /// stay untouched, since the exchange already yields a fresh access token.
    /// </summary>
    [Fact]
    public void A_first_sign_in_exchanges_the_code_fetches_the_profile_and_connects()
    {
        using var s = new SignInScene();
        AllGood(s.Stub, Profile(nickname: "小明", sex: 2, head: "http://img.invalid/h.png"));

        s.WeChat.BackCode("CODE1");
        // Checked before any frame runs, so BackCode itself has to set the trace rather than a
        // later step.
        Assert.Equal(WeChatSignIn.TokenTrace, s.Stage.Session().SignInTrace);
        s.Until(() => s.Connects == 1, "the connection");

        var token = Assert.Single(s.Stub.RequestsTo(TokenPath));
        // The whole request line is compared, so the order of the query parameters matters too.
        Assert.Equal($"GET {TokenPath}?appid={SignInScene.AppId}&secret={SignInScene.Secret}&code=CODE1&grant_type=authorization_code HTTP/1.1", token);
        Assert.Equal($"GET {ProfilePath}?access_token=ACCESS1&openid=OPENID1 HTTP/1.1", Assert.Single(s.Stub.RequestsTo(ProfilePath)));
        Assert.Empty(s.Stub.RequestsTo(RefreshPath));

        var user = s.Stage.ClientSettings().User;
        Assert.Equal(("UNION1", " 小明", "http://img.invalid/h.png", 2), (user.unionid, user.name, user.head, user.sex));
        Assert.Equal(WeChatSignIn.ConnectTrace, s.Stage.Session().SignInTrace);
        Assert.Equal(("ACCESS1", "REFRESH1"), (s.Credentials.Get(WeChatSignIn.AccessTokenKey), s.Credentials.Get(WeChatSignIn.RefreshTokenKey)));
        // Tokens belong in the credential store only; the plain settings hold the profile, the
        // openid and the refresh time.
        Assert.False(s.Settings.HasKey(WeChatSignIn.AccessTokenKey));
        Assert.False(s.Settings.HasKey(WeChatSignIn.RefreshTokenKey));
        // Written from the scene's fixed clock in round-trip format. A later start compares this
        // value with the current day to decide whether to ask WeChat again.
        Assert.Equal(SignInScene.Today.ToString("o"), s.Settings.GetString(WeChatSignIn.RefreshTimeKey));
        Assert.Equal("OPENID1", s.Settings.GetString(WeChatSignIn.OpenidKey));
    }

    /// <summary>
    /// The blank is added whatever the name holds: an empty name becomes a single blank, and a name
    /// that starts with a blank ends up with two.
    /// </summary>
    [Theory]
    [InlineData("Li'Lei`s `name'", " LiLeis name")]
    [InlineData("", " ")]
    [InlineData(" 空格", "  空格")]
    public void The_nickname_loses_apostrophes_and_backquotes_and_gains_one_leading_blank(string given, string stored)
    {
        using var s = new SignInScene();
        AllGood(s.Stub, Profile(nickname: given));

        s.WeChat.BackCode("CODE1");
        s.Until(() => s.Connects == 1, "the connection");

        Assert.Equal(stored, s.Settings.GetString(WeChatSignIn.NicknameKey));
        Assert.Equal(stored, s.Stage.ClientSettings().User.name);
    }

    /// <summary>
    /// The stored head is the four-letter text "null", not a missing value. Sexes 1 and 2 pass
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("", 0, "null", 1)]
    [InlineData("http://img.invalid/a.png", 2, "http://img.invalid/a.png", 2)]
    [InlineData("http://img.invalid/b.png", 1, "http://img.invalid/b.png", 1)]
    public void An_empty_head_address_is_stored_as_null_and_sex_0_as_1(string head, int sex, string storedHead, int storedSex)
    {
        using var s = new SignInScene();
        AllGood(s.Stub, Profile(head: head, sex: sex));

        s.WeChat.BackCode("CODE1");
        s.Until(() => s.Connects == 1, "the connection");

        Assert.Equal((storedHead, storedSex), (s.Settings.GetString(WeChatSignIn.HeadKey), s.Settings.GetInt(WeChatSignIn.SexKey)));
    }

    [Fact]
    public void A_start_on_the_day_of_the_last_profile_connects_without_asking_WeChat()
    {
        // Eight hours before 9:30 is 1:30 on the same date, so the stored profile still counts as
        // today's.
        using var s = new SignInScene(before: stage => SignInScene.StoreIdentity(stage.Settings, SignInScene.Today.AddHours(-8)));
        AllGood(s.Stub);

        s.WeChat.Refresh();
        // One frame is enough because no network reply is awaited.
        s.Stage.Step();

        Assert.Equal(1, s.Connects);
        Assert.Empty(s.Stub.Requests);
        var user = s.Stage.ClientSettings().User;
        Assert.Equal(("UNION-OLD", " 老玩家", 2), (user.unionid, user.name, user.sex));
    }

    /// <summary>
    /// Only the same full date counts as today. A month ago, 14 April against 14 May, catches a
    /// comparison of day numbers alone, and text that is no date is treated as another day instead
    /// of failing.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("same day of the month, a month ago")]
    [InlineData("not a date")]
    public void A_start_on_another_day_refreshes_the_token_and_the_profile(string when)
    {
        var stored = when switch
        {
            "yesterday" => SignInScene.Today.AddDays(-1).ToString("o"),
            "same day of the month, a month ago" => SignInScene.Today.AddMonths(-1).ToString("o"),
            _ => "soon",
        };
        using var s = new SignInScene(before: stage =>
        {
            SignInScene.StoreIdentity(stage.Settings, SignInScene.Today);
            // Overwrites the time StoreIdentity has just written, so the identity stays complete
            // and only its age differs.
            stage.Settings.SetString(WeChatSignIn.RefreshTimeKey, stored);
        });
        s.Credentials.Set(WeChatSignIn.RefreshTokenKey, "REFRESH0");
        AllGood(s.Stub);

        s.WeChat.Refresh();
        Assert.Equal(WeChatSignIn.RefreshTrace, s.Stage.Session().SignInTrace);
        s.Until(() => s.Connects == 1, "the connection");

        Assert.Equal($"GET {RefreshPath}?appid={SignInScene.AppId}&grant_type=refresh_token&refresh_token=REFRESH0 HTTP/1.1",
            Assert.Single(s.Stub.RequestsTo(RefreshPath)));
        // The openid comes from the settings: the refresh reply carries OPENID1, yet the profile
        // is asked for with OPENID-OLD.
        Assert.Equal($"GET {ProfilePath}?access_token=ACCESS2&openid=OPENID-OLD HTTP/1.1", Assert.Single(s.Stub.RequestsTo(ProfilePath)));
        // Both tokens are replaced by those in the reply, so the next refresh uses REFRESH2.
        Assert.Equal(("ACCESS2", "REFRESH2"), (s.Credentials.Get(WeChatSignIn.AccessTokenKey), s.Credentials.Get(WeChatSignIn.RefreshTokenKey)));
        Assert.Equal("UNION1", s.Stage.ClientSettings().User.unionid);
        Assert.Equal(SignInScene.Today.ToString("o"), s.Settings.GetString(WeChatSignIn.RefreshTimeKey));
    }

    [Fact]
    public void An_expired_refresh_token_asks_the_phone_for_WeChat_authorisation_again()
    {
        using var s = new SignInScene(RuntimePlatform.Android, before: stage => SignInScene.StoreIdentity(stage.Settings, SignInScene.Today.AddDays(-3)));
        // Stored after the scene is built, because on a phone a token already present starts the
        // sign-in by itself; here the Refresh call below has to be what starts it.
        s.Credentials.Set(WeChatSignIn.RefreshTokenKey, "REFRESH0");
        s.Stub.Reply(RefreshPath, Refused);

        s.WeChat.Refresh();
        s.Until(() => s.Scene.Native.Calls.Contains("WeChatLogin"), "the native authorisation");

        Assert.Equal(0, s.Connects);
        Assert.Empty(s.Stub.RequestsTo(ProfilePath));
        // A refusal leaves the old token in place; it is not erased while the phone is asked for a
        // new authorisation.
        Assert.Equal("REFRESH0", s.Credentials.Get(WeChatSignIn.RefreshTokenKey));
    }

    [Fact]
    public void An_unreachable_host_with_a_stored_identity_hints_then_signs_in_as_that_identity_a_second_later()
    {
        // Declared before the scene and so disposed after it, which keeps the port refusing for as
        // long as the client may try it.
        using var closed = new RefusingPort();
        using var s = new SignInScene(apiHost: closed.Address, before: stage => SignInScene.StoreIdentity(stage.Settings, SignInScene.Today.AddDays(-1)));
        s.Credentials.Set(WeChatSignIn.RefreshTokenKey, "REFRESH0");

        s.WeChat.Refresh();
        s.Until(() => s.Stage.HintText() == WeChatSignIn.OfflineHint, "the offline hint");

        // The wait is counted in frames from the hint: after 39 nothing has changed, and the 40th
        // connects. A change to the delay or the frame length moves this boundary.
        s.Stage.Step(39);
        Assert.Equal(0, s.Connects);
        Assert.Equal(WeChatSignIn.RefreshTrace, s.Stage.Session().SignInTrace);
        s.Stage.Step();
        Assert.Equal(1, s.Connects);
        Assert.Equal(WeChatSignIn.ConnectTrace, s.Stage.Session().SignInTrace);
        Assert.Equal("UNION-OLD", s.Stage.ClientSettings().User.unionid);
    }

    /// <summary>
    /// With no identity to fall back on, a failed exchange is skipped and the client reloads, which
    /// must not wipe unrelated settings such as "round".
    /// </summary>
    [Fact]
    public void An_unreachable_host_with_nothing_stored_starts_the_app_again_keeping_the_settings()
    {
        using var closed = new RefusingPort();
        using var s = new SignInScene(apiHost: closed.Address, before: stage => stage.Settings.SetString("round", "8"));
        // Held from before the reload, so the test can tell that this window was destroyed and
        // that the live one under the same name is new.
        var firstLogin = s.Stage.Windows().Find(LoginScreen.WindowName);

        s.WeChat.BackCode("CODE1");
        s.Until(() => s.Stage.Session().SignInTrace == WeChatSignIn.SkipTrace, "the skip");
        s.Stage.Step(2);

        Assert.NotNull(firstLogin);
        Assert.True(firstLogin.IsDestroyed);
        Assert.True(s.Stage.Windows().IsAlive(LoginScreen.WindowName));
        Assert.Equal("8", s.Settings.GetString("round"));
        Assert.Equal(0, s.Connects);
    }

    public static TheoryData<string> Steps => new() { "token exchange", "refresh", "profile" };

    /// <summary>
    /// The number of entries decides, not their names: a reply with exactly two is a refusal even
    /// when it holds usable tokens. A refused refresh leads back to the phone's authorisation,
    /// while a refused exchange or profile falls back to the stored identity.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void A_reply_of_two_entries_counts_as_refused(string step)
    {
        // Two entries, even ones that look like what the step wants.
        var two = step switch
        {
            "token exchange" => """{"errcode":40029,"errmsg":"invalid code"}""",
            "refresh" => """{"access_token":"ACCESS9","refresh_token":"REFRESH9"}""",
            _ => """{"unionid":"UNION9","nickname":"n"}""",
        };
        using var s = new SignInScene(RuntimePlatform.Android, before: stage => SignInScene.StoreIdentity(stage.Settings, SignInScene.Today.AddDays(-1)));
        s.Credentials.Set(WeChatSignIn.RefreshTokenKey, "REFRESH0");
        AllGood(s.Stub);
        // Comes after AllGood so that it takes the place of the good reply for the step under
        // test, while the other steps still succeed.
        s.Stub.Reply(step switch { "token exchange" => TokenPath, "refresh" => RefreshPath, _ => ProfilePath }, two);

        // The profile case also starts with Refresh: the refresh succeeds, and the profile request
        // that follows is the one refused.
        if (step == "token exchange") s.WeChat.BackCode("CODE1");
        else s.WeChat.Refresh();
        if (step == "refresh")
        {
            // Refused: the phone's authorisation again, nothing stored changes.
            s.Until(() => s.Scene.Native.Calls.Contains("WeChatLogin"), "the native authorisation");
            Assert.Equal("REFRESH0", s.Credentials.Get(WeChatSignIn.RefreshTokenKey));
            Assert.Equal(0, s.Connects);
            return;
        }
        // Refused: skipped, signing in as the stored identity.
        s.Until(() => s.Connects == 1, "the connection with the stored identity");
        Assert.Equal("UNION-OLD", s.Stage.ClientSettings().User.unionid);
        Assert.Equal(" 老玩家", s.Settings.GetString(WeChatSignIn.NicknameKey));
        // Without an access token there is nothing to ask for a profile with, so the chain has to
        // stop at the exchange.
        if (step == "token exchange") Assert.Empty(s.Stub.RequestsTo(ProfilePath));
    }

    /// <summary>
    /// A profile with an empty union id does not replace the stored one; the client connects as the
    /// identity it already had.
    /// </summary>
    [Fact]
    public void A_profile_without_a_union_id_signs_nobody_in_under_an_empty_identity()
    {
        using var s = new SignInScene(before: stage => SignInScene.StoreIdentity(stage.Settings, SignInScene.Today.AddDays(-1)));
        AllGood(s.Stub, Profile(unionid: ""));

        s.WeChat.BackCode("CODE1");
        s.Until(() => s.Connects == 1, "the connection");

        Assert.Equal("UNION-OLD", s.Stage.ClientSettings().User.unionid);
        Assert.Equal("UNION-OLD", s.Settings.GetString(WeChatSignIn.UnionidKey));
    }

    [Fact]
    public void A_refusal_from_the_phone_shows_the_button_again_and_changes_nothing_stored()
    {
        using var s = new SignInScene(RuntimePlatform.Android);
        s.Login.Go();
        s.Stage.Step(4);
        Assert.False(s.Login.WXLoginBtn!.ActiveSelf);
        // Comparing the filtered list with a single entry checks that the phone was asked exactly
        // once, not merely at least once.
        Assert.Equal(["WeChatLogin"], s.Scene.Native.Calls.Where(c => c == "WeChatLogin"));

        // The phone reports a refusal as the code "-1", sent here by method name through the
        // native callbacks, the route a real reply takes. It must not be exchanged as a code,
        // hence no requests below.
        s.Scene.Native.Callbacks!.Send("BackCode", "-1");
        s.Stage.Step();

        Assert.True(s.Login.WXLoginBtn.ActiveSelf);
        Assert.Equal(LoginScreen.AuthoriseHint, s.Stage.HintText());
        Assert.Empty(s.Stub.Requests);
        Assert.DoesNotContain(s.Settings.Keys, k => k is WeChatSignIn.UnionidKey or WeChatSignIn.OpenidKey);
    }

    [Fact]
    public void A_refusal_while_the_login_window_is_closed_changes_nothing()
    {
        using var s = new SignInScene(RuntimePlatform.Android);
        // Opening the lobby this way closes the login window, so the refusal finds no button to
        // show again and must neither hint nor bring the window back.
        s.Stage.Windows().ClearOpen("lobby");
        s.Stage.Step();

        s.WeChat.BackCode("-1");
        s.Stage.Step();

        Assert.Null(s.Stage.HintText());
        Assert.True(s.Stage.Windows().IsAlive("lobby"));
        Assert.False(s.Stage.Windows().IsAlive(LoginScreen.WindowName));
    }

    [Fact]
    public void A_code_is_escaped_so_it_cannot_add_query_parameters_of_its_own()
    {
        using var s = new SignInScene();
        AllGood(s.Stub);

        // The ampersand and the equals sign must arrive as %26 and %3D, keeping the whole text
        // inside the code parameter.
        s.WeChat.BackCode("x&secret=stolen");
        s.Until(() => s.Connects == 1, "the connection");

        Assert.Contains("&code=x%26secret%3Dstolen&grant_type=", Assert.Single(s.Stub.RequestsTo(TokenPath)));
    }

    /// <summary>
    /// One host for each way to fail: plain http to another machine, a wrong scheme even though it
    /// names this machine, and text that is no address. Each is treated as a skipped step, so the
    /// stored identity connects.
    /// </summary>
    [Theory]
    [InlineData("http://api.invalid")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("not an address")]
    public void An_API_host_that_is_neither_https_nor_this_machine_gets_no_request_and_the_step_is_skipped(string host)
    {
        using var s = new SignInScene(apiHost: host, before: stage => SignInScene.StoreIdentity(stage.Settings, SignInScene.Today.AddDays(-1)));

        s.WeChat.BackCode("CODE1");
        s.Until(() => s.Connects == 1, "the connection with the stored identity");

        Assert.Empty(s.Stub.Requests);
        // The secret is part of the exchange's query, so a log line quoting the rejected address
        // would contain it.
        Assert.DoesNotContain(s.Scene.Log.Lines, l => l.Message.Contains(SignInScene.Secret, StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_logged_during_a_sign_in_carries_the_secret_or_a_token()
    {
        using var s = new SignInScene(before: stage => SignInScene.StoreIdentity(stage.Settings, SignInScene.Today.AddDays(-1)));
        AllGood(s.Stub);
        // The exchange succeeds and the profile is refused, so the client already holds both
        // tokens when it takes its failure path.
        s.Stub.Reply(ProfilePath, Refused);

        s.WeChat.BackCode("CODE1");
        s.Until(() => s.Connects == 1, "the connection");

        // An empty log would let the loop below pass without checking anything.
        Assert.NotEmpty(s.Scene.Log.Lines);
        foreach (var secret in new[] { SignInScene.Secret, "ACCESS1", "REFRESH1", "CODE1" })
            Assert.DoesNotContain(s.Scene.Log.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_phone_a_stored_refresh_token_starts_the_sign_in_by_itself_and_the_button_never_shows()
    {
        // The sign-in starts while the scene is built: WeChat's replies must be there before it.
        using var s = new SignInScene(RuntimePlatform.Android, before: stage => stage.Settings.SetString(WeChatSignIn.RefreshTokenKey, "LEGACY"),
            replies: stub => AllGood(stub));

        // Already true when the constructor returns; the test calls neither Refresh nor BackCode.
        Assert.Equal(WeChatSignIn.RefreshTrace, s.Stage.Session().SignInTrace);
        s.Until(() => s.Connects == 1, "the connection");

        Assert.False(s.Login.WXLoginBtn!.ActiveSelf);
        // An earlier version's token in the plain settings moved to the protected store and was used from there.
        Assert.Contains("refresh_token=LEGACY", Assert.Single(s.Stub.RequestsTo(RefreshPath)));
        Assert.False(s.Settings.HasKey(WeChatSignIn.RefreshTokenKey));
        // The moved token is replaced in turn by the one from the refresh reply.
        Assert.Equal("REFRESH2", s.Credentials.Get(WeChatSignIn.RefreshTokenKey));
    }

    [Fact]
    public void On_a_phone_without_a_token_only_the_button_is_offered()
    {
        using var s = new SignInScene(RuntimePlatform.IPhone);
        s.Stage.Step();

        Assert.True(s.Login.WXLoginBtn!.ActiveSelf);
        // The test identity field stays hidden on a phone, even though the scene runs with debug
        // on by default.
        Assert.False(s.Login.TestID!.Element.ActiveSelf);
        Assert.Equal(LoginScreen.LoadingTrace, s.Stage.Session().SignInTrace);
        Assert.Empty(s.Stub.Requests);
    }

    [Fact]
    public void A_reload_that_wipes_the_settings_forgets_the_tokens_too()
    {
        using var s = new SignInScene();
        s.Credentials.Set(WeChatSignIn.AccessTokenKey, "A");
        s.Credentials.Set(WeChatSignIn.RefreshTokenKey, "R");

        s.Stage.ClientSettings().ReLoad(true, 0);
        // The reload takes effect over the following frames, not within the call.
        s.Stage.Step(2);

        Assert.Null(s.Credentials.Get(WeChatSignIn.AccessTokenKey));
        Assert.Null(s.Credentials.Get(WeChatSignIn.RefreshTokenKey));
    }

    /// <summary>
    /// Uses real files in a temporary folder with a unique name, so parallel or repeated runs do
    /// not meet each other's data.
    /// </summary>
    [Fact]
    public void The_tokens_are_in_the_owner_only_credential_file_and_not_in_the_settings_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zaz-signin-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new DesktopProtectedStore(folder);
            // The inner block disposes the scene before the files are read, so the checks see what
            // remains on disk after the client is gone.
            using (var s = new SignInScene(credentials: store, before: stage => stage.Settings = new FileSettings(folder, stage.RecordingLog)))
            {
                AllGood(s.Stub);
                s.WeChat.BackCode("CODE1");
                s.Until(() => s.Connects == 1, "the connection");
                s.Stage.Step();
            }

            var settingsText = File.ReadAllText(Path.Combine(folder, FileSettings.FileName));
            Assert.Contains("UNION1", settingsText);
            Assert.DoesNotContain("ACCESS1", settingsText);
            Assert.DoesNotContain("REFRESH1", settingsText);
            var credentialText = File.ReadAllText(store.FilePath);
            Assert.Contains("ACCESS1", credentialText);
            Assert.Contains("REFRESH1", credentialText);
            // Unix file modes cannot be read on Windows, so the check for owner-only access runs
            // elsewhere only.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
            // A second store on the same folder has to load the token from disk; the first could
            // answer from memory.
            Assert.Equal("REFRESH1", new DesktopProtectedStore(folder).Get(WeChatSignIn.RefreshTokenKey));
        }
        finally
        {
            // Runs even when an assertion fails, and the folder may not exist yet if the failure
            // came early.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A loopback port bound for the test and never listened on: connections to it are refused, and no other
    /// program on the machine can start listening there while the test runs (a port merely found free could be).
    /// </summary>
    private sealed class RefusingPort : IDisposable
    {
        private readonly System.Net.Sockets.Socket _socket = new(System.Net.Sockets.AddressFamily.InterNetwork,
            System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);

        /// <summary>
        /// Port 0 lets the system choose a free port; Address reads the chosen number back, which
        /// works because the constructor has already bound the socket.
        /// </summary>
        public RefusingPort() => _socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));

        public string Address => "http://127.0.0.1:" + ((System.Net.IPEndPoint)_socket.LocalEndPoint!).Port;

        public void Dispose() => _socket.Dispose();
    }
}
