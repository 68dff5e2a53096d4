using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Server;
using Zaz.EndToEnd.SignIn;
using Zaz.EndToEnd.Support;
using Zaz.EndToEnd.Table;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Tests.Shared;

namespace Zaz.EndToEnd.Decisions;

/// <summary>
/// A headless client against the real server on loopback: a whole room of eight rounds against two computer
/// players, claimed and discarded through the real windows, each round's result continued into the next and the
/// totals at the end; and a room dissolved by a vote the local player answers. Under a display the board, the
/// chooser, a result, the totals and the vote are also saved as pictures (see <see cref="Pictures.Folder"/>).
/// </summary>
public sealed class DecisionsEndToEndTests : IAsyncLifetime
{
    Loopback server = null!;
    TableWindowScene scene = null!;

    HeadlessStage Stage => scene.Stage;

    static bool Windowed => TableWindowScene.Windowed;

    public async Task InitializeAsync()
    {
        server = (await Loopback.StartAsync("decisions")).WithTestIdentity(5);
        scene = new TableWindowScene(server);
        Stage.Audio = Stage.RecordingAudio;
        scene.Stage.ClientPlatform().LocalNow = () => new DateTime(2026, 5, 1, 20, 30, 0);
    }

    public async Task DisposeAsync()
    {
        scene?.Dispose();
        await server.DisposeAsync();
    }

    void StepUntil(Func<bool> condition, string what, Action? eachFrame = null, int maxFrames = Loopback.WaitFrames) =>
        server.StepUntil(condition, what, maxFrames, eachFrame, State);

    /// <summary>What is on screen, for a test that gives up waiting.</summary>
    string State()
    {
        var room = Stage.TableState().Room;
        var windows = string.Join(",", scene.Stage.Windows().Windows.Where(w => Element.IsAlive(w.Value)).Select(w => w.Key));
        var board = Stage.TableState().ActionBoard?.actions is { } actions
            ? (actions.ActiveInHierarchy ? "up:" : "down:") + string.Join("/", actions.Children.Where(c => c.Alive).Select(c => c.Name))
            : "none";
        return $"windows {windows}; board {board}; outseat {room?.discardSeat} myseat {room?.myseat} hand {room?.mycards.Count} "
            + $"blacks [{string.Join(",", room?.blockedCards ?? [])}] hint '{scene.Stage.Windows().HintWindow?.GetComponent<FloatingHint>()?.content?.Content}'";
    }

    void SignIn() => server.SignIn();

    /// <summary>Sends a room command as the lobby's windows do; the answer opens the table.</summary>
    void AskForRoom(string command, object[] more)
    {
        var asker = new Element("asker");
        var answer = asker.AddComponent<RoomAnswer>();
        Stage.AddRoot(asker);
        scene.Stage.Connection()!.SendRequest(command, asker, answer.Room, more);
        StepUntil(() => scene.Stage.Windows().IsAlive("Gho") && Stage.TableState().Seats != null, "the table");
    }

    void Picture(string name)
    {
        if (Windowed) scene.Screenshot(name);
    }

    [Fact]
    public void A_whole_room_of_eight_rounds_is_played_through_the_board_the_chooser_and_the_results_to_the_totals()
    {
        SignIn();
        AskForRoom(GameCommands.GHZCreateRoom, Commands.CreateRoom(8, 5, false, 100, false, 0, 0, false, false, false));
        var player = new LocalPlayer(scene) { FirstSight = what => Picture("decisions-" + what + ".png") };

        StepUntil(() => scene.Stage.Windows().IsAlive(FinalTotalsWindow.WindowName), "the totals after eight rounds", () => player.Step(), 200_000);
        Stage.Step(3);

        // Every round ended in a result window, continued into the next; the last one led to the totals.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], player.Results.Select(r => r.Round));
        Assert.All(player.Results.SkipLast(1), r => Assert.False(r.Result.big));
        Assert.True(player.Results[^1].Result.big);
        Assert.True(player.Discards > 0);
        Assert.True(player.BoardsSeen > 0, "the server offered the local seat a claim at least once");
        Assert.True(player.ChisThroughChooser > 0, "a chi went through the chooser; claims: " + string.Join(",", player.Claims));
        Assert.Empty(scene.Log.Errors);

        // The totals show the server's last result: the room line and a panel per seat summing to nothing.
        var totals = scene.Stage.Windows().Find(FinalTotalsWindow.WindowName)!;
        Assert.Equal("共8局", totals.Find("back/bg/round")!.GetComponent<Text>()!.Content);
        Assert.Equal("房号:" + Stage.TableState().Room!.id, totals.Find("back/bg/id")!.GetComponent<Text>()!.Content);
        Assert.Equal("2026/05/01 20:30", totals.Find("back/bg/time")!.GetComponent<Text>()!.Content);
        var shown = Enumerable.Range(0, 3).Select(s => int.Parse(totals.Find($"players/{s}/score/Text")!.GetComponent<Text>()!.Content)).ToArray();
        Assert.Equal(Stage.TableState().LastResult!.players.OrderBy(p => p.seat).Select(p => p.totalscore), shown);
        Assert.Equal(0, shown.Sum());
        Assert.Equal(player.Results.Count(r => r.Result.winnerSeat == Stage.TableState().Room!.myseat),
            Stage.TableState().LastResult!.players.Single(p => p.seat == Stage.TableState().Room!.myseat).winCount);
        // The table under the panels has each seat's score in every round, as that round's result gave it.
        foreach (var (seen, round) in player.Results.Select((r, i) => (r.Result, i + 1)))
            foreach (var line in seen.players)
                Assert.Equal(RoundScoreTable.Signed(line.score), totals.Find($"rounds/{line.seat}/{round}")!.GetComponent<Text>()!.Content);
        Picture("decisions-totals.png");

        Stage.Click("Canvas/main/GhoTotal/continue");
        StepUntil(() => scene.Stage.Windows().IsAlive("lobby"), "the lobby after the totals");
    }

