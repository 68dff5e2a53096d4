/*
 * Tests the client's connection to the game server over scripted links: connecting and the zone
 * login, loss and reconnection, sending, handing out replies, the keep-alive probe, and the worker
 * that takes messages while the app is in the background. A scene supplies the stage, the log and
 * a fake link factory. Events raised on a fake link stay queued until the client lets that link
 * deliver, in a Step on the main thread or in a pass of the worker. For this reason tests raise
 * first, then step, then assert, and Advance moves the clock for anything timed.
 */
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using static Zaz.Client.Tests.Net.LinkScene;

namespace Zaz.Client.Tests.Net;

public sealed class GameConnectionTests
{
    /// <summary>
    /// Starts from the shipped configuration and sets APP to 7 and Game to 3, two different
    /// numbers, so that a test notices if the keys "app" and "game" were swapped. Without arguments
    /// the shipped server list stays.
    /// </summary>
    private static ClientConfig Config(params string[] servers)
    {
        var config = ShellScene.ShippedConfig();
        config.APP = 7;
        config.Game = 3;
        if (servers.Length > 0) config.IP = servers;
        return config;
    }

    // ---- connecting and the zone login ----

    [Fact]
    public void Connecting_logs_into_the_zone_with_the_device_name_then_asks_for_the_app_info()
    {
        using var scene = new ShellScene(config: Config("10.0.0.1", "10.0.0.2"));

        var link = scene.LogIn();

        Assert.Equal([("10.0.0.1", 9933, "zaz", true, 9934)], link.Connects);
        var (user, password, zone) = Assert.Single(link.Logins);
        // The login name is the device id, a space and a number of up to six digits from 0 to
        // 999998.
        Assert.Matches(@"^dev42 \d{1,6}$", user);
        Assert.InRange(int.Parse(user["dev42 ".Length..]), 0, 999998);
        Assert.Equal(("", "zaz"), (password, zone));
        // The app info is requested straight after the zone login, and nothing else goes out
        // before its answer.
        Assert.Equal(["AppInfo"], link.SentNames);
        Assert.Equal("连接成功..", scene.Stage.Session().SignInTrace);
        Assert.Contains(scene.Log.Lines, l => l.Message == "connected");
    }

    [Fact]
    public void Failed_connects_go_round_the_server_list_while_the_login_screen_is_open()
    {
        using var scene = new ShellScene(config: Config("a", "b", "c"));
        scene.Links.Script = l => l.ConnectSucceeds = false;
        Assert.True(scene.Stage.Windows().IsAlive("login"));

        scene.Stage.Connection()!.Connect();
        // The first Connect opens "a"; each step delivers one failure, which opens the next link.
        // Four steps therefore give a, b, c, a, b, and the index ends at 1.
        for (var i = 0; i < 4; i++) scene.Stage.Step();

        Assert.Equal(["a", "b", "c", "a", "b"], scene.Links.Created.Select(l => Assert.Single(l.Connects).Host));
        Assert.Equal(1, scene.Live().ipindex);
        // A link that failed is disposed when the next one replaces it; the last is still in use.
        Assert.All(scene.Links.Created.SkipLast(1), l => Assert.True(l.Disposed));
    }

