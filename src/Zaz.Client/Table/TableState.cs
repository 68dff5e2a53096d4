using System.Numerics;
using Zaz.Client.Decisions;
using Zaz.Client.Net.Records;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// The client's table, one per running client (kept in the stage's services, so it outlives the table window
/// and a reload of the scene): the current room, the round, the local hand's own arrangement, the drag in
/// progress and the live controllers of the open table. Every table behaviour reaches it through
/// <see cref="TableStateExtensions.TableState"/>.
/// </summary>
public sealed class TableState
{
    /// <summary>The current room; stays set after the table closes, until the next room replaces it.</summary>
    public Room? Room { get; set; }

    /// <summary>True while a round is being played (the cards are dealt).</summary>
    public bool RoundOn { get; set; } = true;

    /// <summary>
    /// True from a round's result until the next deal. A move sent before the result arrived is refused for
    /// it, and the announcement already says why: such a refusal shows no hint.
    /// </summary>
    public bool RoundEnded { get; set; }

    /// <summary>The controller of the open table.</summary>
    public TableSeats? Seats { get; set; }

    public ActionBoard? ActionBoard { get; set; }
    public ChiChooser? ChiChooser { get; set; }

    /// <summary>The last round's result, shown by the result window and kept for the totals.</summary>
    public Result? LastResult { get; set; }

    /// <summary>The number the draw pile should show; its display runs towards it.</summary>
    public int WallLeft { get; set; } = WallCounter.Deck;

    /// <summary>The room whose distance window was last shown.</summary>
    public int DistanceShownFor { get; set; }

    /// <summary>The player's own arrangement of the hand: one entry per column (keys 1, 2, ...), each in slot order.</summary>
    public SortedDictionary<int, List<int>> RememberedColumns { get; } = new();

    /// <summary>Every card of <see cref="RememberedColumns"/>, ascending.</summary>
    public List<int> RememberedCards { get; } = [];

    public HandDrag Drag { get; } = new();
}

/// <summary>The one card of the hand that is dragged or flying at a time, and where the pointer is over the hand.</summary>
public sealed class HandDrag
{
    /// <summary>The slot the dragged card came from.</summary>
    public HandCard? Slot { get; set; }

    /// <summary>Offset of the pointer from the card's centre when the drag began.</summary>
    public Vector2 TouchPoint { get; set; }

    /// <summary>The column the pointer is over, and its slot.</summary>
    public Element? Column { get; set; }
    public Element? ColumnSlot { get; set; }

    /// <summary>The gap the card would open a new column in; -1 for none.</summary>
    public int TargetGap { get; set; } = -1;

    /// <summary>True while a dropped card flies to its slot.</summary>
    public bool Flying { get; set; }

    /// <summary>The drag picture's element while a card is dragged.</summary>
    public Element? Picture { get; set; }

    /// <summary>The slot whose press the current gesture began on and was taken; stray end events of refused drags are ignored.</summary>
    public HandCard? Gesture { get; set; }

    /// <summary>The card being dragged; 0 when none.</summary>
    public int Card { get; set; }

    /// <summary>The drag image of the open table.</summary>
    public DraggedCard? Image { get; set; }

    /// <summary>True while a dragged card would be played if released now.</summary>
    public bool OverDiscard { get; set; }

    /// <summary>Whether a card is being dragged, waits for the server or is flying.</summary>
    public bool Shown => Image is { } drag && drag.Element.Alive && drag.Element.ActiveSelf;

    /// <summary>Forgets any drag: a rebuilt table starts idle even if the last one closed mid-drag.</summary>
    public void Reset()
    {
        Slot = null;
        Column = null;
        ColumnSlot = null;
        TargetGap = -1;
        Flying = false;
        Picture = null;
        Gesture = null;
        Card = 0;
    }
}

public static class TableStateExtensions
{
    /// <summary>The table of the client this behaviour belongs to.</summary>
    public static TableState TableState(this Component component) => component.Stage!.Services.Get<TableState>();

    public static TableState TableState(this Stage stage) => stage.Services.Get<TableState>();
}
