using Xunit.Abstractions;
using Zaz.Client.Lobby;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.EndToEnd.Support;
using Zaz.Engine;
using Zaz.Protocol.Discovery;

namespace Zaz.EndToEnd.Play;

/// <summary>
/// Friends at one table on a standalone server whose clock the test holds: three whole clients in this one
/// process, the owner A, B who types the room's number and C who starts the app with the invitation's link.
/// Seats wait for friends however long they take, the room card goes at the first deal and only then. Under a display,
/// pictures of the creation window, the table with an empty seat, the leave question and the login screen's
/// list of servers nearby go to the smoke folder.
/// </summary>
public sealed class FriendsRoomTests(ITestOutputHelper output) : IAsyncLifetime
{
    const int RoomFrames = 100_000;
    const string Table = "Canvas/main/Gho/";

    readonly RecordingLoggerFactory serverLog = new();
    Loopback server = null!;
    PlayScene scene = null!;

    HeadlessStage Stage => scene.Stage;

    // A standalone server's seats wait for friends: no fill delay.
    public async Task InitializeAsync() =>
        server = (await Loopback.StartAsync("friends", o => o with { BotDelay = null }, serverLog)).WithTestIdentity(7);

    PlayScene Scene(Func<IReadOnlyList<FoundServer>>? nearby = null) => scene = new PlayScene(server, nearby);