    [Fact]
    public void A_failed_connect_away_from_the_login_screen_brings_it_back_and_goes_on_with_the_next_server()
    {
        using var scene = new ShellScene(config: Config("a", "b"));
        scene.Links.Script = l => l.ConnectSucceeds = false;
        // Replaces the login screen by the lobby, so that its return can be seen after the
        // failure.
        scene.Stage.Windows().ClearOpen("lobby");

        scene.Stage.Connection()!.Connect();
        scene.Stage.Step();

        Assert.Equal(["a", "b"], scene.Links.Created.Select(l => Assert.Single(l.Connects).Host));
        Assert.Equal(["login"], scene.WindowsOn(WindowFactory.MainLayer));
        Assert.Contains(scene.Log.Lines, l => l.Message.StartsWith("connectfail", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reconnection_that_fails_keeps_trying_from_the_login_screen_and_signs_in_again_when_the_server_answers()
    {
        using var scene = new ShellScene(config: Config("a"));
        var link = scene.LogIn();
        scene.Stage.Windows().ClearOpen("lobby");
        // The script applies to links created from now on, so the reconnection fails while the
        // link that is already logged in keeps its state.
        scene.Links.Script = l => l.ConnectSucceeds = false;

        link.Drop("server gone");
        scene.Stage.Step();
        // The attempts after the first wait, as the library spaces them out: each stays pending until the test ends it.
        scene.Links.Script = l => l.HoldConnect = true;
        // The first of these steps delivers the failure of link 2 and opens link 3, which stays
        // pending. The other two have nothing to deliver and must not open a further link, hence
        // the count of 3.
        for (var i = 0; i < 3; i++) scene.Stage.Step();

        Assert.Equal(["login"], scene.WindowsOn(WindowFactory.MainLayer));
        // The login screen's line says what it waits for: the server, not a press of Return.
        Assert.Equal("正在重新连接", scene.Stage.Session().SignInTrace);
        Assert.Equal(3, scene.Links.Created.Count);

        scene.Links.Last.CompleteConnect(false);
        scene.Stage.Step();
        Assert.Equal(4, scene.Links.Created.Count);
        Assert.All(scene.Links.Created.Skip(1), l => Assert.Equal("a", Assert.Single(l.Connects).Host));

        // The attempt now succeeds, and the zone login and the app info request have to follow
        // without any action by the player.
        scene.Links.Last.CompleteConnect(true);
        for (var i = 0; i < 2; i++) scene.Stage.Step();

        Assert.Equal(ConnectionState.LoggedIn, scene.Links.Last.State);
        Assert.Equal(["AppInfo"], scene.Links.Last.SentNames);
    }

    [Fact]
    public void A_failed_connect_after_DisConnect_true_brings_back_the_login_screen_and_stops()
    {
        using var scene = new ShellScene(config: Config("a"));
        scene.Links.Script = l => l.ConnectSucceeds = false;
        scene.Stage.Windows().ClearOpen("lobby");
        scene.Stage.Connection()!.Connect();
        // Set after Connect, while the failure is still queued on the link. The failure then
        // arrives with isQuit true: the login screen returns, but no second link is created.
        scene.Stage.Connection()!.isQuit = true;

        scene.Stage.Step();
        scene.Stage.Step();

        Assert.Single(scene.Links.Created);
        Assert.Equal(["login"], scene.WindowsOn(WindowFactory.MainLayer));
    }

    [Fact]
    public void An_index_past_the_end_of_the_list_wraps_to_the_first_server()
    {
        using var scene = new ShellScene(config: Config("a", "b", "c"));
        // With three servers the valid indexes are 0 to 2, so 3 is the first value past the end;
        // it must become 0 and be stored back.
        scene.Live().ipindex = 3;

        scene.Stage.Connection()!.Connect();

        Assert.Equal("a", Assert.Single(scene.Links.Last.Connects).Host);
        Assert.Equal(0, scene.Live().ipindex);
    }

    /// <summary>
    /// Codes 8 and 10 share the text for an unknown error with numbers outside the range of 1 to
    /// 11, such as 0, -3 and 12.
    /// </summary>
    public static TheoryData<short, string> LoginCodes => new()
    {
        { 1, "连接不上大区服务器" }, { 2, "账号错误" }, { 3, "密码错误" }, { 4, "此账号被冻结" }, { 5, "大区人数已满" },
        { 6, "编号已被占用" }, { 7, "服务器人数已满" }, { 8, "未知错误" }, { 9, "账号含有敏感词汇" }, { 10, "未知错误" },
        { 11, "此IP被冻结" }, { 0, "未知错误" }, { -3, "未知错误" }, { 12, "未知错误" },
    };

    [Theory]
    [MemberData(nameof(LoginCodes))]
    public void Each_refusal_code_has_its_text(short code, string text)
    {
        Assert.Equal(text, LoginErrors.Text(code));
        Assert.Equal(text + " : code[" + code + "] : ", LoginErrors.Hint(code));
    }

    [Fact]
    public void A_refused_zone_login_shows_its_code_for_2_s_then_reloads_with_the_settings_wiped()
    {
        // The stored id is the witness for the wipe: it exists before the refusal and must be gone
        // after the reload.
        using var scene = new ShellScene(before: s => s.Settings.SetString("unionid", "u1"));
        scene.Links.Script = l => l.RefuseLogin = ("zone is full", 5);
        var core = scene.Stage.Live<Core>();

        scene.Stage.Connection()!.Connect();
        scene.Stage.Step();

        Assert.Equal("大区人数已满 : code[5] : ", scene.Stage.HintText());
        // The hint must stay for its full time, so a tap may not remove it.
        Assert.False(scene.Stage.Windows().HintWindow!.GetComponent<FloatingHint>()!.ClickToDestroy);
        Assert.Contains(scene.Log.Lines, l => l.Message == "logError:zone is full");
        Assert.True(scene.Live().isQuit);
        // A refused login must not be followed by the app info request.
        Assert.Empty(scene.Links.Last.Sent);

        // Steps just past the 2 seconds of the hint. A different Core instance afterwards proves
        // that the client was reloaded.
        scene.Stage.Advance(2.05);
        scene.Stage.Step();

        Assert.NotSame(core, scene.Stage.Live<Core>());
        Assert.False(scene.Stage.Settings.HasKey("unionid"));
    }

    // ---- losing the connection ----

    [Fact]
    public void A_lost_connection_says_so_for_20_s_and_reconnects_to_the_same_server()
    {
        using var scene = new ShellScene(config: Config("a", "b"));
        var link = scene.LogIn();

        link.Drop("network gone");
        scene.Stage.Step();

        Assert.Equal("正在重新连接", scene.Stage.HintText());
        Assert.False(scene.Stage.Windows().HintWindow!.GetComponent<FloatingHint>()!.ClickToDestroy);
        Assert.Contains(scene.Log.Lines, l => l.Message == "Disconnect: network gone");
        Assert.Equal(2, scene.Links.Created.Count);
        // A lost connection keeps the server index, unlike a failed connect, which moves on: the
        // list has "b" as well, yet the client returns to "a".
        Assert.Equal("a", Assert.Single(scene.Links.Last.Connects).Host);

        // One step can carry both the connect and the login, because the fake link goes on
        // delivering events that are raised while it drains its queue. With the connection back,
        // the hint goes away long before its 20 seconds are over.
        scene.Stage.Step();
        Assert.Null(scene.Stage.Windows().HintWindow);
        Assert.Equal(["AppInfo"], scene.Links.Last.SentNames);
    }

    [Fact]
    public void After_DisConnect_true_a_lost_connection_shows_no_hint_and_is_not_reopened()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();

        scene.Stage.Connection()!.Disconnect(true);
        scene.Stage.Step();
        // Thirty seconds are more than the probe's 10 plus its 5 of waiting, so a timer left
        // running would show up as a WebTest command or a second disconnect.
        scene.Stage.Advance(30);

        Assert.Equal(1, link.Disconnects);
        Assert.Single(scene.Links.Created);
        Assert.Null(scene.Stage.Windows().HintWindow);
        Assert.True(scene.Live().isQuit);
        Assert.Contains(scene.Log.Lines, l => l.Message == "主动断线");
        // The probe went with the connection: nothing was sent on the dead link.
        Assert.Equal(["AppInfo"], link.SentNames);
    }

    /// <summary>
    /// The arrangement is recorded once when the table window is open and the hand holds cards; an
    /// empty hand or a closed table leaves nothing to keep.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 4, 5 }, 1)]
    [InlineData(true, new int[0], 0)]
    [InlineData(false, new[] { 4, 5 }, 0)]
    public void A_lost_connection_keeps_the_arrangement_of_a_hand_on_the_open_table(bool tableOpen, int[] hand, int recorded)
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        scene.Table.Room = FakeTable.RoomWith(123456, hand);
        if (tableOpen) scene.Stage.Windows().ClearOpen("Gho");

        link.Drop("network gone");
        scene.Stage.Step();

        Assert.Equal(recorded, scene.Table.Recorded);
    }

    [Fact]
    public void The_D_key_drops_the_connection_which_then_comes_back()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        // Begins with a wanted disconnect and a new Connect, so that the test also shows isQuit
        // being cleared: were it still set, the drop by the key would not be followed by a third
        // link.
        scene.Stage.Connection()!.Disconnect(true);
        scene.Stage.Step();
        scene.Stage.Connection()!.Connect();
        scene.Stage.Step();
        var second = scene.Links.Last;

        scene.Stage.PressKey(Key.D);
        scene.Stage.Step();
        scene.Stage.Step();

        Assert.Equal(1, second.Disconnects);
        Assert.False(scene.Live().isQuit);
        Assert.Equal(3, scene.Links.Created.Count);
        Assert.Equal(ConnectionState.LoggedIn, scene.Links.Last.State);
        // The key acts on the current link; the count of the first one stays at the single
        // disconnect made above.
        Assert.Equal(1, link.Disconnects);
    }

