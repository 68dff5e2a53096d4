/*
 * Drives the client's message handlers through a scripted server link and checks what they leave
 * behind in settings, session, windows, hints and sent requests. The delivery tests first call
 * Ready, which logs in and empties the record of sent messages, and then Deliver, which pushes one
 * named message and runs the step that handles it. Info and UserLoginReply build the two replies
 * of the sign-in chain. Timed effects show only after the stage has been advanced, so checks made
 * before and after an Advance mean different things. Each test builds and disposes its own scene,
 * so no state carries over between them.
 */
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using static Zaz.Client.Tests.Net.LinkScene;

namespace Zaz.Client.Tests.Net;

public sealed class MessageHandlersTests
{
    /// <summary>
    /// The defaults describe a reply that lets sign-in go on: success is true, version 1 is
    /// accepted and an empty close text counts as no maintenance notice. A test changes just the
    /// field that should stop the chain.
    /// </summary>
    private static TypedObject Info(float version = 1f, string close = "") => Reply()
        .PutFloat("version", version).PutUtfString("apk", "http://dl/zaz.apk").PutUtfString("ipa", "http://dl/zaz")
        .PutUtfString("close", close).PutUtfString("contacts", "客服 zaz01").PutUtfString("pay", "http://pay/")
        .PutUtfString("share", "http://share/").PutUtfString("voice", "http://voice:9934/");

    /// <summary>
    /// The pair of game and room selects the branch: game 0 means no open room, the client's own
    /// game leads back to that room, and a different non-zero game leaves the user in the lobby
    /// with a hint.
    /// </summary>
    private static TypedObject UserLoginReply(int game, int room = 0) => Reply()
        .PutLong("id", 100042).PutInt("card", 8).PutUtfString("ip", "10.1.2.3").PutInt("game", game).PutInt("room", room);

    /// <summary>A logged-in client whose link has sent nothing yet.</summary>
    private static FakeServerConnection Ready(ShellScene scene)
    {
        // LogIn asserts that the link reached LoggedIn, so a failed connect shows up here.
        // Whatever was sent during login is then cleared, which lets the tests compare SentNames
        // with exact lists.
        var link = scene.LogIn();
        link.Sent.Clear();
        return link;
    }

    private static void Deliver(ShellScene scene, FakeServerConnection link, string function, TypedObject? data = null)
    {
        // Push only queues the message, and the client takes it at the next fixed step. Without
        // the Step, the assertions would run before the handler did.
        link.Push(function, data);
        scene.Stage.Step();
    }

    [Fact]
    public void Every_message_the_server_addresses_to_nobody_has_a_handler()
    {
        // WebTest is left out by hand. A new unrouted command therefore needs either a handler or
        // an entry in this exception list.
        var names = GameCommands.UnroutedMessages.Except([GameCommands.WebTest]);

        // Both sides are sorted because Assert.Equal compares sequences by position. It fails on a
        // missing handler, on a handler for an unlisted name and on a name handled twice.
        Assert.Equal(names.Order(), MessageHandlers.HandledNames.Order());
    }

    [Fact]
    public void The_handlers_share_the_client_s_object()
    {
        using var scene = new ShellScene();

        Assert.NotNull(scene.Stage.Live<MessageHandlers>()!);
        Assert.Same(scene.Live().Element, scene.Stage.Live<MessageHandlers>()!.Element);
    }

    // ---- the sign-in chain ----

    [Fact]
    public void Accepted_app_info_is_stored_and_UserLogin_follows()
    {
        using var scene = new ShellScene();
        var link = Ready(scene);

        Deliver(scene, link, "AppInfo", Info());

        var info = scene.Stage.ClientSettings().AppInfo;
        Assert.Equal(("客服 zaz01", "http://pay/", "http://share/", "http://voice:9934/"), (info.contacts, info.pay, info.share, info.voice));
        Assert.Equal("获取信息成功", scene.Stage.Session().SignInTrace);
        // The exact list also proves that UserLogin is sent once and that nothing else goes out
        // with it.
        Assert.Equal(["UserLogin"], link.SentNames);
    }

