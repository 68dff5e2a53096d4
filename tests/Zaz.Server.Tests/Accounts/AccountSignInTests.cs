/*
 * Drives real client connections against test servers and checks how the login reply treats new
 * accounts, stored credentials, passwords, test identities and nicknames. The three body builders
 * make the kinds of login request, and SignIn opens the connection and sends one. Most tests pass
 * testIdentities: false, so an account comes only from a plain new-account request. Tests that
 * restart a server stop it, clear the SQLite pools and start another on the same folder, in that
 * order. The limit tests lower one server option so that a few requests are enough to reach it.
 */
using System.Text;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Accounts;
using Zaz.Server.Storage;
using Zaz.Server.Tests.Core;

namespace Zaz.Server.Tests.Accounts;

/// <summary>Sign-in on a server as it runs by default: by credential, by password, or as a new account.</summary>
public sealed class AccountSignInTests
{
    /// <summary>
    /// The default nickname is percent-encoded UTF-8: %E5%B0%8F is 小 and %E6%98%8E is 明, and the
    /// server is expected to answer with the decoded name. The body carries no credential, password
    /// or identity, which is what makes it a request for a new account.
    /// </summary>
    private static TypedObject NewAccount(string nickName = "%E5%B0%8F%E6%98%8E") =>
        new TypedObject().PutUtfString("nickname", nickName).PutInt("sex", 2).PutFloat("version", 1.0f);

    /// <summary>
    /// The nickname sent along must have no effect: a returning player keeps the stored one, which
    /// the restart test checks by expecting 小明 and not "ignored".
    /// </summary>
    private static TypedObject WithCredential(string credential) =>
        new TypedObject().PutUtfString("credential", credential).PutUtfString("nickname", "ignored");

    private static TypedObject WithPassword(long id, string password) =>
        new TypedObject().PutLong("id", id).PutUtfString("password", password);

    /// <summary>
    /// The connection's own login has to be answered before a user login is requested on it. Call
    /// this once per client; a test that sends several user logins on one connection calls Login
    /// itself and then Request.
    /// </summary>
    private static async Task<TypedObject> SignIn(CoreClient client, TestGameServer server, TypedObject body)
    {
        Assert.StartsWith("login ", await client.Login(server.Port));
        return await client.Request(GameCommands.UserLogin, body);
    }

    [Fact]
    public async Task A_first_sign_in_makes_an_account_and_its_credential_signs_that_machine_in_again_after_a_restart()
    {
        // The folder is named here and not left to the server, because the second server must open
        // the same database to recognise the credential.
        var folder = TestGameServer.NewFolder();
        var before = await TestGameServer.StartAsync(folder: folder, testIdentities: false);
        string credential;
        long id;
        using (var first = new CoreClient())
        {
            var reply = await SignIn(first, before, NewAccount());
            Assert.True(reply.GetBool("success"), reply.GetUtfString("reason"));
            credential = reply.GetUtfString("credential");
            id = reply.GetLong("id");
            Assert.Equal((IUserStore.FirstId, "小明"), (id, reply.GetUtfString("nickname")));
            // A credential has two parts joined by a dot, and the part after it is the secret. The
            // test requires at least 40 characters there, so a shortened secret fails here.
            Assert.True(credential.Split('.')[1].Length >= 40, credential);
        }
        await before.StopAsync();
        // Stopping the server can leave pooled SQLite connections holding the files; clearing them
        // releases the database before it is read byte by byte and opened again.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Only a digest is kept: the secret itself appears nowhere in the database.
        var secret = Encoding.ASCII.GetBytes(credential.Split('.')[1]);
        // The pattern also matches files SQLite may keep beside the database, such as a
        // write-ahead log, where a secret could remain even if the main file lacks it.
        foreach (var file in Directory.GetFiles(folder, "zaz.db*"))
            Assert.False(File.ReadAllBytes(file).AsSpan().IndexOf(secret) >= 0, file);
        await using var after = await TestGameServer.StartAsync(folder: folder, testIdentities: false);
        using var again = new CoreClient();

        var back = await SignIn(again, after, WithCredential(credential));

        Assert.True(back.GetBool("success"), back.GetUtfString("reason"));
        // The last value expects no credential in the reply: signing in by credential keeps the
        // one the machine already has and issues no other.
        Assert.Equal((id, "小明", false), (back.GetLong("id"), back.GetUtfString("nickname"), back.ContainsKey("credential")));
    }

