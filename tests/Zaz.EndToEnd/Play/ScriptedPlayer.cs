using System.Numerics;
using Zaz.Client.Decisions;
using Zaz.Client.Lobby;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Engine;

namespace Zaz.EndToEnd.Play;

/// <summary>
/// Plays the local seat the way a person does, through what is on the screen only: it drags a card that may be
/// discarded above the discard line when its turn comes, presses a button when the action board shows (hu when
/// offered, else now and then a peng or a chi to go through the chooser, else cancel), answers the questions,
/// closes the distance window, and presses continue on each round result. One action a call; it keeps a note
/// of what it met.
/// </summary>
internal sealed class ScriptedPlayer(PlayScene scene)
{
    const string Table = "Canvas/main/Gho/";

    // Above the discard line (0.48 of the height, measured from the top) in canvas units, which run upwards.
    static readonly Vector2 AboveTheLine = new(480, 400);

    readonly HashSet<int> refused = [];
    readonly HashSet<string> seen = [];
    int boardNumber;
    int settleFrames;
    SelectBoard? answered;

    public List<(int Round, int WinnerSeat, bool Last)> Results { get; } = [];
    public List<string> Presses { get; } = [];
    public int Discards { get; private set; }
    public int ChooserEntriesPressed { get; private set; }

    /// <summary>Called the first time something worth a picture is on the screen.</summary>
    public Action<string>? FirstSight { get; init; }

    /// <summary>Plays with the keyboard alone: Tab and Return for buttons, the board's keys, arrows and Return for a discard.</summary>
    public bool Keyboard { get; init; }

    HeadlessStage Stage => scene.Stage;

    /// <summary>What the player sees, for a failure message.</summary>
    public string Describe()
    {
        var open = string.Join(",", new[] { "Gho", RoundResultWindow.WindowName, FinalTotalsWindow.WindowName, ConfirmWindow.WindowName, DistanceWarning.WindowName, "lobby" }.Where(Stage.Windows().IsAlive));
        var room = Stage.TableState().Room;
        var table = scene.Stage.Windows().Find("Gho");
        return $"open: {open}; round {room?.thisround}; myseat {room?.myseat} outseat {room?.discardSeat}; " +
            $"outline {table?.FindChild("outline")?.ActiveSelf}; board {table?.Find("action/actions")?.ActiveInHierarchy} " +
            $"[{string.Join(",", room?.selectboard?.actions ?? [])}] seat {room?.selectboard?.seat}; chooser {table?.Find("chi/panel")?.ActiveInHierarchy}; " +
            $"hand {room?.mycards.Count} cant [{string.Join(",", room?.blockedCards ?? [])}] refused [{string.Join(",", refused)}]; " +
            $"dragging {Stage.TableState().Drag.Slot != null} moving {Stage.TableState().Drag.Flying}; results {Results.Count}; presses {string.Join(" ", Presses.TakeLast(5))}";
    }

    Room Room => Stage.TableState().Room!;

    /// <summary>Does one thing a person would do now, if anything; false once the final totals are up.</summary>
    public bool Act()
    {
        if (scene.Stage.Windows().IsAlive(FinalTotalsWindow.WindowName)) return false;
        if (scene.Stage.Windows().IsAlive(ConfirmWindow.WindowName))
        {
            Press("Canvas/window/confirm/panel/yes");
            return true;
        }
        if (scene.Stage.Windows().IsAlive(DistanceWarning.WindowName))
        {
            Sight("distance");
            Press("Canvas/window/location/panel/stay");
            return true;
        }
        if (scene.Stage.Windows().IsAlive(RoundResultWindow.WindowName)) return OnResult();
        settleFrames = 0;
        if (!scene.Stage.Windows().IsAlive("Gho") || Stage.TableState().Seats == null) return true;

        var chooser = Stage.Find(Table + "chi/panel");
        if (chooser.ActiveInHierarchy)
        {
            Sight("chooser");
            // A picture runs frames of its own, in which the server's answer may already have closed the chooser.
            var entries = chooser.FindChild("selecting")!.Children.Where(c => c.Alive && c.Name != ChiChooser.CancelName).ToList();
            if (entries.Count == 0 || !chooser.ActiveInHierarchy) return true;
            Press(entries[0].FindChild("press")!.Path);
            ChooserEntriesPressed++;
            return true;
        }
        var actions = Stage.Find(Table + "action/actions");
        if (actions.ActiveInHierarchy)
        {
            var offered = actions.Children.Where(c => c.Alive && c.ActiveSelf).Select(c => c.Name).ToList();
            // The board stays up until the server's answer closes it: answer each board once.
            if (offered.Count == 0 || (answered != null && answered == Room.selectboard && Waiting())) return true;
            Sight("board");
            // The picture's frames may already have brought the next board, or closed this one.
            offered = [.. actions.Children.Where(c => c.Alive && c.ActiveSelf).Select(c => c.Name)];
            if (offered.Count == 0 || !actions.ActiveInHierarchy) return true;
            answered = Room.selectboard;
            boardNumber++;
            var pick = Choose(offered);
            Press(Table + "action/actions/" + pick);
            Presses.Add(pick);
            return true;
        }
        answered = null;

        if (Room.discardSeat == Room.myseat && Stage.Find(Table + "outline").ActiveSelf && Stage.TableState().Drag.Slot == null && !Stage.TableState().Drag.Flying)
            Discard();
        return true;
    }

    // Once pressed, a board is given a while for its answer before it is pressed again (a refusal leaves it up).
    int waited;

