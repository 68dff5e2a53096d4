/*
 * Drives a real game server through CoreClient to test what a player meets on the way in: AppInfo,
 * UserLogin, refusals and replaced connections. Login only opens the connection, which is enough
 * for AppInfo and WebTest; SignIn also names a user by unionid, which commands such as Shop
 * require. Replies carry the command in "function" and the caller's number in "father", with
 * "success" and, on refusal, a Chinese "reason". Several tests look past the reply into the user
 * store, where ids are given out in sequence from IUserStore.FirstId.
 */
using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Protocol.Catalog;
using Zaz.Server.Storage;

namespace Zaz.Server.Tests.Core;

public sealed class SignInChainTests
{
    [Fact]
    public async Task AppInfo_answers_every_field_from_the_settings()
    {
        var info = new AppInfoOptions
        {
            Version = 1.25f, Apk = "https://dl/zaz.apk", Ipa = "https://dl/zaz.ipa", Close = "服务器维护中",
            Contacts = "zaz_kefu", Pay = "https://pay/zaz", Share = "https://share/zaz", Voice = "http://voice.example:8080",
        };
        await using var server = await TestGameServer.StartAsync(new ServerOptions { AppInfo = info });
        using var client = new CoreClient();
        await client.Login(server.Port);

        var reply = await client.Request(GameCommands.AppInfo, father: -1);

        Assert.Equal("AppInfo", reply.GetUtfString("function"));
        Assert.Equal(-1, reply.GetInt("father"));
        Assert.True(reply.GetBool("success"));
        // 1.25 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(1.25f, reply.GetFloat("version"));
        // The two arrays are matched by position, so a new field has to be added at the same place
        // in both.
        Assert.Equal(
            new[] { info.Apk, info.Ipa, info.Close, info.Contacts, info.Pay, info.Share, info.Voice },
            new[] { "apk", "ipa", "close", "contacts", "pay", "share", "voice" }.Select(reply.GetUtfString));
    }

    /// <summary>
    /// The first cost is for 8 rounds and the second for 16. With 0 and 1 the short game is free
    /// but the long one is not, so the answer is false; a single priced length is enough.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, false)]
    [InlineData(new[] { 0, 1 }, false)]
    [InlineData(new[] { 0, 0 }, true)]
    public async Task AppInfo_says_whether_every_room_is_free(int[] costs, bool free)
    {
        var cards = new RoomCardOptions { CostByRounds = new Dictionary<int, int> { [8] = costs[0], [16] = costs[1] } };
        await using var server = await TestGameServer.StartAsync(new ServerOptions { RoomCards = cards });
        using var client = new CoreClient();
        await client.Login(server.Port);

        var reply = await client.Request(GameCommands.AppInfo, father: -1);

        Assert.Equal(free, reply.GetBool("free"));
    }

    /// <summary>
    /// The columns are the reason shown on failure, the options, whether computer players are
    /// enabled, and the expected "fillnow". It is true only when they are enabled and the delay is
    /// exactly zero; an unset delay means that rooms wait.
    /// </summary>
    public static TheoryData<string, ServerOptions, bool, bool> Fillings => new()
    {
        { "rooms wait for their owner", new ServerOptions(), true, false },
        { "a delay before computers sit", new ServerOptions { BotDelay = TimeSpan.FromSeconds(8) }, true, false },
        { "computers sit at once", new ServerOptions { BotDelay = TimeSpan.Zero }, true, true },
        { "no computer players", new ServerOptions { BotDelay = TimeSpan.Zero }, false, false },
    };

    [Theory]
    [MemberData(nameof(Fillings))]
    public async Task AppInfo_says_whether_computer_players_take_empty_seats_at_once(string why, ServerOptions options, bool bots,
        bool atOnce)
    {
        // StartAsync overwrites options.Bots with its own argument, so setting Bots in the table's
        // options would have no effect.
        await using var server = await TestGameServer.StartAsync(options, bots: bots);
        using var client = new CoreClient();
        await client.Login(server.Port);

        var reply = await client.Request(GameCommands.AppInfo, father: -1);

        Assert.True(atOnce == reply.GetBool("fillnow"), why);
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("0.0.0.0")]
    public async Task Without_a_voice_setting_AppInfo_points_at_this_servers_HTTP_port_as_the_client_reached_it(string listenOn)
    {
        // StartAsync replaces the ports but keeps the address, so the second row really listens on
        // every interface.
        await using var server = await TestGameServer.StartAsync(new ServerOptions { Address = System.Net.IPAddress.Parse(listenOn) });
        using var client = new CoreClient();
        await client.Login(server.Port);

        var reply = await client.Request(GameCommands.AppInfo, father: -1);

        Assert.Equal($"http://127.0.0.1:{server.Server.HttpPort}", reply.GetUtfString("voice"));
    }

