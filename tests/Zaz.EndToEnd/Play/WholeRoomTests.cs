using Xunit.Abstractions;
using Zaz.Client.Decisions;
using Zaz.Client.Lobby;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.SignIn;
using Zaz.EndToEnd.Support;
using Zaz.Engine;

namespace Zaz.EndToEnd.Play;

/// <summary>
/// A whole room through the real client against the real server on this machine: sign-in with the test
/// identity, a room of the fewest rounds made in the creation window, every round played by a player who only
/// presses and drags what is on the screen, each result continued, the final totals, and back to the lobby.
/// Under a display, pictures of the first board, chooser, result and the totals go to the smoke folder.
/// </summary>
public sealed class WholeRoomTests(ITestOutputHelper output) : IAsyncLifetime
{
    // Frames for the whole room; a round takes a few thousand at most.
    const int RoomFrames = 100_000;

    readonly RecordingLoggerFactory serverLog = new();
    Loopback server = null!;
    PlayScene scene = null!;

    HeadlessStage Stage => scene.Stage;

    public async Task InitializeAsync()
    {
        // A server as friends run it: the client's first sign-in makes its account and signs in by credential.
        server = (await Loopback.StartAsync("play", o => o with { BotDelay = TimeSpan.FromMilliseconds(50), TestIdentities = false }, serverLog))
            .WithTestIdentity(6);
        scene = new PlayScene(server);
    }

    public async Task DisposeAsync()
    {
        scene?.Dispose();
        await server.DisposeAsync();
    }

    static string TextAt(Element window, string path) => window.Find(path)!.GetComponent<Text>()!.PlainText;

    [Fact]
    public void A_room_of_the_fewest_rounds_is_played_from_the_sign_in_to_the_totals_and_back_to_the_lobby() => PlayARoom(keyboard: false);

    [Fact]
    public void A_whole_room_is_played_with_the_keyboard_alone() => PlayARoom(keyboard: true);

    /// <summary>A press of a button or toggle: a click, or Tab to it and Return.</summary>
    void Press(bool keyboard, string path)
    {
        if (keyboard) ScriptedPlayer.KeyboardPress(scene, path);
        else Stage.Click(path);
    }

    void PlayARoom(bool keyboard)
    {
        server.SignIn();
        var cards = scene.Stage.ClientSettings().User.card;
        if (scene.Stage.Windows().IsAlive("rule"))
        {
            if (keyboard) Stage.PressKey(Key.Escape);
            else Stage.Click("Canvas/window/rule/panel/ok");
        }
        scene.Step();
        Assert.False(scene.Stage.Windows().IsAlive("rule"));

        Press(keyboard, "Canvas/main/lobby/create");
        scene.Step();
        var options = scene.Stage.Windows().Find(CreateRoomWindow.WindowName)!.GetComponent<CreateRoomWindow>()!;
        var fewest = options.rounds.MinBy(t => int.Parse(t.Element.Name))!;
        Press(keyboard, fewest.Element.Path);
        Press(keyboard, "Canvas/window/roomoption/panel/create");
        scene.StepUntil(() => scene.Stage.Windows().IsAlive("Gho") && Stage.TableState().Seats != null, "table of the new room");
        var rounds = Stage.TableState().Room!.allround;
        Assert.Equal(int.Parse(fewest.Element.Name), rounds);

        var player = new ScriptedPlayer(scene) { Keyboard = keyboard, FirstSight = keyboard ? null : what => scene.Picture("play-" + what + ".png") };
        scene.StepUntil(() => !player.Act(), "final totals", RoomFrames, state: player.Describe);
        scene.Step();

        // Every round reached its result, in order, and only the last one was the room's end.
        Assert.Equal(Enumerable.Range(1, rounds), player.Results.Select(r => r.Round));
        Assert.Equal(player.Results.Select(r => r.Round == rounds), player.Results.Select(r => r.Last));
        Assert.True(player.Discards > 0, "the player discarded");
        Assert.Contains(ActionBoard.CancelName, player.Presses);
        Assert.True(!player.Presses.Contains(ActionBoard.Chi) || player.ChooserEntriesPressed > 0, "a chi went through the chooser");
        output.WriteLine($"{scene.Frames} frames; winners {string.Join(" ", player.Results.Select(r => r.WinnerSeat))}; " +
            $"{player.Discards} discards; presses {string.Join(" ", player.Presses)}; {player.ChooserEntriesPressed} chooser entries");

        var totals = scene.Stage.Windows().Find(FinalTotalsWindow.WindowName)!;
        Assert.Equal($"共{rounds}局", TextAt(totals, "back/bg/round"));
        Assert.Equal("房号:" + Stage.TableState().Room!.id, TextAt(totals, "back/bg/id"));
        var shown = Enumerable.Range(0, 3).Select(s => int.Parse(TextAt(totals, $"players/{s}/score/Text"))).ToArray();
        Assert.Equal(Stage.TableState().LastResult!.players.OrderBy(p => p.seat).Select(p => p.totalscore), shown);
        var wins = player.Results.Count(r => r.WinnerSeat == Stage.TableState().Room!.myseat);
        Assert.Equal(wins, Stage.TableState().LastResult!.players.Single(p => p.seat == Stage.TableState().Room!.myseat).winCount);
        if (!keyboard) scene.Picture("play-totals.png");

        Press(keyboard, "Canvas/main/GhoTotal/continue");
        scene.StepUntil(() => scene.Stage.Windows().IsAlive("lobby"), "lobby after the totals");
        scene.StepUntil(() => scene.Stage.ClientSettings().User.card < cards, "room card paid for the room", 2_000);
        Assert.False(scene.Stage.Windows().IsAlive("Gho"));
        if (!keyboard) scene.Picture("play-lobby-after.png");

        foreach (var line in scene.Log.Warnings.Concat(serverLog.AtLeast(Microsoft.Extensions.Logging.LogLevel.Warning)).Distinct().Take(20))
            output.WriteLine("warning: " + line);
        Assert.Empty(scene.Log.Errors);
        Assert.Empty(serverLog.AtLeast(Microsoft.Extensions.Logging.LogLevel.Error));
    }
}