    [Fact]
    public void A_newer_version_goes_to_the_update_and_signs_nobody_in()
    {
        using var scene = new ShellScene();
        var link = Ready(scene);
        // Moves the scene off the login window it starts with, so finding login alive afterwards
        // is the result of the message.
        scene.Stage.Windows().ClearOpen("lobby");

        Deliver(scene, link, "AppInfo", Info(version: 1.5f));

        Assert.Empty(link.SentNames);
        Assert.Equal(1, link.Disconnects);
        Assert.True(scene.Live().isQuit);
        Assert.True(scene.Stage.Windows().IsAlive("login"));
        Assert.Equal("发现新版本", scene.Stage.HintText());
        // The app info is stored even though the version ends the sign-in, so the share address is
        // available on this path too.
        Assert.Equal("http://share/", scene.Stage.ClientSettings().AppInfo.share);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_maintenance_notice_stops_the_sign_in_except_for_a_debug_build(bool debug, bool signsIn)
    {
        using var scene = new ShellScene();
        var link = Ready(scene);
        scene.Core.debug = debug;

        Deliver(scene, link, "AppInfo", Info(close: "停机维护到 10 点"));

        Assert.Equal(signsIn ? ["UserLogin"] : [], link.SentNames);
        // A maintenance notice leaves the link connected, unlike a newer version, which
        // disconnects once.
        Assert.Equal(0, link.Disconnects);
        if (!signsIn) Assert.Equal(Core.MaintenanceTrace, scene.Stage.Session().SignInTrace);
    }

    [Theory]
    [InlineData("AppInfo")]
    [InlineData("UserLogin")]
    public void A_refused_sign_in_step_shows_the_reason_and_reloads_with_the_settings_wiped(string function)
    {
        using var scene = new ShellScene(before: s => s.Settings.SetString("unionid", "u1"));
        var link = Ready(scene);
        // Kept for the reference comparison below: the reload must produce another Core, not reuse
        // this one.
        var core = scene.Stage.Live<Core>();

        Deliver(scene, link, function, Reply(false, "版本太旧"));

        Assert.Equal("版本太旧", scene.Stage.HintText());
        Assert.Empty(link.SentNames);
        if (function == "UserLogin") Assert.Equal("登陆失败", scene.Stage.Session().SignInTrace);
        // The hint appears at once but the reload comes later, so the test moves past two seconds
        // and runs one more step before looking for the new Core and the wiped key.
        scene.Stage.Advance(2.05);
        scene.Stage.Step();
        Assert.NotSame(core, scene.Stage.Live<Core>());
        Assert.False(scene.Stage.Settings.HasKey("unionid"));
    }

    [Fact]
    public void A_user_without_an_open_room_lands_in_the_lobby_with_the_rules()
    {
        using var scene = new ShellScene();
        var link = Ready(scene);

        Deliver(scene, link, "UserLogin", UserLoginReply(game: 0));

        var user = scene.Stage.ClientSettings().User;
        Assert.Equal((100042L, 8, "10.1.2.3"), (user.id, user.card, user.ip));
        Assert.Equal("登陆成功", scene.Stage.Session().SignInTrace);
        Assert.Equal(["lobby"], scene.WindowsOn(WindowFactory.MainLayer));
        Assert.Equal(["rule"], scene.WindowsOn(WindowFactory.WindowLayer));
    }

    [Fact]
    public void A_client_started_from_an_invitation_sits_down_in_its_room_once_and_then_signs_in_as_usual()
    {
        using var scene = new ShellScene();
        var link = Ready(scene);
        scene.Stage.Session().PendingJoin = 246810;

        Deliver(scene, link, "UserLogin", UserLoginReply(game: 0));
        scene.Stage.Advance(0.6);

        var ask = Assert.Single(link.SentAs(GameCommands.GHZEnterRoom));
        Assert.Equal((-1, 246810), (ask.GetInt("father"), ask.GetInt("no")));
        Assert.Equal(["lobby"], scene.WindowsOn(WindowFactory.MainLayer));
        // An accepted invitation still opens the lobby but leaves out the rules window that an
        // ordinary sign-in shows.
        Assert.Empty(scene.WindowsOn(WindowFactory.WindowLayer));

        // A later sign-in (after a reload, say) is an ordinary one.
        Deliver(scene, link, "UserLogin", UserLoginReply(game: 0));
        // The sent list is not cleared between the two sign-ins, so a single request after this
        // wait means the invitation was used up by the first.
        scene.Stage.Advance(0.6);
        Assert.Single(link.SentAs(GameCommands.GHZEnterRoom));
        Assert.Equal(["rule"], scene.WindowsOn(WindowFactory.WindowLayer));
    }

    [Fact]
    public void An_invitation_does_not_take_a_user_out_of_the_room_he_still_sits_in()
    {
        using var scene = new ShellScene();
        var link = Ready(scene);
        scene.Stage.Session().PendingJoin = 246810;

        // Two rooms compete here, the open 654321 and the invited 246810. Exactly one request may
        // go out, and it must name the open room.
        Deliver(scene, link, "UserLogin", UserLoginReply(scene.Stage.ClientSettings().Game, room: 654321));
        scene.Stage.Advance(0.6);

        Assert.Equal(654321, Assert.Single(link.SentAs(GameCommands.GHZEnterRoom)).GetInt("no"));
    }

    [Fact]
    public void A_user_still_in_a_room_of_this_game_asks_for_it_half_a_second_later_and_changes_no_window()
    {
        using var scene = new ShellScene();
        var link = Ready(scene);
        var game = scene.Stage.ClientSettings().Game;

        Deliver(scene, link, "UserLogin", UserLoginReply(game, room: 654321));
        Assert.Equal("回到房间中..", scene.Stage.Session().SignInTrace);
        // Brackets the half-second delay: nothing is sent after 0.45, and the further 0.1 brings
        // the total to 0.55, by which time the request must be out.
        scene.Stage.Advance(0.45);
        Assert.Empty(link.SentNames);

        scene.Stage.Advance(0.1);
        var ask = Assert.Single(link.SentAs(GameCommands.GHZEnterRoom));
        // The key order is compared as well as the names, so reordering the fields of the request
        // breaks this test.
        Assert.Equal(["father", "app", "game", "no", "x", "y"], ask.Keys);
        Assert.Equal((-1, 654321), (ask.GetInt("father"), ask.GetInt("no")));
        Assert.Equal((scene.Location.Loca.X, scene.Location.Loca.Y), (ask.GetFloat("x"), ask.GetFloat("y")));
        Assert.Equal(["login"], scene.WindowsOn(WindowFactory.MainLayer));
    }

    [Fact]
    public void A_user_with_a_room_in_another_game_is_told_so_in_the_lobby()
    {
        using var scene = new ShellScene();
        var link = Ready(scene);

        Deliver(scene, link, "UserLogin", UserLoginReply(scene.Stage.ClientSettings().Game + 1, room: 111111));
        // Waits well beyond the half-second delay, so the empty list below also rules out a
        // request that was merely postponed.
        scene.Stage.Advance(1);

        Assert.Equal(["lobby"], scene.WindowsOn(WindowFactory.MainLayer));
        Assert.Equal("您在其它游戏还有未结束的房间，暂时不能创建房间", scene.Stage.HintText());
        Assert.Empty(link.SentNames);
    }

    // ---- balance and notices ----

    [Theory]
    [InlineData(8, 11, true, 3)]
    [InlineData(8, 5, false, 0)]
    [InlineData(8, 8, false, 0)]
    [InlineData(int.MinValue, int.MaxValue, true, int.MaxValue)]
    [InlineData(int.MaxValue, int.MinValue, false, 0)]
    public void A_new_balance_refreshes_the_lobby_and_only_a_rise_is_announced(int before, int now, bool announced, int rise)
    {
        using var scene = new ShellScene();
        var link = Ready(scene);
        // The rise is measured against this stored balance: 8 to 11 announces +3, while 8 to 8 or
        // 5 announces nothing. The extreme rows guard against int overflow: from MinValue to
        // MaxValue a plain subtraction wraps to -1, yet a rise capped at int.MaxValue is expected,
        // and the reverse wraps to +1, yet must stay silent.
        scene.Stage.ClientSettings().User.card = before;
        // The lobby has to be open before the message arrives, because the test reads the label of
        // this very instance.
        var lobby = scene.Stage.Windows().ClearOpen("lobby")!.GetComponent<LobbyScreen>()!;

        Deliver(scene, link, "ChangeCard", new TypedObject().PutInt("card", now));

        Assert.Equal(now, scene.Stage.ClientSettings().User.card);
        Assert.Equal(now.ToString(System.Globalization.CultureInfo.InvariantCulture) + "张", lobby.roomcard!.Content);
        var charge = scene.Stage.Windows().Find("charge");
        Assert.Equal(announced, charge is not null);
        if (announced) Assert.Equal("+" + rise + "张", charge!.GetChild(RoomCardNotice.TextChild)!.GetComponent<Text>()!.Content);
        Assert.Null(scene.Stage.HintText());
    }

    [Fact]
    public void A_balance_message_with_a_hint_shows_it()
    {
        using var scene = new ShellScene();
        var link = Ready(scene);
        // Going from 5 to 3 is a fall, so the hint must show without the charge window that
        // announces a rise.
        scene.Stage.ClientSettings().User.card = 5;

        Deliver(scene, link, "ChangeCard", new TypedObject().PutInt("card", 3).PutUtfString("hint", "房卡已扣除"));

        Assert.Equal("房卡已扣除", scene.Stage.HintText());
        Assert.Null(scene.Stage.Windows().Find("charge"));
    }

    [Fact]
    public void Notice_lines_open_one_banner_and_later_lines_only_join_it()
    {
        using var scene = new ShellScene();
        var link = Ready(scene);

        Deliver(scene, link, "Lines", new TypedObject().PutUtfStringArray("lines", ["一", "二"]));
        // Taken before the second delivery so that Assert.Same can tell a reused banner from a
        // reopened one.
        var banner = scene.Stage.Windows().Find("notify");
        Deliver(scene, link, "Lines", new TypedObject().PutUtfStringArray("lines", ["三"]));

        Assert.NotNull(banner);
        Assert.Same(banner, scene.Stage.Windows().Find("notify"));
        Assert.Equal(["一", "二", "三"], scene.Stage.Session().NoticeLines);
    }

    // ---- table messages ----

    public static TheoryData<string, bool> TableMessages => new()
    {
        { "GHZPlayerIn", true }, { "GHZPlayerOut", true }, { "GHZReady", true }, { "GHZStatus", true },
        { "GHZSendCards", true }, { "GHZSendCard", true }, { "GHZOutHint", true }, { "GHZOutCard", true },
        { "GHZSelectBoard", true }, { "GHZSelect", true }, { "GHZChouCard", true }, { "GHZNoHu", true },
        { "GHZBlack", true }, { "GHZTing", true }, { "GHZInteraction", true },
        { "GHZEnterRoom", false }, { "GHZResult", false }, { "GHZBreakBoard", false }, { "ChangeCard", false },
    };

    [Theory]
    [MemberData(nameof(TableMessages))]
    public void Table_only_messages_are_dropped_while_the_table_is_closed(string function, bool tableOnly)
    {
        using var scene = new ShellScene();
        var link = Ready(scene);
        var dropped = function + " dropped: the table is closed";

        Deliver(scene, link, function, new TypedObject().PutInt("seat", 1).PutInt("card", 3));

        // The predicate and the actual dropping are checked against the same column, so the two
        // cannot drift apart. Rows marked false must reach their handlers even with the table
        // closed.
        Assert.Equal(tableOnly, MessageHandlers.IsTableOnly(function));
        Assert.Equal(tableOnly, scene.Log.Lines.Any(l => l.Message == dropped));

        scene.Stage.Windows().ClearOpen("Gho");
        // The drop line logged with the table closed would otherwise still be there and fail the
        // final check.
        scene.Log.Clear();
        Deliver(scene, link, function, new TypedObject().PutInt("seat", 1).PutInt("card", 3));
        Assert.DoesNotContain(scene.Log.Lines, l => l.Message == dropped);
    }

    [Fact]
    public void The_success_check_shows_the_reason_of_a_refusal()
    {
        using var scene = new ShellScene();

        Assert.True(scene.Stage.Live<MessageHandlers>()!.Succeeded(Reply()));
        Assert.Null(scene.Stage.HintText());
        Assert.False(scene.Stage.Live<MessageHandlers>()!.Succeeded(Reply(false, "房间已满")));
        Assert.Equal("房间已满", scene.Stage.HintText());
        // A success field holding the text "true" instead of a boolean counts as a refusal.
        Assert.False(scene.Stage.Live<MessageHandlers>()!.Succeeded(new TypedObject().PutUtfString("success", "true")));
    }
}
