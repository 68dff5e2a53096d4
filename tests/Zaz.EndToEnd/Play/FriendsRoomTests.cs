using Xunit.Abstractions;
using Zaz.Client.Lobby;
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Server;
using Zaz.EndToEnd.Support;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Discovery;
using Zaz.Server;

namespace Zaz.EndToEnd.Play;

/// <summary>
/// Friends at one table on a standalone server whose clock the test holds: the owner A plays through the real
/// client on the screen, B and C over the protocol library. Seats wait for friends however long they take, the
/// invitation's link brings one in, the room card goes at the first deal and only then. Under a display,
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
    void SignIn()
    {
        server.SignIn();
        if (scene.Stage.Windows().IsAlive("rule")) Stage.Click("Canvas/window/rule/panel/ok");
        scene.Step();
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

    int Cards(long userId) => server.Server.Context.Users.GetById(userId)!.Cards;

    bool Seated(int seat) => Stage.TableState().Room!.players[seat] is { id: > Player.MinUserId };

    static TypedObject Enter(int room) => new TypedObject().PutInt("no", room).PutFloat("x", 0f).PutFloat("y", 0f);

    [Fact]
    public async Task Friends_join_by_number_and_by_the_invitations_link_play_the_room_and_the_card_goes_at_the_first_deal()
    {
        Scene();
        SignIn();
        var owner = scene.Stage.ClientSettings().User.id;
        var start = Cards(owner);

        // A room left before its first deal costs nothing.
        var first = CreateWaitingRoom(picture: "friends-create.png");
        using var early = new TableClient("friend-early");
        await early.SignIn(server.Server.GamePort);
        early.Seated(await Enter(early, first));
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
        Assert.Equal("房主已解散房间", (await early.Next("GHZPlayerOut")).GetUtfString("hint"));
        Assert.Equal(start, Cards(owner));

        // The room waits: half a minute on, both seats are still free.
        var number = CreateWaitingRoom();
        // Frame by frame, with the network's answers in between, as the client's keep-alive expects them.
        for (var frame = 0; frame < 30 / HeadlessStage.FrameSeconds; frame++) scene.Step();
        Assert.False(Seated(1) || Seated(2));
        Assert.True(Stage.Find(Table + "desk/fill1").ActiveSelf && Stage.Find(Table + "desk/fill2").ActiveSelf);
        Assert.Equal(start, Cards(owner));

        using var b = new TableClient("friend-b");
        await b.SignIn(server.Server.GamePort);
        b.Seated(await Enter(b, number));

        scene.StepUntil(() => Seated(1), "the first friend at the table");
        Stage.Click(Table + "desk/invite");
        scene.StepUntil(() => scene.Clipboard.Text.Contains(RoomLink.Scheme + "://"), "the invitation copied", 200,
            state: () => $"clipboard [{scene.Clipboard.Text}], windows {string.Join(",", Stage.Find("Canvas/window").Children.Where(w => w.Alive).Select(w => w.Name))}, "
                + $"hint {scene.Stage.Windows().HintWindow?.Alive}, invite shown {Stage.Find(Table + "desk/invite").ActiveInHierarchy}, top {Stage.RaycastTop(Stage.Find(Table + "desk/invite").WorldRect.Center)?.Path}");
        var pasted = scene.Clipboard.Text.Split('\n').Last(line => line.StartsWith(RoomLink.Scheme + "://", StringComparison.Ordinal));
        var link = RoomLink.TryParse(pasted, out var problem) ?? throw new Xunit.Sdk.XunitException(problem);
        Assert.Equal(number, link.Room);
        Assert.Contains($"房间号 {number}", scene.Clipboard.Text);
        using var c = new TableClient("friend-c");
        await c.SignIn(link.GamePort, link.Host);
        c.Seated(await Enter(c, link.Room));
        Assert.Equal((1, 2), (b.Seat, c.Seat));

        var friends = new[] { b, c }.Select(f => Task.Run(() => f.PlayRoom(number))).ToArray();
        var player = new ScriptedPlayer(scene);
        scene.StepUntil(() => !player.Act(), "final totals", RoomFrames, state: player.Describe);
        var finals = await Task.WhenAll(friends);

        var rounds = Stage.TableState().Room!.allround;
        Assert.Equal(Enumerable.Range(1, rounds), player.Results.Select(r => r.Round));
        Assert.All(finals, f => Assert.True(f.GetBool("big")));
        Assert.Equal(start - server.Server.Context.Options.RoomCards.CostOf(rounds), Cards(owner));
        Assert.Equal(start, Cards(b.UserId));
        Assert.Equal(start, Cards(c.UserId));
        output.WriteLine($"{scene.Frames} frames; winners {string.Join(" ", player.Results.Select(r => r.WinnerSeat))}");
        Assert.Empty(scene.Log.Errors);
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

    static async Task<TypedObject> Enter(TableClient friend, int room)
    {
        friend.Send("GHZEnterRoom", Enter(room));
        return await friend.Next("GHZEnterRoom");
    }
}
