using Zaz.Client.Net;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Support;
using Zaz.Engine;

namespace Zaz.EndToEnd.SignIn;

/// <summary>
/// The app's own case: its server takes new ports at every start, its player signs in with Return (a new test
/// identity each time), and still each start of the app on one data folder is the same account.
/// </summary>
public sealed class ServerNameEndToEndTests : IAsyncLifetime
{
    private Loopback _server = null!;
    private HeadlessStage? _stage;
    // The data folder's settings, which outlive a start of the app (the test identity's counter is there).
    private readonly Settings _settings = new();

    public async Task InitializeAsync() => _server = (await Loopback.StartAsync("server-name")).WithTestIdentity(6);

    public async Task DisposeAsync()
    {
        StopClient();
        await _server.DisposeAsync();
    }

    private void StartClient()
    {
        _stage = new HeadlessStage { Settings = _settings };
        _server.Follow(_stage);
        var windows = new[] { "login", "lobby", "confirm", "notify", "ing", "rule", "info", "Gho" };
        ClientScene.Build(_stage, new ClientConfig { IP = ["127.0.0.1"], debug = true, windowNames = windows },
            new ClientPlatform { Links = _server.Links, PersistentDataPath = _server.ClientFolder, TestDigits = _server.TestDigits,
            KeepAliveTimeout = Loopback.KeepAliveSeconds });
        _stage.Step();
    }

    private void StopClient()
    {
        _stage?.Quit();
        _stage = null;
    }

    private long SignInAfterStart()
    {
        StartClient();
        _server.SignIn();
        return _stage!.ClientSettings().User.id;
    }

    [Fact]
    public async Task Each_start_of_the_app_on_one_data_folder_is_the_same_account_with_its_cards_though_the_server_moved_ports()
    {
        var first = SignInAfterStart();
        var port = _server.Server.GamePort;
        var cards = _server.Server.Context.Users.AddCards(first, 7).Balance;
        StopClient();

        await _server.RestartOnNewPortsAsync();
        Assert.NotEqual(port, _server.Server.GamePort);
        var second = SignInAfterStart();
        StopClient();

        await _server.RestartOnNewPortsAsync();
        var third = SignInAfterStart();

        Assert.Equal([first, first], new[] { second, third });
        Assert.Equal(cards, _stage!.ClientSettings().User.card);
        Assert.Null(_stage!.ClientPlatform().Credentials.Get(_stage!.Connection()!.Account.AddressKey));
    }
}