    public async Task DisposeAsync()
    {
        scene?.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>A fresh device signs in with its test identity and closes the rules.</summary>
    void SignIn() => SignIn(scene);

    static void SignIn(PlayScene client)
    {
        client.SignIn();
        if (client.Stage.Windows().IsAlive("rule")) client.Stage.Click("Canvas/window/rule/panel/ok");
        client.Step();
    }

    /// <summary>Opens a room of the fewest rounds whose empty seats wait for friends; returns its number.</summary>
    int CreateWaitingRoom(string? picture = null)
    {
        Stage.Click("Canvas/main/lobby/create");
        scene.Step();
        var options = scene.Stage.Windows().Find(CreateRoomWindow.WindowName)!.GetComponent<CreateRoomWindow>()!;
        Stage.Click(options.rounds.MinBy(t => int.Parse(t.Element.Name))!.Element.Path);
        Stage.Click("Canvas/window/roomoption/panel/fills/friends");
        scene.Step();
        if (picture != null) scene.Picture(picture);
        Stage.Click("Canvas/window/roomoption/panel/create");
        scene.StepUntil(() => scene.Stage.Windows().IsAlive(TableWindow.WindowName) && Stage.TableState().Seats != null, "table of the new room");
        scene.Step();
        return Stage.TableState().Room!.id;
    }

    // Read on the test's one thread, which steps the clients' windows; the local file answers at once.
    int Cards(long userId) => server.Server.Context.Users.GetByIdAsync(userId).AsTask().GetAwaiter().GetResult()!.Cards;

    bool Seated(int seat) => Stage.TableState().Room!.players[seat] is { id: > Player.MinUserId };

    /// <summary>A friend types the room's number on the lobby's keypad; returns once he sits at its table.</summary>
    static void JoinByNumber(PlayScene friend, int room)
    {
        friend.Stage.Click("Canvas/main/lobby/join");
        friend.Step();
        foreach (var digit in room.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            friend.Stage.Click($"Canvas/window/{JoinRoomWindow.WindowName}/panel/keys/key{digit}");
            friend.Step();
        }
        friend.StepUntil(() => friend.Stage.Windows().IsAlive(TableWindow.WindowName) && friend.Stage.TableState().Room?.id == room,
            "the friend at the table of room " + room);
    }

    /// <summary>One frame of each client, the owner's first: his frames move the server's time.</summary>
    static void StepAll(IEnumerable<PlayScene> clients)
    {
        foreach (var client in clients) client.Step();
    }

    static int CardNotices(PlayScene client) => client.Log.Lines.Count(l => l.Message == "收到：ChangeCard");

    [Fact]
    public void Friends_join_by_number_and_by_the_invitations_link_play_the_room_and_the_card_goes_at_the_first_deal()
    {
        Scene();
        SignIn();
        var owner = scene.Stage.ClientSettings().User.id;
        var start = Cards(owner);
        using var b = new PlayScene(server, friend: ("client-b", 8));
        SignIn(b);

        // A room left before its first deal costs nothing.
        var first = CreateWaitingRoom(picture: "friends-create.png");
        JoinByNumber(b, first);
        scene.StepUntil(() => Seated(1), "the friend at the table");
        scene.Picture("friends-empty-seat.png");
        Stage.Click(Table + "setting");
        scene.Step();
        Stage.Click("Canvas/window/setting/board/0/leave");
        scene.Step();
        Assert.True(scene.Stage.Windows().IsAlive(ConfirmWindow.WindowName), "leaving the room asks first");
        scene.Picture("friends-leave-question.png");
        Stage.Click("Canvas/window/confirm/panel/yes");
        scene.StepUntil(() => scene.Stage.Windows().IsAlive(LobbyScreen.WindowName), "the lobby after dissolving");
        b.StepUntil(() => b.Stage.Windows().IsAlive(LobbyScreen.WindowName), "the friend back in the lobby");
        Assert.Equal(start, Cards(owner));
        Assert.Equal(0, CardNotices(scene));

        // The room waits: half a minute on, both seats are still free and no card is spent.
        var number = CreateWaitingRoom();
        for (var frame = 0; frame < 30 / HeadlessStage.FrameSeconds; frame++) StepAll([scene, b]);
        Assert.False(Seated(1) || Seated(2));
        Assert.True(Stage.Find(Table + "desk/fill1").ActiveSelf && Stage.Find(Table + "desk/fill2").ActiveSelf);
        Assert.Equal(start, Cards(owner));

        JoinByNumber(b, number);
        scene.StepUntil(() => Seated(1), "the first friend at the table");
        Stage.Click(Table + "desk/invite");
        scene.StepUntil(() => scene.Clipboard.Text.Contains(RoomLink.Scheme + "://"), "the invitation copied", 200);
        Assert.Contains($"房间号 {number}", scene.Clipboard.Text);

        // The third friend starts the app with the pasted link alone: the test's server took any free HTTP port,
        // not the one after its game port, and the link says which.
        var pasted = scene.Clipboard.Text.Split('\n').Last(line => line.StartsWith(RoomLink.Scheme + "://", StringComparison.Ordinal));
        var app = Zaz.App.AppOptions.Parse([pasted]);
        Assert.Empty(app.Problems);
        Assert.Equal((number, server.Server.GamePort, server.Server.HttpPort), (app.JoinRoom, app.Port, app.HttpPort));
        using var c = new PlayScene(server, friend: ("client-c", 9), app: app);
        SignIn(c);
        c.StepUntil(() => c.Stage.Windows().IsAlive(TableWindow.WindowName) && c.Stage.TableState().Room?.id == number, "the link's room");
        var clients = new[] { scene, b, c };
        Assert.Equal([0, 1, 2], clients.Select(p => p.Stage.TableState().Room!.myseat));
        Assert.Equal(3, new[] { owner, b.Stage.ClientSettings().User.id, c.Stage.ClientSettings().User.id }.Distinct().Count());

        // All three play the room to its totals, frame by frame side by side.
        var players = clients.Select(p => new ScriptedPlayer(p)).ToArray();
        var playing = new[] { true, true, true };
        var chargedAtDeal = -1;
        for (var frame = 0; playing.Any(p => p); frame++)
        {
            Assert.True(frame < RoomFrames, $"no final totals after {RoomFrames} frames: {string.Join(" | ", players.Select(p => p.Describe()))}");
            for (var i = 0; i < players.Length; i++)
                if (playing[i]) playing[i] = players[i].Act();
            StepAll(clients);
            if (chargedAtDeal < 0 && Stage.TableState().Room is { mycards.Count: > 0 }) chargedAtDeal = CardNotices(scene);
        }

        var rounds = Stage.TableState().Room!.allround;
        Assert.All(players, p => Assert.Equal(Enumerable.Range(1, rounds), p.Results.Select(r => r.Round)));
        Assert.Equal(1, chargedAtDeal);
        Assert.Equal(1, CardNotices(scene));
        Assert.Equal(start - server.Server.Context.Options.RoomCards.CostOf(rounds), Cards(owner));
        Assert.Equal(start, Cards(b.Stage.ClientSettings().User.id));
        Assert.Equal(start, Cards(c.Stage.ClientSettings().User.id));
        output.WriteLine($"{scene.Frames} frames; winners {string.Join(" ", players[0].Results.Select(r => r.WinnerSeat))}");
        Assert.All(clients, p => Assert.Empty(p.Log.Errors));
        Assert.Empty(serverLog.AtLeast(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_owners_buttons_seat_computer_players_and_the_round_starts()
    {
        Scene();
        SignIn();
        CreateWaitingRoom();

        Stage.Click(Table + "desk/fill1/seat");
        scene.StepUntil(() => Seated(1), "a computer player in the next seat");
        Assert.False(Stage.Find(Table + "desk/fill1").ActiveSelf);
        Assert.Empty(Stage.TableState().Room!.mycards);
        Stage.Click(Table + "desk/fill2/seat");

        scene.StepUntil(() => Stage.TableState().Room!.mycards.Count > 0, "the deal");
        Assert.True(Seated(2));
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public async Task The_login_screen_lists_a_server_heard_over_loopback_and_signs_in_there()
    {
        // The listed server is another one than the client is set up for, so signing in shows which was used.
        using var finder = new LanServerFinder(port: 0);
        await using var announced = await Loopback.StartAsync("friends-lan", o => o with
        {
            Lan = true, LanName = "楼下", LanAddress = System.Net.IPAddress.Parse("127.255.255.255"), LanPort = finder.Port,
        });
        Scene(() => finder.Servers);
        announced.Follow(Stage);

        var row = "Canvas/main/login/nearby/0";
        scene.StepUntil(() => Stage.Find(row).ActiveSelf, "the server heard nearby", 20_000, eachFrame: () => Thread.Sleep(1));
        Assert.StartsWith($"楼下  127.0.0.1:{announced.Server.GamePort}", Stage.Find(row + "/caption").GetComponent<Text>()!.PlainText);
        Stage.Click(row);
        scene.Step();
        scene.Picture("friends-login-nearby.png");

        SignIn();
        Assert.Equal((1, 0), (announced.Server.Sessions.Count, server.Server.Sessions.Count));
    }
}