    [Fact]
    public async Task UserLogin_makes_users_by_unionid_from_100000_with_the_starting_cards()
    {
        var options = new ServerOptions { RoomCards = new RoomCardOptions { StartingCards = 7 } };
        await using var server = await TestGameServer.StartAsync(options);
        using var first = new CoreClient();
        using var second = new CoreClient();

        var a = await first.SignIn(server.Port, "union-a");
        var b = await second.SignIn(server.Port, "union-b");

        Assert.Equal(TypedKind.Long, a.KindOf("id"));
        Assert.Equal(IUserStore.FirstId, a.GetLong("id"));
        // Ids follow the order of first sign-in, so the second user gets the next number.
        Assert.Equal(IUserStore.FirstId + 1, b.GetLong("id"));
        Assert.Equal(7, a.GetInt("card"));
        Assert.Equal("127.0.0.1", a.GetUtfString("ip"));
        // Game 0 and room 0 together mean that the user sits in no open room.
        Assert.Equal((0, 0), (a.GetInt("game"), a.GetInt("room")));
        Assert.Equal(("UserLogin", 1), (a.GetUtfString("function"), a.GetInt("father")));
        // Read from the store, because the reply alone would not show that the profile was saved
        // under this id.
        var stored = (await server.Server.Context.Users.GetByIdAsync(IUserStore.FirstId))!;
        Assert.Equal(("union-a", "小明", 1, "https://example.com/head.png"), (stored.UnionId, stored.NickName, stored.Sex, stored.HeadUrl));
    }

    [Fact]
    public async Task The_same_unionid_after_a_restart_is_the_same_user_with_the_balance_kept()
    {
        var folder = TestGameServer.NewFolder();
        var options = new ServerOptions { RoomCards = new RoomCardOptions { StartingCards = 7 } };
        // Not declared with "await using": disposing it would delete the folder that the second
        // server needs. StopAsync stops the server and leaves the data.
        var before = await TestGameServer.StartAsync(options, folder);
        using (var client = new CoreClient())
        {
            var first = await client.SignIn(before.Port, "union-a");
            before.Server.Context.Users.AddCards(first.GetLong("id"), -2);
        }
        await before.StopAsync();

        await using var after = await TestGameServer.StartAsync(options, folder);
        using var again = new CoreClient();
        // The name is sent percent-encoded, as the UTF-8 bytes of 新, and must be stored decoded.
        // It also differs from the first sign-in's name, so this shows that a returning user's
        // name is updated.
        var reply = await again.SignIn(after.Port, "union-a", nickName: "%E6%96%B0");

        Assert.Equal(IUserStore.FirstId, reply.GetLong("id"));
        // 7 starting cards less the 2 taken before the restart. A 7 here would mean that the
        // change was lost or the cards were granted afresh.
        Assert.Equal(5, reply.GetInt("card"));
        Assert.Equal("新", (await after.Server.Context.Users.GetByIdAsync(IUserStore.FirstId))!.NickName);
    }

    [Fact]
    public async Task UserLogin_names_the_open_room_the_user_still_sits_in()
    {
        // The directory is set up before any user exists. It relies on the first sign-in on an
        // empty store getting FirstId.
        await using var server = await TestGameServer.StartAsync(rooms: _ => new OneOpenRoom(IUserStore.FirstId, 1, 654321));
        using var client = new CoreClient();

        var reply = await client.SignIn(server.Port, "union-a");

        Assert.Equal((1, 654321), (reply.GetInt("game"), reply.GetInt("room")));
    }

    [Fact]
    public async Task A_second_sign_in_of_the_same_user_closes_the_first_connection_with_the_reason()
    {
        await using var server = await TestGameServer.StartAsync();
        using var phone = new CoreClient();
        using var tablet = new CoreClient();
        await phone.SignIn(server.Port, "union-a");

        await tablet.SignIn(server.Port, "union-a");

        // The client reports the close as "lost " followed by the server's reason, so this checks
        // the reason as well as the disconnection.
        Assert.Equal("lost " + CloseReasons.SignedInElsewhere, await phone.NextEvent("lost"));
        Assert.True((await tablet.Request(GameCommands.WebTest)).GetBool("success"));
        // The newer connection wins: the tablet is still answered and is the only session left.
        Assert.Equal(1, server.Server.Sessions.Count);
    }

    /// <summary>
    /// Two reasons are told apart: 缺少用户标识 when there is no usable text, which includes a blank or a
    /// value of another kind, and 用户标识无效 when there is text that is not acceptable. A leading "="
    /// is refused so that a client cannot claim an account made by the server.
    /// </summary>
    public static TheoryData<string, TypedObject, string> RefusedSignIns => new()
    {
        { "blank unionid", new TypedObject().PutUtfString("unionid", "  "), "缺少用户标识" },
        { "unionid with a control character", new TypedObject().PutUtfString("unionid", "a\nb"), "用户标识无效" },
        { "overlong unionid", new TypedObject().PutUtfString("unionid", new string('u', 129)), "用户标识无效" },
        { "unionid of the wrong kind", new TypedObject().PutInt("unionid", 5), "缺少用户标识" },
        { "unionid of an account made by the server", new TypedObject().PutUtfString("unionid", "=0123abcd"), "用户标识无效" },
    };