    [Fact]
    public void A_d_typed_into_a_text_field_is_text_not_the_shortcut()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        var box = new Element("chat");
        var field = box.AddComponent<InputField>();
        scene.Stage.AddRoot(box);
        scene.Stage.Step();
        // The focus on the field is what turns the key into text. Without this line, the D below
        // would drop the connection.
        field.ActivateInputField();

        scene.Stage.PressKey(Key.D);
        scene.Stage.Step();

        Assert.Equal(0, link.Disconnects);
        Assert.Single(scene.Links.Created);
        field.DeactivateInputField();
    }

    [Fact]
    public void The_library_s_own_retry_and_resume_are_told_as_plain_hints()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();

        link.RaiseRetry();
        scene.Stage.Step();
        Assert.Equal("重新连接中", scene.Stage.HintText());
        // This hint may be tapped away, in contrast to the one for a lost connection, since the
        // library does the reconnecting here.
        Assert.True(scene.Stage.Windows().HintWindow!.GetComponent<FloatingHint>()!.ClickToDestroy);

        link.RaiseResume();
        scene.Stage.Step();
        Assert.Equal("重新连接成功", scene.Stage.HintText());
    }

    [Fact]
    public void Quitting_disconnects_for_good_and_lets_go_of_the_connection()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();

        scene.Stage.Quit();
        // The client no longer pumps the link, so the test does it by hand. The loss event queued
        // by the disconnect must find nobody who logs it or opens a new link.
        link.ProcessEvents();

        Assert.Equal(1, link.Disconnects);
        Assert.True(link.Disposed);
        Assert.Null(scene.Stage.Connection()!.Link);
        Assert.Single(scene.Links.Created);
        Assert.DoesNotContain(scene.Log.Lines, l => l.Message.StartsWith("Disconnect:", StringComparison.Ordinal));
    }

    // ---- sending ----

    [Fact]
    public void Callback_keys_start_at_1_and_are_never_given_out_twice()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        var (window, asker) = scene.Asker();

        // The keys run as follows: AppInfo at login has -1, the two requests take 1 and 2, key 1
        // is answered and freed, and the third request still takes 3. Reusing 1 could lead a late
        // reply to the wrong handler. Commands without a callback carry -1.
        scene.Stage.Connection()!.SendRequest(GameCommands.Shop, window, asker.Done);
        scene.Stage.Connection()!.SendRequest(GameCommands.GHZRecord, window, asker.Done, Commands.Record(100001));
        link.Push("EnterShop", Reply(), father: 1);
        scene.Stage.Step();
        scene.Stage.Connection()!.SendRequest(GameCommands.Shop, window, asker.Done);
        scene.Stage.Connection()!.SendRequestNoBack(GameCommands.WebTest);

        Assert.Equal([-1, 1, 2, 3, -1], link.Sent.Select(s => s.Data.GetInt("father")));
        Assert.Equal([1], asker.Replies.Select(r => r.GetInt("father")));
        Assert.Equal([2, 3], scene.Live().Pending.Keys.Order());
        Assert.All(scene.Live().Pending.Values, p => Assert.Equal(asker.Done, p.Handle));
    }

    [Fact]
    public void AppInfo_alone_goes_without_the_game_and_every_command_starts_with_father_app_and_game()
    {
        using var scene = new ShellScene(config: Config());
        var link = scene.LogIn();
        var (window, asker) = scene.Asker();

        scene.Stage.Connection()!.SendUserLogin();
        scene.Stage.Connection()!.SendRequestNoBack(GameCommands.GHZEnterRoom, Commands.EnterRoom(123456, 1.5f, 2.5f));
        scene.Stage.Connection()!.SendRequestNoBack(GameCommands.GHZStatus);
        scene.Stage.Connection()!.SendRequest(GameCommands.GHZOutCard, window, asker.Done, Commands.CardOnly(14));
        // This AppInfo goes through the general request path and so does carry the game; the one
        // without it is the message sent at login, at index 0. Index 5 has father 2 because the
        // request at index 4 took key 1.
        scene.Stage.Connection()!.SendRequest(GameCommands.AppInfo, window, asker.Done);

        var sent = link.Sent;
        Assert.Equal(["father", "app"], sent[0].Data.Keys);
        Assert.Equal((-1, 7), (sent[0].Data.GetInt("father"), sent[0].Data.GetInt("app")));
        Assert.All(sent.Skip(1), s =>
        {
            Assert.Equal(["father", "app", "game"], s.Data.Keys.Take(3));
            Assert.Equal((7, 3), (s.Data.GetInt("app"), s.Data.GetInt("game")));
        });
        Assert.Equal(["father", "app", "game", "no", "x", "y"], sent[2].Data.Keys);
        Assert.Equal(["father", "app", "game", "card"], sent[4].Data.Keys);
        Assert.Equal(2, sent[5].Data.GetInt("father"));
    }

    [Fact]
    public void UserLogin_sends_the_identity_with_an_escaped_nickname_and_the_version()
    {
        using var scene = new ShellScene(config: Config());
        var link = scene.LogIn();
        var user = scene.Stage.ClientSettings().User;
        (user.name, user.sex, user.unionid, user.head) = ("张三 a/b", 2, "u-77", "http://img/1");

        scene.Stage.Connection()!.SendUserLogin();

        var data = Assert.Single(link.SentAs(GameCommands.UserLogin));
        Assert.Equal(["father", "app", "game", "nickname", "sex", "unionid", "version", "headimgurl", "create"], data.Keys);
        // The nickname is form-encoded as UTF-8: the space becomes + and the slash becomes %2F, so
        // decoding gives the name back unchanged.
        Assert.Equal("%E5%BC%A0%E4%B8%89+a%2Fb", data.GetUtfString("nickname"));
        Assert.Equal("张三 a/b", System.Net.WebUtility.UrlDecode(data.GetUtfString("nickname")));
        Assert.Equal((2, "u-77", 1f, "http://img/1"),
            (data.GetInt("sex"), data.GetUtfString("unionid"), data.GetFloat("version"), data.GetUtfString("headimgurl")));
    }

    /// <summary>
    /// The runtime type of the value selects the wire kind: 7 is written as an Int and 7L as a
    /// Long.
    /// </summary>
    public static TheoryData<object, TypedKind> Supported => new()
    {
        { "文字", TypedKind.UtfString }, { 7, TypedKind.Int }, { 7L, TypedKind.Long }, { 0.5f, TypedKind.Float },
        { true, TypedKind.Bool }, { new TypedObject().PutInt("a", 1), TypedKind.Object },
    };

    [Theory]
    [MemberData(nameof(Supported))]
    public void Each_supported_kind_is_written_with_its_own_kind(object value, TypedKind kind)
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();

        scene.Stage.Connection()!.SendRequestNoBack(GameCommands.GHZStatus, "v", value);

        Assert.Equal(kind, link.SentAs(GameCommands.GHZStatus)[0].KindOf("v"));
    }

    /// <summary>
    /// A double is refused although a float is accepted, and so are arrays and null. Whoever adds a
    /// command has to pass its numbers as int, long or float.
    /// </summary>
    public static TheoryData<object?> Unsupported => new()
    {
        1.5d, 'c', (short)3, (byte)1, 2m, new[] { 1, 2 }, new[] { "a" }, DateTime.UnixEpoch, new object(), null,
    };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void A_pair_of_an_unsupported_kind_is_left_out_and_the_others_still_go(object? value)
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();

        // The bad pair stands between two good ones, so the test also shows that skipping it does
        // not shift how the following keys and values are paired.
        scene.Stage.Connection()!.SendRequestNoBack(GameCommands.GHZStatus, "a", "x", "bad", value!, "b", 9);

        var data = link.SentAs(GameCommands.GHZStatus)[0];
        Assert.Equal(["father", "app", "game", "a", "b"], data.Keys);
        Assert.Equal(("x", 9), (data.GetUtfString("a"), data.GetInt("b")));
    }

    [Fact]
    public void A_pair_cannot_overwrite_the_fixed_keys_nor_stand_without_a_value()
    {
        using var scene = new ShellScene(config: Config());
        var link = scene.LogIn();
        var (window, asker) = scene.Asker();

        // Read in pairs, the list holds three attempts on fixed keys, a key that is not a string
        // (5), one valid pair, and a trailing key without a value. Just "card" gets through, and
        // father stays the callback key 1.
        scene.Stage.Connection()!.SendRequest(GameCommands.GHZCancel, window, asker.Done, "father", -1, "game", 99, "app", 1, 5, "x", "card", 4, "left");

        var data = link.SentAs(GameCommands.GHZCancel)[0];
        Assert.Equal(["father", "app", "game", "card"], data.Keys);
        Assert.Equal((1, 7, 3, 4), (data.GetInt("father"), data.GetInt("app"), data.GetInt("game"), data.GetInt("card")));
    }

    [Fact]
    public void Commands_without_a_connection_are_logged_not_thrown()
    {
        using var scene = new ShellScene();

        // There was no login, so no link exists; the command ends as a warning.
        scene.Stage.Connection()!.SendRequestNoBack(GameCommands.WebTest);

        Assert.Contains(scene.Log.Warnings, w => w.Contains("WebTest not sent", StringComparison.Ordinal));
    }

    // ---- receiving ----

    [Fact]
    public void A_reply_goes_to_the_handler_its_requester_named_whatever_its_function()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        var (window, asker) = scene.Asker();
        var cardsBefore = scene.Stage.ClientSettings().User.card;

        scene.Stage.Connection()!.SendRequest(GameCommands.GHZEnterRoom, window, asker.Done, Commands.EnterRoom(1, 0, 0));
        scene.Stage.Connection()!.SendRequest(GameCommands.Shop, window, asker.Other);
        // The replies come in the reverse order of the requests and under other function names.
        // Routing goes by father alone: 2 reaches Other and 1 reaches Done.
        link.Push("ChangeCard", Reply().PutInt("card", 99), father: 2);
        link.Push("SomethingElse", Reply(false, "房间号错误"), father: 1);
        // Two steps are needed because one message is handed out per frame.
        scene.Stage.Step();
        scene.Stage.Step();

        Assert.Equal("房间号错误", Assert.Single(asker.Replies).GetUtfString("reason"));
        Assert.Equal(99, Assert.Single(asker.Others).GetInt("card"));
        // A routed reply never reaches the handler of its name.
        Assert.Equal(cardsBefore, scene.Stage.ClientSettings().User.card);
        Assert.Empty(scene.Live().Pending);
    }

    [Fact]
    public void A_reply_whose_requester_has_closed_is_dropped_and_its_key_forgotten()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        var (window, asker) = scene.Asker();

        scene.Stage.Connection()!.SendRequest(GameCommands.GHZCancel, window, asker.Done);
        window.Destroy();
        scene.Stage.Step();
        link.Push("ActionResult", Reply(), father: 1);
        // Key 57 was not given to any request, so this reply has to vanish like the one whose
        // window is gone, without an error in the log.
        link.Push("ActionResult", Reply(), father: 57);
        scene.Stage.Step();
        scene.Stage.Step();

        Assert.Empty(asker.Replies);
        Assert.Empty(scene.Live().Pending);
        Assert.Empty(scene.Live().receivedEvents);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_request_that_cannot_go_out_is_not_remembered_and_keeps_no_window_alive()
    {
        using var scene = new ShellScene();
        var (window, asker) = scene.Asker();

        // No link exists yet. The request must leave no pending entry, since that would hold on to
        // the window's handler, and it must not use up key 1.
        scene.Stage.Connection()!.SendRequest(GameCommands.Shop, window, asker.Done);
        window.Destroy();
        scene.Stage.Step();

        Assert.Empty(scene.Live().Pending);
        Assert.Contains(scene.Log.Lines, l => l.Message == GameCommands.Shop + " not sent: no connection");

        // The key it did not use goes to the first request that is sent.
        var link = scene.LogIn();
        var (again, answers) = scene.Asker("again");
        scene.Stage.Connection()!.SendRequest(GameCommands.Shop, again, answers.Done);
        link.Push("EnterShop", Reply(), father: 1);
        scene.Stage.Step();

        Assert.Equal([1], link.SentAs(GameCommands.Shop).Select(s => s.GetInt("father")));
        Assert.Single(answers.Replies);
        Assert.Empty(asker.Replies);
    }

    [Fact]
    public void One_message_is_handed_out_per_frame_oldest_first()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        var (window, asker) = scene.Asker();
        for (var i = 0; i < 3; i++) scene.Stage.Connection()!.SendRequest(GameCommands.Shop, window, asker.Done);

        link.Push("EnterShop", Reply().PutInt("n", 1), father: 1);
        link.Push("EnterShop", Reply().PutInt("n", 2), father: 2);
        link.Push("EnterShop", Reply().PutInt("n", 3), father: 3);
        scene.Stage.Step();
        Assert.Equal([1], asker.Replies.Select(r => r.GetInt("n")));
        // The first step moves all three messages into the queue but handles one, which leaves
        // two. Later steps take one more each, in order of arrival.
        Assert.Equal(2, scene.Live().receivedEvents.Count);

        scene.Stage.Step();
        scene.Stage.Step();
        Assert.Equal([1, 2, 3], asker.Replies.Select(r => r.GetInt("n")));
        Assert.Equal(3, scene.Log.Lines.Count(l => l.Message == "收到：EnterShop"));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_its_message_still_leaves_the_queue()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        var (window, asker) = scene.Asker();
        var thrower = window.AddComponent<Thrower>();
        // Key 1 belongs to the throwing handler and key 2 to a sound one. If the failed message
        // stayed at the head of the queue, the second reply would not get through.
        scene.Stage.Connection()!.SendRequest(GameCommands.Shop, window, thrower.Boom);
        scene.Stage.Connection()!.SendRequest(GameCommands.Shop, window, asker.Done);

        link.Push("EnterShop", Reply(), father: 1);
        link.Push("EnterShop", Reply(), father: 2);
        scene.Stage.Step();
        scene.Stage.Step();

        Assert.Contains(scene.Log.Errors, e => e.Contains("Boom", StringComparison.Ordinal));
        Assert.Single(asker.Replies);
        Assert.Empty(scene.Live().receivedEvents);
    }

    /// <summary>
    /// A component whose handler throws, added to the same window as the working one. The log entry
    /// is expected to name the method, Boom.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public void Boom(TypedObject reply) => throw new InvalidOperationException("handler broke");
    }

    /// <summary>
    /// Several of these names read like methods of a component or like a command the client sends.
    /// A name from the server must not be enough to call such a method.
    /// </summary>
    [Theory]
    [InlineData("NoSuchMessage")]
    [InlineData("OnApplicationQuit")]
    [InlineData("StartWebTest")]
    [InlineData("Update")]
    [InlineData("GHZCancel")]
    public void A_message_without_a_handler_is_logged_as_an_error_and_calls_nothing(string function)
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();

        link.Push(function);
        scene.Stage.Step();
        // Waits long enough for the regular probe, due 10 seconds after the login. It accounts for
        // the one WebTest expected below; a second would mean that the message had started a probe
        // of its own.
        scene.Stage.Advance(10.05);

        Assert.Contains(scene.Log.Errors, e => e == "no handler for the message " + function);
        Assert.Equal(0, link.Disconnects);
        Assert.Single(link.SentAs(GameCommands.WebTest));
    }

    [Fact]
    public void A_message_without_function_or_father_is_named_by_its_command_and_addressed_to_nobody()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        // With no envelope, the function name falls back to the command and the message counts as
        // unaddressed, so it reaches the ordinary WebTest handler.
        link.RaiseRaw("WebTest", new TypedObject());

        scene.Stage.Step();

        // The keep-alive is handled, and logged as detail only, so a log at its usual level stays free of it.
        Assert.Contains(scene.Log.Lines, l => l is { Level: LogLevel.Detail, Message: "收到：WebTest" });
        Assert.DoesNotContain(scene.Log.Lines, l => l.Level != LogLevel.Detail && l.Message.Contains("WebTest", StringComparison.Ordinal));
        Assert.Empty(scene.Log.Errors);
    }

    // ---- the keep-alive probe ----

    [Fact]
    public void The_probe_asks_10_s_after_the_login_and_drops_the_connection_5_s_later_without_an_answer()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();

        // The clock runs 9.9, 10.05, 14.95 and 15.1 seconds after the login: nothing, the probe,
        // still waiting, the drop. The checks lie close on both sides of the limits of 10 and 15
        // seconds.
        scene.Stage.Advance(9.9);
        Assert.Empty(link.SentAs(GameCommands.WebTest));
        scene.Stage.Advance(0.15);
        var probe = Assert.Single(link.SentAs(GameCommands.WebTest));
        Assert.Equal(["father", "app", "game"], probe.Keys);
        Assert.Equal(-1, probe.GetInt("father"));

        scene.Stage.Advance(4.9);
        Assert.Equal(0, link.Disconnects);
        scene.Stage.Advance(0.15);
        Assert.Equal(1, link.Disconnects);
        // The drop by the probe does not count as quitting, which is why the next steps bring a
        // second link.
        Assert.False(scene.Live().isQuit);

        scene.Stage.Step();
        scene.Stage.Step();
        Assert.Equal(2, scene.Links.Created.Count);
        Assert.Equal(ConnectionState.LoggedIn, scene.Links.Last.State);
    }

    [Fact]
    public void An_answer_cancels_the_drop_and_the_next_probe_goes_10_s_after_it()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        scene.Stage.Advance(10.05);
        // At about 14 seconds the drop is one second away. The answer has to cancel it and restart
        // the 10 seconds from its own arrival: nothing 9.8 seconds later, the second probe at
        // 10.1.
        scene.Stage.Advance(4);

        link.Push("WebTest");
        scene.Stage.Step();
        scene.Stage.Advance(9.8);

        Assert.Equal(0, link.Disconnects);
        Assert.Single(link.SentAs(GameCommands.WebTest));
        scene.Stage.Advance(0.3);
        Assert.Equal(2, link.SentAs(GameCommands.WebTest).Length);
        Assert.Equal(0, link.Disconnects);
    }

    [Fact]
    public void A_stale_probe_does_not_cut_short_the_reconnection()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        scene.Stage.Advance(10.05);
        // The probe sent at 10 seconds would drop the connection at 15. The new link is kept
        // pending, and the 8 seconds below run past that moment, so a timer that outlived the old
        // link would disconnect the new one.
        scene.Links.Script = l => l.HoldConnect = true;

        link.Drop("network gone");
        scene.Stage.Step();
        scene.Stage.Advance(8);

        Assert.Equal(2, scene.Links.Created.Count);
        var next = scene.Links.Last;
        Assert.Equal(0, next.Disconnects);
        Assert.Equal(ConnectionState.Connecting, next.State);
    }

    // ---- the background ----

    [Fact]
    public void In_the_background_table_messages_are_dropped_and_the_others_wait_for_the_return()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        link.Push("GHZOutCard", new TypedObject().PutInt("seat", 1).PutInt("card", 3));
        link.Push("WebTest");
        link.Push("Lines", new TypedObject().PutUtfStringArray("lines", ["维护通知"]));
        link.Push("GHZSendCard", new TypedObject().PutInt("seat", 0).PutInt("card", 4));

        scene.Stage.SetPaused(true);
        // Waiting for the end of the worker's first pass makes the queue steady to read, because
        // the worker fills it on its own thread.
        scene.Links.AwaitWorkerWaiting();

        // Messages with the GHZ prefix are gone and the other two keep their order.
        Assert.Equal(["WebTest", "Lines"], scene.Live().receivedEvents.Select(e => e.Function));
        Assert.NotNull(scene.Live().Worker);
        scene.Stage.SetPaused(false);
        Assert.Null(scene.Live().Worker);
        // Two steps for the two queued messages: first WebTest, then the notice lines.
        scene.Stage.Step();
        scene.Stage.Step();
        Assert.Equal(["维护通知"], scene.Stage.Session().NoticeLines);
        Assert.DoesNotContain(scene.Log.Lines, l => l.Message.StartsWith("收到：GHZ", StringComparison.Ordinal));
    }

    [Fact]
    public void While_the_worker_exists_the_main_thread_takes_nothing_from_the_library()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        scene.Stage.SetPaused(true);
        scene.Links.AwaitWorkerWaiting();

        link.Push("WebTest");
        link.Drop("network gone");
        // A second of frames passes on the main thread, and neither the message nor the loss may
        // be taken: while the worker exists, it alone pumps the link.
        scene.Stage.Advance(1);
        Assert.Empty(scene.Live().receivedEvents);
        Assert.Single(scene.Links.Created);

        // The worker's next pass takes them; the lost connection is handled on the main thread after the return.
        scene.Links.LetWorkerGoOn();
        scene.Links.AwaitWorkerWaiting();
        // The worker queues the message but does not react to the loss itself, so there is still
        // one link.
        Assert.Single(scene.Live().receivedEvents);
        Assert.Single(scene.Links.Created);

        scene.Stage.SetPaused(false);
        scene.Stage.Step();
        Assert.Equal(2, scene.Links.Created.Count);
        Assert.Contains(scene.Log.Lines, l => l.Message == "Disconnect: network gone");
        Assert.Equal(ConnectionState.LoggedIn, scene.Links.Last.State);
        Assert.Contains(scene.Log.Lines, l => l.Message == "收到：WebTest");
    }

    [Fact]
    public void A_second_pause_before_the_return_starts_a_new_worker_and_the_first_ends_after_its_own_passes()
    {
        using var scene = new ShellScene();
        var link = scene.Connect();
        // The workers are created directly, without a pause of the app, so that both exist at once
        // and share the one link and the one go-on signal.
        var first = new BackgroundWorker(scene.Links, () => scene.Stage.Connection()!.Link, scene.Log);
        scene.Links.AwaitWorkerWaiting();
        var second = new BackgroundWorker(scene.Links, () => scene.Stage.Connection()!.Link, scene.Log);
        scene.Links.AwaitWorkerWaiting();

        // The second worker has to be gone before any go-on signal is given, since either of the
        // two waiting workers could take it.
        second.Cancel();
        Assert.True(second.WorkerThread.Join(Patience));
        Assert.True(first.threading);
        for (var pass = 2; pass <= BackgroundWorker.Passes; pass++)
        {
            scene.Links.LetWorkerGoOn();
            // No wait follows the last pass, so waiting for one there would run into the time
            // limit.
            if (pass < BackgroundWorker.Passes) scene.Links.AwaitWorkerWaiting();
        }

        Assert.True(first.WorkerThread.Join(Patience));
        // The first worker made Passes deliveries and the second made one before it was cancelled;
        // nothing else let the link deliver.
        Assert.Equal(BackgroundWorker.Passes + 1, link.Processed);
    }

    [Fact]
    public void A_worker_without_a_connection_ends_at_once()
    {
        using var scene = new ShellScene();

        var worker = new BackgroundWorker(scene.Links, () => scene.Stage.Connection()!.Link, scene.Log);

        Assert.True(worker.WorkerThread.Join(Patience));
        // Cancelling a worker whose thread has already ended must not throw.
        worker.Cancel();
    }

    /// <summary>
    /// Upper limit for joining a thread: a worker that hangs makes the test fail instead of
    /// blocking the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void Going_to_the_background_stops_the_probe()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();

        scene.Stage.SetPaused(true);
        scene.Links.AwaitWorkerWaiting();
        // Longer than the 15 seconds after which an unanswered probe would have dropped the
        // connection.
        scene.Stage.Advance(20);

        Assert.Empty(link.SentAs(GameCommands.WebTest));
        Assert.Equal(0, link.Disconnects);
        scene.Stage.SetPaused(false);
    }

    [Fact]
    public void On_the_return_an_unanswered_probe_warns_after_3_s_and_drops_after_4_s()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        scene.Stage.SetPaused(true);
        scene.Links.AwaitWorkerWaiting();

        scene.Stage.SetPaused(false);
        // The return sends a probe at once, without the usual 10 seconds, and judges it by shorter
        // limits: the checks below fall at 2.9, 3.05 and 4.05 seconds, around the warning at 3 and
        // the drop at 4.
        Assert.Single(link.SentAs(GameCommands.WebTest));

        scene.Stage.Advance(2.9);
        Assert.Null(scene.Stage.HintText());
        scene.Stage.Advance(0.15);
        Assert.Equal("网络环境较差，准备重新连接", scene.Stage.HintText());
        Assert.Equal(0, link.Disconnects);
        scene.Stage.Advance(1);
        Assert.Equal(1, link.Disconnects);
    }

    [Fact]
    public void On_the_return_an_answer_within_3_s_restarts_the_normal_probe()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        scene.Stage.SetPaused(true);
        scene.Links.AwaitWorkerWaiting();
        scene.Stage.SetPaused(false);

        // Answered at 2 seconds, before the warning. The following 5 seconds pass both limits
        // without hint or drop, and 10.1 seconds after the answer the regular probe goes out as
        // the second WebTest.
        scene.Stage.Advance(2);
        link.Push("WebTest");
        scene.Stage.Step();
        scene.Stage.Advance(5);

        Assert.Null(scene.Stage.HintText());
        Assert.Equal(0, link.Disconnects);
        Assert.Single(link.SentAs(GameCommands.WebTest));
        scene.Stage.Advance(5.1);
        Assert.Equal(2, link.SentAs(GameCommands.WebTest).Length);
    }

    [Fact]
    public void The_return_without_a_live_connection_sends_no_probe()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();
        scene.Stage.Connection()!.Disconnect(true);
        scene.Stage.Step();
        scene.Stage.SetPaused(true);
        scene.Links.AwaitWorkerWaiting();

        scene.Stage.SetPaused(false);
        // Six seconds cover the warning at 3 and the drop at 4, which must not come when there is
        // no connection to test.
        scene.Stage.Advance(6);

        Assert.Empty(link.SentAs(GameCommands.WebTest));
        Assert.Null(scene.Stage.HintText());
    }
}

