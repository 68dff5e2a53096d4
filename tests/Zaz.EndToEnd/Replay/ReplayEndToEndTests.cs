using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Replay;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.SignIn;
using Zaz.EndToEnd.Support;
using Zaz.EndToEnd.Table;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Tests.Shared;

namespace Zaz.EndToEnd.Replay;

/// <summary>
/// A headless client against a real game server on loopback: it plays a round of a room with two computer
/// players (the server plays the local seat's turns while the player is away), then opens the records from the
/// lobby, finds the room and its round, and watches the replay from the deal to the result window. The replay
/// must end with the melds, dead cards and result the live table showed.
/// </summary>
public sealed class ReplayEndToEndTests : IAsyncLifetime
{
    Loopback server = null!;
    TableWindowScene scene = null!;

    HeadlessStage Stage => scene.Stage;

    public async Task InitializeAsync()
    {
        // The local player goes away at once: the server plays its turns after the timeout. Every move takes a
        // second (40 frames), as between people, so the live table has landed each card before the next comes:
        // two flights that overlap can land in the other order.
        server = (await Loopback.StartAsync("replay", o => o with
        {
            TurnTimeout = TimeSpan.FromSeconds(1),
            BotThinkTime = TimeSpan.FromSeconds(1),
        })).WithTestIdentity(6);
        scene = new TableWindowScene(server);
    }

    public async Task DisposeAsync()
    {
        scene?.Dispose();
        await server.DisposeAsync();
    }

    void StepUntil(Func<bool> condition, string what, Action? eachFrame = null) =>
        server.StepUntil(condition, what, eachFrame: eachFrame);

    /// <summary>What a table shows at each seat: its meld groups by name and its dead cards, in order.</summary>
    sealed record TableShown(string[][] Melds, int[][] Dead)
    {
        public static TableShown Of(Func<int, Element?> seat) => new(
            [.. Enumerable.Range(0, 3).Select(s => Alive(seat(s)?.FindChild("word")).Select(g => g.Name).ToArray())],
            [.. Enumerable.Range(0, 3).Select(s => Alive(seat(s)?.FindChild("bad")).Select(d => d.GetComponent<DeadCard>()!.card).ToArray())]);

        static IEnumerable<Element> Alive(Element? parent) => parent?.Children.Where(c => c.Alive) ?? [];
    }

    /// <summary>The melds of the round result window, panel by panel: each column's card pictures, and the score lines.</summary>
    static List<string> ResultShown(Stage stage)
    {
        var window = stage.Windows().Find(RoundResultWindow.WindowName)!;
        return [.. window.FindChild("players")!.Children.Where(p => p.Alive).Select(panel =>
            string.Join(" ", (panel.Find("cards/downs")?.Children ?? []).Where(c => c.Alive).Select(column =>
                string.Join(",", column.Children.Where(i => i.Alive && i.ActiveSelf && i.Name.Length == 1)
                    .Select(i => i.GetComponent<Image>()?.Sprite?.Name))))
            + " | " + string.Join(" ", panel.Children.Where(c => c.Alive).Select(c => c.GetComponent<Text>()?.Content).Where(t => t != null)))];
    }

    /// <summary>A concealed four of another seat reaches the live table face down (cards 0), so only its type can be held against the replay.</summary>
    static void SameMelds(string[] live, string[] replayed)
    {
        Assert.Equal(live.Length, replayed.Length);
        for (var i = 0; i < live.Length; i++)
        {
            if (live[i].EndsWith("-0", StringComparison.Ordinal)) Assert.Equal(live[i].Split('-')[0], replayed[i].Split('-')[0]);
            else Assert.Equal(live[i], replayed[i]);
        }
    }

    static string Describe(Result result) => string.Join(";", result.winnerSeat, result.small, string.Join(",", result.leftcards),
        string.Join("/", result.players.Select(p => string.Join(":", p.seat, p.xi, p.score, p.totalscore, string.Join(",", p.hands),
            string.Join(",", p.patternNames), string.Join(" ", p.huas.Select(h => h.type + "-" + string.Join(".", h.cards)))))));

