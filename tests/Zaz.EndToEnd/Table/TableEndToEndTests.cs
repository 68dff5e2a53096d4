using System.Numerics;
using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Play;
using Zaz.EndToEnd.SignIn;
using Zaz.EndToEnd.Support;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Tests.Shared;

namespace Zaz.EndToEnd.Table;

/// <summary>
/// A headless client against a real game server on loopback: it signs in with the desktop's test identity,
/// creates a room, computer players fill it, the deal lands in columns, and the local player plays by
/// dragging cards above the discard line. The stage's clock is manual; only the network and the server's
/// computer players run on their own.
/// </summary>
public sealed class TableEndToEndTests : IAsyncLifetime
{
    Loopback server = null!;
    TableWindowScene scene = null!;
    // A round that stalls shows the server's side of it in the failure.
    readonly RecordingLoggerFactory serverLog = new();

    HeadlessStage Stage => scene.Stage;

    public async Task InitializeAsync()
    {
        // Computer players sit at once, as on the app's own server: they and the deal arrive with the table, in
        // one burst of messages that the client hands out one a frame.
        server = (await Loopback.StartAsync("table", o => o with { BotDelay = TimeSpan.Zero }, serverLog))
            .WithTestIdentity(4);
        scene = new TableWindowScene(server);
        Stage.Audio = Stage.RecordingAudio;
    }

    public async Task DisposeAsync()
    {
        scene?.Dispose();
        await server.DisposeAsync();
    }

    void StepUntil(Func<bool> condition, string what, Action? eachFrame = null) =>
        server.StepUntil(condition, what, eachFrame: eachFrame,
            state: () => "server: " + string.Join("\n", serverLog.AtLeast(Microsoft.Extensions.Logging.LogLevel.Information).TakeLast(15)));

    void SignInAndCreateRoom()
    {
        server.SignIn();
        var asker = new Element("creator");
        var creator = asker.AddComponent<RoomCreator>();
        Stage.AddRoot(asker);
        scene.Stage.Connection()!.SendRequest(GameCommands.GHZCreateRoom, asker, creator.Room,
            Commands.CreateRoom(8, 5, false, 100, false, 0, 0, false, false, false));
        StepUntil(() => scene.Stage.Windows().IsAlive("Gho") && Stage.TableState().Seats != null, "the table");
    }

    Element Seat(int seat) => scene.Window.Find("players/" + seat)!;

    Room Room => Stage.TableState().Room!;

    /// <summary>A card of the hand that may be discarded, and where to grip it.</summary>
    Vector2? GripOfPlayableCard()
    {
        foreach (var column in HandColumns.Columns(scene.Hand, shownOnly: true))
            foreach (var slot in HandColumns.Slots(column).Where(s => s.Occupied).Reverse())
            {
                if (Room.blockedCards.Contains(slot.card)) continue;
                var rect = slot.Element.WorldRect;
                return new Vector2(rect.Center.X, rect.YMax - 12);
            }
        return null;
    }

    bool reentering;

    int MeldsOnTable() => Enumerable.Range(0, 3).Sum(s => Seat(s).FindChild("word")!.Children.Count(c => c.Alive));

    /// <summary>Plays the local seat's part for one frame: a discard when it is its turn, cancel on any board.</summary>
    bool PlayOnce(List<int> discarded)
    {
        if (scene.Stage.Windows().IsAlive("GhoResult") && !reentering)
        {
            // A round that ended early: on to the next one, as the result window's continue button does.
            reentering = true;
            scene.Stage.Connection()!.SendRequestNoBack(GameCommands.GHZEnterRoom, Commands.EnterRoom(Room.id, 0, 0));
            return false;
        }
        if (!scene.Stage.Windows().IsAlive("Gho") || Stage.TableState().Seats == null) return false;
        reentering = false;
        var board = Room.selectboard;
        if (board is { seat: >= 0 } && board.seat == Room.myseat && Stage.TableState().ActionBoard?.actions?.ActiveSelf == true)
        {
            scene.Stage.Connection()!.SendRequest(GameCommands.GHZCancel, Stage.TableState().ActionBoard!.Element, Stage.TableState().ActionBoard!.ActionResult);
            Room.selectboard = new SelectBoard(null);
            return true;
        }
        if (Room.discardSeat != Room.myseat || !scene.Window.FindChild("outline")!.ActiveSelf || Stage.TableState().Drag.Slot != null || Stage.TableState().Drag.Flying)
            return true;
        if (GripOfPlayableCard() is not { } grip) return true;
        var before = Room.mycards.Count;
        Stage.PointerDown(grip);
        for (var i = 1; i <= 6; i++) Stage.PointerMove(Vector2.Lerp(grip, new Vector2(480, 400), i / 6f));
        var card = Stage.TableState().Drag.Card;
        var dragging = Stage.TableState().Drag.Slot != null;
        Stage.PointerUp();
        Assert.True(dragging, "the card at " + grip + " could not be picked up: " + Stage.RaycastTop(grip)?.Path);
        StepUntil(() => Room.mycards.Count < before || !scene.Stage.Windows().IsAlive("Gho") || scene.Stage.Windows().HintWindow != null, "the discard's answer");
        if (Room.mycards.Count < before) discarded.Add(card);
        return true;
    }