/// <summary>
/// Covers the way of the network library's error lines into the client's log. A line written on a
/// foreign thread is held until the next Step and logged on the main thread, and the logger adapter
/// passes on lines of level Error and Critical.
/// </summary>
public sealed class LibraryLogTests
{
    [Fact]
    public void Error_lines_the_library_writes_on_its_own_threads_reach_the_log_on_the_main_thread()
    {
        using var scene = new ShellScene();
        var link = scene.LogIn();

        var writer = new Thread(() => link.ErrorLog("Connection failed: refused"));
        writer.Start();
        // The thread has finished before the check, so the missing line shows that it is being
        // held back and is not a matter of timing.
        writer.Join();
        Assert.DoesNotContain("Connection failed: refused", scene.Log.Errors);
        scene.Stage.Step();

        Assert.Contains("Connection failed: refused", scene.Log.Errors);
    }

    /// <summary>
    /// None has a higher numeric value than Critical, so a bare comparison with Error would let it
    /// through; its case guards against that.
    /// </summary>
    [Theory]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Trace, false)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Information, false)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Warning, false)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Error, true)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Critical, true)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.None, false)]
    public void Only_the_library_s_error_lines_are_passed_on(Microsoft.Extensions.Logging.LogLevel level, bool passed)
    {
        var lines = new List<string>();
        Microsoft.Extensions.Logging.ILogger logger = new ServerLinkErrorLogger(lines.Add);

        logger.Log(level, default, "line", new IOException("reset"), (s, e) => s + (e is null ? "" : " (" + e.GetType().Name + ")"));

        // The formatter yields "line (IOException)", and the adapter appends a colon and the
        // exception's message, "reset".
        Assert.Equal(passed ? ["line (IOException): reset"] : [], lines);
    }
}