    [WindowedFact]
    public void A_round_played_against_computer_players_is_listed_with_its_round_and_replays_to_the_same_result()
    {
        // The live round: sign in, open a room, go away so that the server plays this seat too.
        server.SignIn();
        var opener = new Element("opener");
        var replayOpener = opener.AddComponent<ReplayRoomOpener>();
        Stage.AddRoot(opener);
        scene.Stage.Connection()!.SendRequest(GameCommands.GHZCreateRoom, opener, replayOpener.Room, Commands.CreateRoom(8, 5, false, 100, false, 0, 0, false, false, false));
        StepUntil(() => scene.Stage.Windows().IsAlive("Gho") && Stage.TableState().Seats != null, "the table");
        var roomNo = Stage.TableState().Room!.id;
        var mySeat = Stage.TableState().Room!.myseat;
        scene.Stage.Connection()!.SendRequestNoBack(GameCommands.GHZStatus);

        TableShown? live = null;
        StepUntil(() => scene.Stage.Windows().IsAlive(RoundResultWindow.WindowName), "the round's result", () =>
        {
            scene.Stage.Windows().Close("location");
            if (scene.Stage.Windows().IsAlive("Gho") && Stage.TableState().Seats is { } table) live = TableShown.Of(table.Seat);
        });
        Stage.Step(4);
        var liveResult = Stage.TableState().LastResult!;
        var liveResultShown = ResultShown(scene.Stage);
        // The room's next rounds wait from here on: what follows is the records and the replay, which need no clock.
        server.HoldServerTime();
        Assert.NotNull(live);
        // A round can end with nothing on the table (a hu on a dealt hand or the first shown card); the replay must
        // then show nothing either, which the comparison below checks as well as a full table.

        // The records, from the lobby's button: the room, then its one round.
        scene.Stage.Windows().ClearOpen("lobby");
        StepUntil(() => scene.Stage.Windows().IsAlive("lobby"), "the lobby again");
        Stage.Click("Canvas/main/lobby/battle");
        RecordsWindow Records() => scene.Stage.Windows().Find(RecordsWindow.WindowName)!.GetComponent<RecordsWindow>()!;
        List<Element> Rows() => [.. Records().layout!.Children.Skip(1).Where(c => c.Alive)];
        StepUntil(() => scene.Stage.Windows().IsAlive(RecordsWindow.WindowName) && Rows().Count > 0, "the room list");
        var row = Assert.Single(Rows());
        Assert.Equal("zaz[" + roomNo + "]", row.GetChild(0)!.GetComponent<Text>()!.Content);
        Assert.Equal(3, row.GetChild(4)!.Children.Count(c => c.Alive));
        Assert.DoesNotContain(".", row.GetChild(2)!.GetComponent<Text>()!.Content);
        scene.Screenshot("records-live-rooms.png");

        Stage.Click(row.FindChild("detail")!.Path);
        StepUntil(() => Rows() is [var r] && r.FindChild("video")!.ActiveSelf, "the round list");
        var round = Rows()[0];
        Assert.Equal("第1局", round.GetChild(0)!.GetComponent<Text>()!.Content);
        Assert.Equal(3, round.GetChild(4)!.Children.Count(c => c.Alive));
        scene.Screenshot("records-live-rounds.png");

        // The replay, from the deal to the result window.
        Stage.Click(round.FindChild("video")!.Path);
        StepUntil(() => scene.Stage.Windows().IsAlive(ReplayWindow.WindowName), "the replay");
        Stage.Step();
        var replay = scene.Stage.Windows().Find(ReplayWindow.WindowName)!.GetComponent<ReplayWindow>()!;
        Assert.Equal(mySeat, Stage.Session().ReplaySeat);
        Assert.Equal(-1, replay.index);
        Assert.Equal(3, replay.recording!.PlayerCards.Count(h => h.Count >= 19));
        replay.SpeedUp();
        replay.SpeedUp();
        var messages = replay.recording.actions.Length;
        TableShown? replayed = null;
        var shotTaken = false;
        for (var frame = 0; !scene.Stage.Windows().IsAlive(RoundResultWindow.WindowName); frame++)
        {
            Assert.True(frame < Loopback.WaitFrames, "the replay did not reach its result; at message " + replay.index + " of " + messages);
            Stage.Step();
            if (scene.Stage.Windows().IsAlive(ReplayWindow.WindowName)) replayed = TableShown.Of(replay.Seat);
            if (!shotTaken && replay.index >= messages / 2)
            {
                shotTaken = true;
                scene.Screenshot("replay-live-midround.png");
            }
        }
        Stage.Step(4);

        Assert.Null(scene.Stage.Windows().Find(ReplayWindow.WindowName));
        var shown = scene.Stage.Windows().Find(RoundResultWindow.WindowName)!.GetComponent<RoundResultWindow>()!;
        Assert.True(shown.IsFromVideo);
        Assert.Equal(roomNo, shown.room!.id);
        for (var s = 0; s < 3; s++)
        {
            SameMelds(live.Melds[s], replayed!.Melds[s]);
            Assert.Equal(live.Dead[s], replayed.Dead[s]);
        }
        Assert.Equal(Describe(liveResult), Describe(Stage.TableState().LastResult!));
        Assert.Equal(liveResultShown, ResultShown(scene.Stage));

        // Continue closes the result and leaves the round list as it was.
        Stage.Click("Canvas/window/GhoResult/continue");
        Stage.Step();
        Assert.False(scene.Stage.Windows().IsAlive(RoundResultWindow.WindowName));
        Assert.Equal("第1局", Assert.Single(Rows()).GetChild(0)!.GetComponent<Text>()!.Content);
        Assert.Empty(scene.Log.Errors);
    }
}

/// <summary>Stands in for the room creation window: its answer opens the table as that window does.</summary>
public sealed class ReplayRoomOpener : Behaviour
{
    public void Room(TypedObject resp) => this.Live<MessageHandlers>()!.GHZEnterRoom(resp);
}
