/*
 * Follows an account through sign-in over a fake link: what the client sends, what it stores from
 * the reply, and what it forgets or keeps afterwards. Each test puts its own credential store into
 * the scene, calls LogIn to get the link, pushes server replies and steps the stage so they are
 * handled, then reads the sent commands with SentAs. Credentials are stored per server, with the
 * key changing from the address to the server's own id once that is known. The last test covers
 * the connection being taken over by another machine.
 */
using Zaz.Client.Net;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Tests.SignIn;

/// <summary>The machine's account: kept after the first sign-in, used after it, and not given back by itself once taken.</summary>
public sealed class AccountSignInTests
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the store starts empty every
    /// time. Tests hand it to the platform through setUp and can then fill or read it directly.
    /// </summary>
    private readonly MemoryCredentials _store = new();

    /// <summary>
    /// A successful login reply. The credential field is left out altogether when null, as in a
    /// reply that brings no new one.
    /// </summary>
    private static TypedObject SignedIn(string? credential = null, string nickname = "阿强")
    {
        var reply = new TypedObject().PutBool("success", true).PutLong("id", 100004).PutInt("card", 9)
            .PutUtfString("ip", "127.0.0.1").PutInt("game", 0).PutInt("room", 0).PutUtfString("nickname", nickname);
        if (credential is not null) reply.PutUtfString("credential", credential);
        return reply;
    }

    [Fact]
    public void The_credential_of_the_first_sign_in_is_kept_per_server_and_signs_in_from_then_on_instead_of_the_identity()
    {
        using var scene = new ShellScene(setUp: client => client.Credentials = _store);
        var link = scene.LogIn();

        scene.Stage.Connection()!.SendUserLogin();
        link.Push(GameCommands.UserLogin, SignedIn(credential: "100004.secret"));
        // The pushed reply has to be handled before the second login is sent, or there would be no
        // stored credential to use.
        scene.Stage.Step(3);
        scene.Stage.Connection()!.SendUserLogin();

        var sent = link.SentAs(GameCommands.UserLogin);
        Assert.True(sent[0].GetBool("create"));
        Assert.Equal("100004.secret", Assert.Single(_store.Values).Value);
        Assert.StartsWith(AccountCredentials.KeyPrefix, _store.Values.Keys.Single());
        // The full list of keys is compared, so the second login carries neither create nor any
        // identity field.
        Assert.Equal(["father", "app", "game", "credential", "version"], sent[1].Keys);
        Assert.Equal("100004.secret", sent[1].GetUtfString("credential"));
        Assert.Equal("阿强", scene.Stage.ClientSettings().User.name);
    }

    [Fact]
    public void A_credential_filed_under_the_address_still_signs_in_once_the_server_names_itself_and_is_filed_under_that_name()
    {
        using var scene = new ShellScene(setUp: client => client.Credentials = _store);
        var link = scene.LogIn();
        // Filed under the address because the server has not yet given its id.
        _store.Set(scene.Stage.Connection()!.Account.AddressKey, "100004.filed-by-address");

        // This reply both moves the credential to the key built from serverid and sets off the
        // login: the test never calls SendUserLogin itself.
        link.Push(GameCommands.AppInfo, new TypedObject().PutBool("success", true).PutUtfString("serverid", "5e7f"));
        scene.Stage.Step(3);
        link.Push(GameCommands.UserLogin, SignedIn());
        scene.Stage.Step(3);

        Assert.Equal("100004.filed-by-address", Assert.Single(link.SentAs(GameCommands.UserLogin)).GetUtfString("credential"));
        // A single entry remains, so the one under the address was removed and not just copied.
        Assert.Equal(KeyValuePair.Create(AccountCredentials.KeyPrefix + "#5e7f", "100004.filed-by-address"), Assert.Single(_store.Values));
    }

    [Fact]
    public void A_password_typed_on_the_login_screen_goes_once_and_the_credential_it_brings_is_kept()
    {
        using var scene = new ShellScene(setUp: client => client.Credentials = _store);
        var link = scene.LogIn();
        // Waits in the session as id and password, and is cleared by the first login that sends
        // it; the second login uses the credential from the reply.
        scene.Stage.Session().PendingPassword = (100004, "长城 secret");

        scene.Stage.Connection()!.SendUserLogin();
        link.Push(GameCommands.UserLogin, SignedIn(credential: "100004.laptop"));
        scene.Stage.Step(3);
        scene.Stage.Connection()!.SendUserLogin();

        var sent = link.SentAs(GameCommands.UserLogin);
        Assert.Equal((100004L, "长城 secret"), (sent[0].GetLong("id"), sent[0].GetUtfString("password")));
        Assert.Null(scene.Stage.Session().PendingPassword);
        Assert.Equal("100004.laptop", sent[1].GetUtfString("credential"));
        Assert.False(sent[1].ContainsKey("password"));
    }

    [Theory]
    [InlineData("o6_wechat", true)]
    [InlineData("ug311", false)]
    public void A_WeChat_identity_goes_with_its_token_and_open_id_and_a_test_identity_without(string unionid, bool proven)
    {
        using var scene = new ShellScene(setUp: client => client.Credentials = _store);
        var link = scene.LogIn();
        scene.Stage.Settings.SetString(WeChatSignIn.UnionidKey, "o6_wechat");
        scene.Stage.Settings.SetString(WeChatSignIn.OpenidKey, "open-1");
        _store.Set(WeChatSignIn.AccessTokenKey, "token-1");
        // The stored WeChat values are the same in both cases. The token and open id go along when
        // the user's unionid equals the stored one (o6_wechat); with ug311 both read back as
        // empty.
        scene.Stage.ClientSettings().User.unionid = unionid;

        scene.Stage.Connection()!.SendUserLogin();

        var sent = Assert.Single(link.SentAs(GameCommands.UserLogin));
        Assert.Equal(proven ? ("token-1", "open-1") : ("", ""), (sent.GetUtfString("access_token"), sent.GetUtfString("openid")));
    }

    [Fact]
    public void A_credential_the_server_does_not_know_is_forgotten_and_a_wipe_keeps_the_account_but_not_the_WeChat_tokens()
    {
        using var scene = new ShellScene(setUp: client => client.Credentials = _store);
        var link = scene.LogIn();
        scene.Stage.Connection()!.Account.Keep("100004.stale");
        // Stands for an account on another server, which a refusal from this one must leave alone.
        var other = "account@elsewhere:9933";
        _store.Set(other, "200000.kept");
        _store.Set(WeChatSignIn.RefreshTokenKey, "R");

        link.Push(GameCommands.UserLogin, new TypedObject().PutBool("success", false).PutUtfString("reason", CloseReasons.BadCredential));
        scene.Stage.Step(3);
        // Three more seconds of stage time cover a wipe that comes some time after the refusal.
        scene.Stage.Advance(3);

        Assert.Null(scene.Stage.Connection()!.Account.Current);
        // The wipe therefore goes by key: the other server's account stays while the WeChat
        // refresh token goes.
        Assert.Equal("200000.kept", _store.Get(other));
        Assert.Null(_store.Get(WeChatSignIn.RefreshTokenKey));
    }

    [Fact]
    public void Replaced_by_another_machine_the_client_says_why_and_waits_on_the_login_screen_until_the_player_signs_in()
    {
        using var scene = new ShellScene(setUp: client => client.Credentials = _store);
        var link = scene.LogIn();

        link.Drop(CloseReasons.SignedInElsewhere);
        scene.Stage.Step();
        Assert.Equal(CloseReasons.SignedInElsewhere, scene.Stage.HintText());
        // Thirty seconds without input must not open a second connection, so Created still holds
        // the first one alone.
        scene.Stage.Advance(30);

        Assert.Single(scene.Links.Created);
        Assert.True(scene.Stage.Windows().IsAlive(LoginScreen.WindowName));

        // Signing in again lifts the wait. The first link, this one and the reconnect after the
        // ordinary drop make the three counted at the end.
        scene.Stage.Connection()!.Connect();
        scene.Stage.Step();
        scene.Links.Last.Drop("network gone");
        scene.Stage.Step();
        // Asked for again, it comes back after an ordinary loss as before.
        Assert.Equal(3, scene.Links.Created.Count);
    }
}