    [Fact]
    public void A_room_is_dissolved_by_a_vote_that_the_local_player_first_refuses_then_agrees_to()
    {
        SignIn();
        using var owner = new TableClient("u-vote-owner");
        owner.SignIn(server.Server.GamePort).GetAwaiter().GetResult();
        owner.Send("GHZCreateRoom", new TypedObject()
            .PutInt("round", 8).PutInt("mode", 5).PutBool("piao", false).PutInt("up", 100).PutBool("diao", false)
            .PutFloat("x", 0f).PutFloat("y", 0f).PutBool("dui0dui1", false).PutBool("choupengnowei", false).PutBool("wuxiping", false));
        var created = owner.Next("GHZCreateRoom").GetAwaiter().GetResult();
        owner.Seated(created);
        var number = created.GetObject("room")!.GetInt("no");

        AskForRoom(GameCommands.GHZEnterRoom, Commands.EnterRoom(number, 0, 0));
        Assert.Equal(1, Stage.TableState().Room!.myseat);
        StepUntil(() => Stage.TableState().Room!.mycards.Count > 0, "the deal");
        scene.Stage.Windows().Close("location");

        // The owner asks to leave after the deal: a vote, the computer player agreeing at once.
        owner.Send("GHZLeaveRoom", new TypedObject());
        StepUntil(() => scene.Stage.Windows().IsAlive(DissolveVoteWindow.WindowName), "the vote window");
        Stage.Step(2);
        var board = scene.Stage.Windows().Find(DissolveVoteWindow.WindowName)!;
        Assert.Equal("玩家 测试u-vote-owner 申请解散房间", board.Find("board/player/Text")!.GetComponent<Text>()!.PlainText);
        var rows = board.Find("board/players")!.Children.Skip(1).Where(r => r.Alive)
            .Select(r => r.FindChild("Text")!.GetComponent<Text>()!.PlainText).ToArray();
        Assert.Equal(3, rows.Length);
        Assert.EndsWith("选择了同意", rows[0]);
        Assert.EndsWith("选择中", rows[1]);
        Assert.EndsWith("选择了同意", rows[2]);
        Assert.True(board.Find("board/noselect")!.ActiveInHierarchy);
        Assert.Matches(@"^\(\d+\)$", board.Find("board/countdown")!.GetComponent<Text>()!.Content);
        Picture("decisions-vote.png");

        // A refusal ends this vote: the window closes and the room plays on.
        Stage.Click("Canvas/window/BreakDeskBoard/board/noselect/no");
        StepUntil(() => !scene.Stage.Windows().IsAlive(DissolveVoteWindow.WindowName), "the vote to end");
        Assert.True(scene.Stage.Windows().IsAlive("Gho"));

        owner.Send("GHZLeaveRoom", new TypedObject());
        StepUntil(() => scene.Stage.Windows().IsAlive(DissolveVoteWindow.WindowName), "the second vote");
        Stage.Step(2);
        Stage.Click("Canvas/window/BreakDeskBoard/board/noselect/yes");
        StepUntil(() => scene.Stage.Windows().IsAlive(FinalTotalsWindow.WindowName), "the totals of the dissolved room");
        Stage.Step(3);

        var totals = scene.Stage.Windows().Find(FinalTotalsWindow.WindowName)!;
        Assert.False(scene.Stage.Windows().IsAlive(DissolveVoteWindow.WindowName));
        Assert.Equal(0, Stage.TableState().LastResult!.breakseat);
        Assert.Equal("由测试u-vote-owner解散", totals.Find("back/break/Text")!.GetComponent<Text>()!.PlainText);
        Assert.Equal("共1局", totals.Find("back/bg/round")!.GetComponent<Text>()!.Content);
        Assert.All(Enumerable.Range(0, 3), s => Assert.True(totals.Find("players/" + s)!.ActiveSelf));
        Assert.Empty(scene.Log.Errors);
        Picture("decisions-dissolved.png");
    }
}

/// <summary>Stands in for the lobby's room windows: the answer to creating or entering a room opens the table.</summary>
public sealed class RoomAnswer : Behaviour
{
    public void Room(TypedObject resp) => this.Live<MessageHandlers>()!.GHZEnterRoom(resp);
}