    [WindowedFact]
    public void A_room_fills_with_computer_players_the_deal_lands_in_columns_and_dragged_discards_go_out()
    {
        SignInAndCreateRoom();
        Assert.True(scene.Window.Find("desk/invite")!.ActiveSelf);
        Assert.False(scene.Window.FindChild("dun")!.ActiveSelf);

        // The deal: the pile counts down from 80 to 22, one card a frame. The screenshot's frames are frames of
        // the table too: the deal waiting behind the table may come out during them.
        var counts = new List<int>();
        var pile = scene.Window.FindChild("dun")!.GetComponent<WallCounter>()!;
        void Count()
        {
            if (pile.Element.ActiveSelf) counts.Add(pile.left);
        }
        scene.Screenshot("table-dealing.png", eachFrame: Count);
        StepUntil(() => Room.mycards.Count > 0, "the deal", Count);
        // Until the counter has caught up with the wall: computer players may already draw while it runs down,
        // and it passes 22 on its way either way.
        StepUntil(() => pile.left <= Math.Min(22, Stage.TableState().WallLeft), "the pile to run down", () => counts.Add(pile.left));
        Assert.True(counts.First(c => c > 0) == 80, "the pile counted " + string.Join(",", counts.Take(60)) + "\nclient log:\n"
            + server.Tail(40) + "\nserver: " + string.Join("\n", serverLog.AtLeast(Microsoft.Extensions.Logging.LogLevel.Information).TakeLast(20)));
        Assert.Contains(22, counts);
        Assert.True(counts.SequenceEqual(counts.OrderDescending()), "the pile only counts down");
        Assert.Equal(Room.mycards.Order(), scene.Columns().SelectMany(c => c).Order());
        Assert.All(scene.Columns(), c => Assert.InRange(c.Length, 1, 4));
        Assert.Equal(3, Enumerable.Range(0, 3).Count(s => Seat(s).ActiveSelf));
        Assert.False(scene.Window.Find("desk/invite")!.ActiveSelf);
        // Nobody here has a position (a desktop, computer players) and each has an address of his own: nothing
        // to warn about, so the first deal opens no distance window.
        Assert.False(scene.Stage.Windows().IsAlive("location"));

        // The round plays on: the local player discards by dragging; cards are drawn and shown; someone melds.
        var discarded = new List<int>();
        var shownSeen = 0;
        var midRound = false;
        StepUntil(() => discarded.Count >= 2 && scene.Stage.Windows().IsAlive("Gho") && Stage.TableState().Seats != null && MeldsOnTable() > 0,
            "two discards and a meld", () =>
            {
                if (Stage.TableState().Seats?.View.Shown is { Alive: true }) shownSeen++;
                PlayOnce(discarded);
                if (!midRound && discarded.Count >= 1 && Stage.TableState().Seats?.View.Shown is { Alive: true } shown
                    && shown.LocalScale.X > 0.99f && !Tween.IsRunning(shown))
                {
                    midRound = true;
                    scene.Screenshot("table-live-midround.png");
                }
            });

        Assert.True(shownSeen > 0, "a card was shown in the middle of the table");
        Assert.Empty(scene.Log.Errors);
        // A chi, peng or wei is announced in the melder's voice; a piao or qing only by its word.
        var groups = Enumerable.Range(0, 3).SelectMany(s => Seat(s).FindChild("word")!.Children).Select(g => g.Name).ToList();
        var played = Stage.RecordingAudio.PlayedNames.ToList();
        var heard = $"groups {string.Join(" ", groups)}; sounds {string.Join(" ", played)}; sexes {string.Join(" ", Room.players.Select(p => p.sex))}";
        if (groups.Any(g => g.StartsWith("31-") || g.StartsWith("32-") || g.StartsWith("33-")))
            Assert.True(played.Any(n => n is "chi" or "peng" or "wei"), heard);
        // Drawn and discarded cards say their names.
        Assert.True(played.Any(n => int.TryParse(n, out var code) && code is >= 1 and <= 20), heard);
        scene.Screenshot("table-with-meld.png");
    }
}

/// <summary>Stands in for the room creation window: its "Room" answer opens the table as that window does.</summary>
public sealed class RoomCreator : Behaviour
{
    public void Room(TypedObject resp) => this.Live<MessageHandlers>()!.GHZEnterRoom(resp);
}
