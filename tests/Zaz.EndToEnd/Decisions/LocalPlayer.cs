using System.Numerics;
using Zaz.Client.Decisions;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.EndToEnd.Table;
using Zaz.Engine;

namespace Zaz.EndToEnd.Decisions;

/// <summary>
/// Plays the local seat through the real windows, one step a frame: claims on the action board (a hu, else a
/// chi through the chooser, else a peng, else cancel), yes to the board's questions, dragged discards when it
/// is the seat's turn, and continue on each round result. It notes what it saw for the test to check.
/// </summary>
internal sealed class LocalPlayer(TableWindowScene scene)
{
    const string Table = "Canvas/main/Gho/";

    readonly HashSet<int> refusedDiscards = [];
    int waitingForBoard;
    int resultFrames;

    public int BoardsSeen { get; private set; }
    public int ChoicesMade { get; private set; }
    public int ChisThroughChooser { get; private set; }
    public List<string> Claims { get; } = [];
    public int Discards { get; private set; }
    public List<(int Round, Result Result)> Results { get; } = [];

    /// <summary>Called the first time a board, the chooser or a result with a winner is on screen.</summary>
    public Action<string>? FirstSight { get; init; }

    readonly HashSet<string> seen = [];

    /// <summary>The result whose continue was pressed: its window stays up until the server answers.</summary>
    Result? continued;

    HeadlessStage Stage => scene.Stage;

    Room Room => Stage.TableState().Room!;

    /// <summary>One step of play; false once the totals are up.</summary>
    public bool Step()
    {
        if (scene.Stage.Windows().IsAlive(FinalTotalsWindow.WindowName)) return false;
        if (scene.Stage.Windows().IsAlive("location"))
        {
            scene.Stage.Windows().Close("location");
            return true;
        }
        if (scene.Stage.Windows().IsAlive(ConfirmWindow.WindowName))
        {
            Stage.Click("Canvas/window/confirm/panel/yes");
            return true;
        }
        if (scene.Stage.Windows().IsAlive(RoundResultWindow.WindowName))
        {
            var result = Stage.TableState().LastResult!;
            // One press per result, however long the answer takes.
            if (ReferenceEquals(result, continued)) return true;
            // Let the window lay itself out and its light settle before pressing on.
            if (++resultFrames < 6) return true;
            resultFrames = 0;
            continued = result;
            refusedDiscards.Clear();
            Results.Add((Room.thisround, result));
            if (result.winnerSeat >= 0) Sight("result");
            Stage.Click("Canvas/main/GhoResult/continue");
            return true;
        }
        if (!scene.Stage.Windows().IsAlive("Gho") || Stage.TableState().Seats == null) return true;

        var chooser = Stage.Find(Table + "chi/panel");
        if (chooser.ActiveInHierarchy)
        {
            Sight("chooser");
            var first = chooser.FindChild("selecting")!.Children.First(c => c.Alive && c.Name != ChiChooser.CancelName);
            Stage.Click(first.FindChild("press")!.Path);
            ChisThroughChooser++;
            ChoicesMade++;
            waitingForBoard = 1;
            return true;
        }
        var actions = Stage.Find(Table + "action/actions");
        var buttons = actions.Children.Where(c => c.Alive && c.Name != ActionBoard.CancelName).Select(c => c.Name).ToList();
        if (actions.ActiveInHierarchy && buttons.Count > 0)
        {
            // An answer is on its way: give the server a moment before choosing again (a refusal leaves the board up).
            if (waitingForBoard > 0 && waitingForBoard++ < 400) return true;
            waitingForBoard = 0;
            BoardsSeen++;
            Sight("board");
            // A picture runs frames of its own, in which the next message may already have changed the board.
            buttons = actions.Children.Where(c => c.Alive && c.Name != ActionBoard.CancelName).Select(c => c.Name).ToList();
            if (!actions.ActiveInHierarchy) return true;
            var pick = new[] { ActionBoard.Hu, ActionBoard.Chi, ActionBoard.Peng }.FirstOrDefault(buttons.Contains) ?? ActionBoard.CancelName;
            Claims.Add(pick);
            Stage.Click(Table + "action/actions/" + pick);
            if (pick != ActionBoard.Chi)
            {
                ChoicesMade++;
                waitingForBoard = 1;
            }
            return true;
        }
        waitingForBoard = 0;

        if (Room.discardSeat == Room.myseat && Stage.Find(Table + "outline").ActiveSelf && Stage.TableState().Drag.Slot == null && !Stage.TableState().Drag.Flying)
            Discard();
        return true;
    }

    void Sight(string what)
    {
        if (seen.Add(what)) FirstSight?.Invoke(what);
    }

    /// <summary>Drags a card the seat may discard above the line and waits for the server's answer.</summary>
    void Discard()
    {
        if (Grip() is not { } grip) return;
        var before = Room.mycards.Count;
        Stage.PointerDown(grip.At);
        for (var i = 1; i <= 6; i++) Stage.PointerMove(Vector2.Lerp(grip.At, new Vector2(480, 400), i / 6f));
        Stage.PointerUp();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (Room.mycards.Count >= before && scene.Stage.Windows().IsAlive("Gho") && scene.Stage.Windows().HintWindow == null && DateTime.UtcNow < deadline)
        {
            Stage.Step();
            Thread.Sleep(1);
        }
        if (Room.mycards.Count < before) Discards++;
        else refusedDiscards.Add(grip.Card);
        scene.Stage.Windows().DismissHint();
    }

    /// <summary>A card that is not held back, else any not yet refused, else any (a hand of held-back cards may discard one).</summary>
    (Vector2 At, int Card)? Grip()
    {
        var slots = HandColumns.Columns(scene.Hand, shownOnly: true)
            .SelectMany(column => HandColumns.Slots(column).Where(s => s.Occupied).Reverse()).ToList();
        var slot = slots.FirstOrDefault(s => !Room.blockedCards.Contains(s.card) && !refusedDiscards.Contains(s.card))
            ?? slots.FirstOrDefault(s => !refusedDiscards.Contains(s.card));
        if (slot == null)
        {
            refusedDiscards.Clear();
            slot = slots.FirstOrDefault();
        }
        if (slot == null) return null;
        var rect = slot.Element.WorldRect;
        return (new Vector2(rect.Center.X, rect.YMax - 12), slot.card);
    }
}