    /// <summary>
    /// Each case turns the real credential into a bad one by changing one aspect. For a real "N.S"
    /// they give "hello", "N.", "N." with a run of As, "100001.S", "999999.S", and "N.S" followed
    /// by 200 more As. The first string only labels the case in a failure message.
    /// </summary>
    public static TheoryData<string, Func<string, string>> ForgedCredentials => new()
    {
        { "not a credential", _ => "hello" },
        { "no secret", real => real.Split('.')[0] + "." },
        { "wrong secret", real => real.Split('.')[0] + ".AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" },
        { "the secret under another user number", real => "100001." + real.Split('.')[1] },
        { "an unknown user", real => "999999." + real.Split('.')[1] },
        { "far too long", real => real + new string('A', 200) },
    };

    /// <summary>
    /// The forgery is built from a credential issued during the test, so each case stays close to a
    /// valid one. All the cases must get the same reason, which means the reply does not tell which
    /// part was wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForgedCredentials))]
    public async Task A_forged_credential_signs_nobody_in(string why, Func<string, string> forge)
    {
        await using var server = await TestGameServer.StartAsync(testIdentities: false);
        using var owner = new CoreClient();
        using var other = new CoreClient();
        var real = (await SignIn(owner, server, NewAccount())).GetUtfString("credential");
        Assert.True((await SignIn(other, server, NewAccount("B"))).GetBool("success"));
        using var forger = new CoreClient();

        var reply = await SignIn(forger, server, WithCredential(forge(real)));

        Assert.False(reply.GetBool("success"), why);
        Assert.Equal(AccountReasons.BadCredential, reply.GetUtfString("reason"));
        // The two sessions belong to owner and other, whose clients stay open until the method
        // ends. A third would mean that the refused login had still left a session behind.
        Assert.Equal(2, server.Server.Sessions.Count);
    }

    /// <summary>
    /// The same body goes to two servers that differ only in whether they take test identities, so
    /// the different answers can come from nothing else.
    /// </summary>
    [Fact]
    public async Task A_sign_in_identity_alone_is_refused_unless_the_server_takes_test_identities()
    {
        await using var strict = await TestGameServer.StartAsync(testIdentities: false);
        await using var development = await TestGameServer.StartAsync();
        using var a = new CoreClient();
        using var b = new CoreClient();
        var identity = new TypedObject().PutUtfString("unionid", "u小明").PutUtfString("nickname", "x");

        var refused = await SignIn(a, strict, identity);
        var taken = await SignIn(b, development, identity);

        Assert.Equal((false, AccountReasons.TestIdentityOff), (refused.GetBool("success"), refused.GetUtfString("reason")));
        // The first account on a fresh server gets FirstId, so finding no user there shows that
        // the refused login created nothing.
        Assert.Null((await strict.Server.Context.Users.GetByIdAsync(IUserStore.FirstId)));
        Assert.True(taken.GetBool("success"));
    }

    [Fact]
    public async Task A_test_identity_that_makes_an_account_brings_one_credential_and_the_server_keeps_its_name_over_restarts()
    {
        var folder = TestGameServer.NewFolder();
        var before = await TestGameServer.StartAsync(folder: folder);
        await using var elsewhere = await TestGameServer.StartAsync();
        var identity = new TypedObject().PutUtfString("unionid", "ug3100001").PutUtfString("nickname", "g3100001");
        // Each call uses its own connection and drops it on return. The server name is requested
        // before the user login, so it is available to a client that has not signed in yet.
        async Task<(string Name, TypedObject SignedIn)> Start(TestGameServer server, TypedObject body)
        {
            using var client = new CoreClient();
            await client.Login(server.Port);
            var name = (await client.Request(GameCommands.AppInfo, father: -1)).GetUtfString("serverid");
            return (name, await client.Request(GameCommands.UserLogin, body));
        }

        // The first call creates the account and the second finds it by the same identity. Both
        // must run before the restart, since the later credential login uses what the first one
        // returned.
        var (name, made) = await Start(before, identity);
        var (_, again) = await Start(before, identity);
        await before.StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        await using var after = await TestGameServer.StartAsync(folder: folder);
        var (nameAfter, byCredential) = await Start(after, WithCredential(made.GetUtfString("credential")));
        var (otherName, _) = await Start(elsewhere, identity);

        Assert.True(made.GetUtfString("credential").Length > 0);
        // Only the login that makes the account brings a credential; the repeat returns the same
        // id without one, so a client must keep the first.
        Assert.Equal((made.GetLong("id"), false), (again.GetLong("id"), again.ContainsKey("credential")));
        Assert.Equal(made.GetLong("id"), byCredential.GetLong("id"));
        Assert.Equal(32, name.Length);
        Assert.Equal(name, nameAfter);
        Assert.NotEqual(name, otherName);
    }