    [Theory]
    [MemberData(nameof(RefusedSignIns))]
    public async Task A_sign_in_without_a_usable_unionid_is_refused_in_Chinese(string why, TypedObject body, string reason)
    {
        await using var server = await TestGameServer.StartAsync();
        using var client = new CoreClient();
        await client.Login(server.Port);

        var reply = await client.Request(GameCommands.UserLogin, body);

        Assert.False(reply.GetBool("success"), why);
        Assert.Equal(reason, reply.GetUtfString("reason"));
        // The store started empty, so a user created by mistake would have taken FirstId.
        Assert.Null((await server.Server.Context.Users.GetByIdAsync(IUserStore.FirstId)));
    }

    /// <summary>
    /// Three ways of asking for another account: a different unionid, a nickname without any
    /// identity, and a user number with a password. All get the same reason, whatever is in the
    /// body.
    /// </summary>
    public static TheoryData<string, TypedObject> OtherAccounts => new()
    {
        { "another identity", new TypedObject().PutUtfString("unionid", "union-b") },
        { "a new account", new TypedObject().PutUtfString("nickname", "b") },
        { "another user number", new TypedObject().PutLong("id", IUserStore.FirstId + 7).PutUtfString("password", "secret") },
    };

    [Theory]
    [MemberData(nameof(OtherAccounts))]
    public async Task A_signed_in_connection_cannot_switch_to_another_account_nor_make_one(string why, TypedObject body)
    {
        await using var server = await TestGameServer.StartAsync();
        using var client = new CoreClient();
        await client.SignIn(server.Port, "union-a");

        var reply = await client.Request(GameCommands.UserLogin, body);

        Assert.False(reply.GetBool("success"), why);
        Assert.Equal("此连接已登录其它账号", reply.GetUtfString("reason"));
        // union-a already holds FirstId, so an account made by the refused request would appear at
        // the next number.
        Assert.Null((await server.Server.Context.Users.GetByIdAsync(IUserStore.FirstId + 1)));
    }

    /// <summary>
    /// An unknown command gets the same answer before and after sign-in, and Shop is refused only
    /// for want of a sign-in. GHZBoom is known but its handler throws; the client sees the general
    /// 服务器错误 and not the exception's text.
    /// </summary>
    [Theory]
    [InlineData("NoSuchCommand", false, "未知的命令")]
    [InlineData("NoSuchCommand", true, "未知的命令")]
    [InlineData("Shop", false, "请先登录")]
    [InlineData("GHZBoom", true, "服务器错误")]
    public async Task A_command_that_cannot_be_served_gets_success_false_and_a_Chinese_reason(string command, bool signedIn, string reason)
    {
        // All zeros, because only the directory's GHZBoom command matters here; every user is
        // reported as sitting in no room.
        await using var server = await TestGameServer.StartAsync(rooms: _ => new OneOpenRoom(0, 0, 0));
        using var client = new CoreClient();
        if (signedIn) await client.SignIn(server.Port, "union-a");
        else await client.Login(server.Port);

        var reply = await client.Request(command, father: 42);

        Assert.Equal((command, 42, false, reason),
            (reply.GetUtfString("function"), reply.GetInt("father"), reply.GetBool("success"), reply.GetUtfString("reason")));
        // A failed command must not cost the player the connection, so the same client asks again
        // and is answered.
        Assert.True((await client.Request(GameCommands.WebTest, father: -1)).GetBool("success"));
    }

    [Fact]
    public async Task WebTest_is_answered_before_and_after_sign_in_with_the_callers_father()
    {
        await using var server = await TestGameServer.StartAsync();
        using var client = new CoreClient();
        await client.Login(server.Port);

        var before = await client.Request(GameCommands.WebTest, father: -1);
        // Signs in on the connection that is already open, so both WebTest calls go through the
        // same session, first without a user and then with one.
        await client.UserLogin("union-a");
        var after = await client.Request(GameCommands.WebTest, father: 9);

        Assert.Equal((true, -1), (before.GetBool("success"), before.GetInt("father")));
        Assert.Equal((true, 9), (after.GetBool("success"), after.GetInt("father")));
    }

    /// <summary>A room directory in which one user sits in one open room, and whose "GHZBoom" always fails.</summary>
    private sealed class OneOpenRoom(long userId, int game, int room) : IRoomDirectory
    {
        /// <summary>
        /// Any other user gets (0, 0), the pair that stands for no open room.
        /// </summary>
        public ValueTask<(int Game, int Room)> OpenRoomOfAsync(long user, CancellationToken cancellation) =>
            ValueTask.FromResult(user == userId ? (game, room) : (0, 0));

        public void OnUserSignedIn(ISession session, UserRecord user)
        {
        }

        public void OnDisconnected(ISession session, UserRecord user)
        {
        }

        /// <summary>
        /// Registered without beforeSignIn, so the test signs in first to reach the handler. The
        /// lambda throws at once instead of returning a failed task, and the router has to cope
        /// with that too.
        /// </summary>
        public void RegisterCommands(CommandRouter router) =>
            router.Register("GHZBoom", _ => throw new InvalidOperationException("table fault"));
    }
}