    bool Waiting()
    {
        if (++waited < 400) return true;
        waited = 0;
        return false;
    }

    /// <summary>Hu whenever it is offered; otherwise every third board a peng or a chi; otherwise cancel.</summary>
    string Choose(List<string> offered)
    {
        waited = 0;
        if (offered.Contains(ActionBoard.Hu)) return ActionBoard.Hu;
        if (boardNumber % 3 == 0)
            foreach (var claim in new[] { ActionBoard.Peng, ActionBoard.Chi })
                if (offered.Contains(claim)) return claim;
        return offered.Contains(ActionBoard.CancelName) ? ActionBoard.CancelName : offered[^1];
    }

    bool OnResult()
    {
        // Let the window lay itself out before the press, as an eye would; after the press, continue
        // waits for the server's answer to re-entering the room, so the window is not pressed twice.
        var window = scene.Stage.Windows().Find(RoundResultWindow.WindowName)!;
        if (window == pressedResult || ++settleFrames < 8) return true;
        settleFrames = 0;
        refused.Clear();
        var result = Stage.TableState().LastResult!;
        Results.Add((Room.thisround, result.winnerSeat, result.big));
        Sight(result.winnerSeat >= 0 ? "result" : "draw");
        pressedResult = window;
        Press("Canvas/main/GhoResult/continue");
        return true;
    }

    Element? pressedResult;

    void Sight(string what)
    {
        if (seen.Add(what)) FirstSight?.Invoke(what);
    }

    void Press(string path)
    {
        if (!Keyboard) Stage.Click(path);
        else if (path.StartsWith(Table + "action/actions/", StringComparison.Ordinal)) Stage.PressKey(BoardKey(path[(Table + "action/actions/").Length..]));
        else KeyboardPress(scene, path);
        scene.Step();
    }

    static Key BoardKey(string action) => action switch
    {
        ActionBoard.Hu => Key.H,
        ActionBoard.Peng => Key.P,
        ActionBoard.Chi => Key.C,
        _ => Key.Space,
    };

    /// <summary>Tabs to the button or toggle at the path and presses Return on it.</summary>
    public static void KeyboardPress(PlayScene scene, string path)
    {
        var focus = scene.Stage.Services.Find<KeyboardFocus>()!;
        for (var tabs = 0; focus.Focused?.Element.Path != path; tabs++)
        {
            // Each Tab is a frame: the table may move on meanwhile (another seat's claim closes the chooser).
            if (((Stage)scene.Stage).Find(path) is not { ActiveInHierarchy: true }) return;
            Assert.True(tabs < 200, $"Tab never reached '{path}' (at '{focus.Focused?.Element.Path}')");
            scene.Stage.PressKey(Key.Tab);
        }
        scene.Stage.PressKey(Key.Return);
    }

    /// <summary>Walks the highlight to the card (to the first column's foot first) and plays it with Return.</summary>
    void KeyboardDiscard(int column, int slot)
    {
        var keys = scene.Stage.Windows().Find("Gho")!.FindChild(HandColumns.HandName)!.GetComponent<KeyboardHand>()!;
        if (keys.Current == null) Stage.PressKey(Key.Left);
        for (var i = 0; i < 20; i++) Stage.PressKey(Key.Left);
        for (var i = 0; i < 4; i++) Stage.PressKey(Key.Down);
        for (var i = 0; i < column; i++) Stage.PressKey(Key.Right);
        for (var i = 0; i < slot; i++) Stage.PressKey(Key.Up);
        Stage.PressKey(Key.Return);
    }

    /// <summary>Drags a card the seat may discard above the line and steps until the server has answered.</summary>
    void Discard()
    {
        if (Grip() is not { } grip) return;
        var before = Room.mycards.Count;
        if (Keyboard) KeyboardDiscard(grip.Column, grip.Slot);
        else
        {
            Stage.PointerDown(grip.At);
            for (var i = 1; i <= 6; i++) Stage.PointerMove(Vector2.Lerp(grip.At, AboveTheLine, i / 6f));
            var picked = Stage.TableState().Drag.Slot != null;
            Stage.PointerUp();
            Assert.True(picked, $"the card at {grip.At} could not be picked up: it hit {Stage.RaycastTop(grip.At)?.Path}");
        }
        scene.StepUntil(() => Room.mycards.Count < before || !scene.Stage.Windows().IsAlive("Gho") || scene.Stage.Windows().HintWindow != null,
            "answer to the discard of " + grip.Card, 5_000);
        if (Room.mycards.Count < before) Discards++;
        else refused.Add(grip.Card);
        scene.Stage.Windows().DismissHint();
    }

    /// <summary>The top card of the first column that holds a card the seat may discard, and where to hold it.</summary>
    (Vector2 At, int Card, int Column, int Slot)? Grip()
    {
        var hand = scene.Stage.Windows().Find("Gho")!.FindChild(HandColumns.HandName)!;
        var columns = HandColumns.Columns(hand, shownOnly: true);
        for (var c = 0; c < columns.Count; c++)
        {
            var cards = HandColumns.Slots(columns[c]).Where(s => s.Occupied).ToList();
            for (var s = cards.Count - 1; s >= 0; s--)
            {
                var slot = cards[s];
                if (Room.blockedCards.Contains(slot.card) || refused.Contains(slot.card)) continue;
                var rect = slot.Element.WorldRect;
                return (new Vector2(rect.Center.X, rect.YMax - 12), slot.card, c, s);
            }
        }
        return null;
    }
}