    [Fact]
    public async Task A_WeChat_identity_is_refused_by_a_server_not_set_to_check_it()
    {
        // Test identities are switched on here, yet the reason expected is WeChatOff and not a
        // successful test login: a body with an access token and open id is not accepted as a test
        // identity.
        await using var server = await TestGameServer.StartAsync(testIdentities: true);
        using var client = new CoreClient();

        var reply = await SignIn(client, server, new TypedObject().PutUtfString("unionid", "o6_bmasdasdsad6_2sgVt7hMZOPfL")
            .PutUtfString("access_token", "token").PutUtfString("openid", "open"));

        Assert.Equal((false, AccountReasons.WeChatOff), (reply.GetBool("success"), reply.GetUtfString("reason")));
    }

    [Fact]
    public async Task With_a_password_set_the_player_signs_in_on_another_machine_which_gets_a_credential_of_its_own()
    {
        await using var server = await TestGameServer.StartAsync(testIdentities: false);
        using var home = new CoreClient();
        var first = await SignIn(home, server, NewAccount());
        var id = first.GetLong("id");
        // Setting a password needs a signed-in connection, so both requests go through home. Five
        // characters are refused as too short; the second password has eleven, with Chinese
        // characters and spaces that must survive unchanged.
        var tooShort = await home.Request(GameCommands.SetPassword, new TypedObject().PutUtfString("password", "12345"));
        var set = await home.Request(GameCommands.SetPassword, new TypedObject().PutUtfString("password", "长城 secret 7"));
        Assert.Equal((false, AccountReasons.PasswordTooShort), (tooShort.GetBool("success"), tooShort.GetUtfString("reason")));
        Assert.True(set.GetBool("success"), set.GetUtfString("reason"));
        using var stranger = new CoreClient();
        using var laptop = new CoreClient();

        // The wrong guess differs from the real password only in its last character, so a
        // comparison that cut or normalised the text too far would let it in.
        var wrong = await SignIn(stranger, server, WithPassword(id, "长城 secret 8"));
        var moved = await SignIn(laptop, server, WithPassword(id, "长城 secret 7"));

        Assert.Equal((false, AccountReasons.WrongPassword), (wrong.GetBool("success"), wrong.GetUtfString("reason")));
        Assert.True(moved.GetBool("success"), moved.GetUtfString("reason"));
        Assert.Equal(id, moved.GetLong("id"));
        var laptopCredential = moved.GetUtfString("credential");
        Assert.NotEqual(first.GetUtfString("credential"), laptopCredential);
        // Both machines keep their own way in.
        foreach (var credential in new[] { first.GetUtfString("credential"), laptopCredential })
        {
            // The first credential is tried after the laptop's was issued, so a change that
            // replaced the old one at each password login would fail here.
            using var machine = new CoreClient();
            Assert.Equal(id, (await SignIn(machine, server, WithCredential(credential))).GetLong("id"));
        }
    }

    [Fact]
    public async Task Password_tries_on_one_account_are_limited_even_when_the_last_one_is_right()
    {
        // With a limit of 3, the three wrong guesses use up the tries and the fourth, though
        // correct, gets TooManyTries. The limit must therefore be applied before a right password
        // is honoured.
        await using var server = await TestGameServer.StartAsync(new ServerOptions { PasswordTriesPerMinute = 3 }, testIdentities: false);
        using var home = new CoreClient();
        var id = (await SignIn(home, server, NewAccount())).GetLong("id");
        await home.Request(GameCommands.SetPassword, new TypedObject().PutUtfString("password", "right-one"));
        using var guesser = new CoreClient();
        Assert.StartsWith("login ", await guesser.Login(server.Port));

        var answers = new List<string>();
        foreach (var guess in new[] { "guess-1", "guess-2", "guess-3", "right-one" })
            answers.Add((await guesser.Request(GameCommands.UserLogin, WithPassword(id, guess))).GetUtfString("reason"));

        Assert.Equal([AccountReasons.WrongPassword, AccountReasons.WrongPassword, AccountReasons.WrongPassword, AccountReasons.TooManyTries], answers);
    }

