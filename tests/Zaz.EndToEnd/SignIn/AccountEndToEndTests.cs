using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Server;
using Zaz.EndToEnd.Support;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.EndToEnd.SignIn;

/// <summary>
/// The real client against a server as it runs by default (no test identities): its account, moved to a second
/// machine with the password set on the player card, and what the first machine does once replaced.
/// </summary>
public sealed class AccountEndToEndTests : IAsyncLifetime
{
    private Loopback _server = null!;
    private HeadlessStage _stage = null!;

    public async Task InitializeAsync()
    {
        _server = (await Loopback.StartAsync("accounts", o => o with { TestIdentities = false })).WithTestIdentity(4);
        _stage = new HeadlessStage();
        _server.Follow(_stage);
        var windows = new[] { "login", "lobby", "confirm", "notify", "ing", "rule", "info", "Gho" };
        ClientScene.Build(_stage, new ClientConfig { IP = ["127.0.0.1"], debug = true, windowNames = windows },
            new ClientPlatform { Links = _server.Links, PersistentDataPath = _server.ClientFolder, TestDigits = _server.TestDigits,
            KeepAliveTimeout = Loopback.KeepAliveSeconds });
        _stage.Step();
    }

    public async Task DisposeAsync()
    {
        _stage.Quit();
        await _server.DisposeAsync();
    }

    private void PressReturn()
    {
        _stage.Input.SetKey(Key.Return, true);
        _server.Step();
        _stage.Input.SetKey(Key.Return, false);
        _server.Step();
    }

    private int Connections => _stage.RecordingLog.Lines.Count(l => l.Message == "connected");

    [Fact]
    public async Task An_account_made_here_moves_to_a_second_machine_by_password_and_the_first_once_replaced_waits_for_its_player()
    {
        _server.SignIn();
        var id = _stage.ClientSettings().User.id;
        Assert.NotNull(_stage.Connection()!.Account.Current);

        // The password, set on the player card.
        _stage.Windows().Find("lobby")!.GetComponent<LobbyScreen>()!.MyInfo();
        var card = _stage.Windows().Find(PlayerCardWindow.WindowName)!.GetComponent<PlayerCardWindow>()!;
        card.PasswordField!.Text = "secret-7";
        card.SavePassword();
        _server.StepUntil(() => _stage.Windows().HintWindow?.GetComponent<FloatingHint>()?.content?.Content == PlayerCardWindow.PasswordSaved,
            "the password's answer");

        using var laptop = new TableClient("laptop");
        var moved = await laptop.TrySignIn(_server.Server.GamePort, new TypedObject().PutLong("id", id).PutUtfString("password", "secret-7"));
        Assert.True(moved.GetBool("success"), moved.GetUtfString("reason"));
        Assert.Equal(id, moved.GetLong("id"));
        Assert.NotEqual(_stage.Connection()!.Account.Current, moved.GetUtfString("credential"));

        _server.StepUntil(() => _stage.Windows().IsAlive(LoginScreen.WindowName), "the login screen after the replacement");
        var connections = Connections;
        // A minute of the client's time: it never comes back by itself, so the laptop keeps the account.
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            _server.Step();
            // The laptop keeps its connection alive as the client's probe does, on the server's clock.
            if (frame % 400 == 0) laptop.Send(GameCommands.WebTest, new TypedObject(), routed: false);
            laptop.Connection.ProcessEvents();
        }
        Assert.Equal(connections, Connections);
        Assert.True(laptop.Connection.IsConnected);
        Assert.Equal(1, _server.Server.Sessions.Count);

        // The player asks: this machine signs in with its own credential and takes the account back.
        PressReturn();
        _server.StepUntil(() => _stage.Windows().IsAlive("lobby"), "the lobby again");
        Assert.Equal(id, _stage.ClientSettings().User.id);
        await laptop.WaitUntil(() => !laptop.Connection.IsConnected, "the laptop replaced");
    }
}