    [Fact]
    public async Task Password_tries_from_one_address_are_limited_across_accounts()
    {
        // Only the limit per address is lowered. The guesses go once to other, once to id + 1000
        // and twice to id, so the fourth is refused although id itself has had just one try before
        // it. The number id + 1000 belongs to neither account made here, yet it is answered
        // WrongPassword and still counts.
        await using var server = await TestGameServer.StartAsync(new ServerOptions { PasswordTriesPerAddressPerMinute = 3 }, testIdentities: false);
        using var home = new CoreClient();
        using var neighbour = new CoreClient();
        var id = (await SignIn(home, server, NewAccount())).GetLong("id");
        await home.Request(GameCommands.SetPassword, new TypedObject().PutUtfString("password", "right-one"));
        var other = (await SignIn(neighbour, server, NewAccount())).GetLong("id");
        using var guesser = new CoreClient();
        Assert.StartsWith("login ", await guesser.Login(server.Port));

        var answers = new List<string>();
        // Every account is well within its own tries; the fourth is the address's one too many.
        foreach (var (account, guess) in new[] { (other, "guess-1"), (id + 1000, "guess-2"), (id, "guess-3"), (id, "right-one") })
            answers.Add((await guesser.Request(GameCommands.UserLogin, WithPassword(account, guess))).GetUtfString("reason"));

        Assert.Equal([AccountReasons.WrongPassword, AccountReasons.WrongPassword, AccountReasons.WrongPassword, AccountReasons.TooManyTries], answers);
    }

    /// <summary>
    /// SetPassword is never called for this account. The reason matches that of a wrong guess, so
    /// the reply does not reveal whether a password exists.
    /// </summary>
    [Fact]
    public async Task A_password_sign_in_to_an_account_without_a_password_is_refused_like_a_wrong_one()
    {
        await using var server = await TestGameServer.StartAsync(testIdentities: false);
        using var home = new CoreClient();
        var id = (await SignIn(home, server, NewAccount())).GetLong("id");
        using var other = new CoreClient();

        var reply = await SignIn(other, server, WithPassword(id, ""));

        Assert.Equal((false, AccountReasons.WrongPassword), (reply.GetBool("success"), reply.GetUtfString("reason")));
    }

    [Fact]
    public async Task One_address_opens_a_bounded_number_of_new_accounts()
    {
        await using var server = await TestGameServer.StartAsync(new ServerOptions { NewAccountsPerAddressPerHour = 2 }, testIdentities: false);
        var answers = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            // A new connection for each round shows that the count is kept by address and survives
            // a disconnect: with a limit of 2, the third account is refused.
            using var client = new CoreClient();
            answers.Add((await SignIn(client, server, NewAccount())).GetBool("success"));
        }

        Assert.Equal([true, true, false], answers);
    }

    [Fact]
    public async Task The_nickname_is_the_players_to_change_and_a_blank_one_is_refused()
    {
        await using var server = await TestGameServer.StartAsync(testIdentities: false);
        using var client = new CoreClient();
        var id = (await SignIn(client, server, NewAccount())).GetLong("id");

        var blank = await client.Request(GameCommands.SetNickname, new TypedObject().PutUtfString("nickname", " \t "));
        // The name has a space at each end and a control character (U+0007) in the middle. The
        // expected result, 阿强, has lost all three, so names are cleaned as well as trimmed.
        var changed = await client.Request(GameCommands.SetNickname, new TypedObject().PutUtfString("nickname", " 阿\u0007强 "));

        Assert.Equal((false, AccountReasons.EmptyNickname), (blank.GetBool("success"), blank.GetUtfString("reason")));
        Assert.Equal((true, "阿强"), (changed.GetBool("success"), changed.GetUtfString("nickname")));
        // The stored user is read as well as the reply, since a reply alone could show the cleaned
        // name while the database kept another.
        Assert.Equal("阿强", (await server.Server.Context.Users.GetByIdAsync(id))!.NickName);
    }
}
