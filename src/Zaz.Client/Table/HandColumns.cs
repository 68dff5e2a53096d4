using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// The local hand "MyCards": a row of columns of up to four card slots, with a spacer before every column.
/// Children 0 and 1 are the spacer and column templates, child 2 the spacer before the first column. It
/// tidies its columns, opens one gap at a time for a card hovering beside a column, greys the cards that
/// may not be discarded and remembers the player's own arrangement across a rebuild of the table.
/// </summary>
public sealed class HandColumns : Behaviour
{
    public const string HandName = "MyCards";
    public const string ColumnName = "case";
    public const string SpacerName = " ";
    public const string LockedTag = "PHZUnDragable";
    public const string UnlockedTag = "Untagged";
    public const int SlotCount = 4;
    public const int FirstColumnIndex = 3;

    /// <summary>
    /// The most columns the hand holds: as many as the grouping rule makes of the widest twenty-card deal (lone
    /// cards that join no run, and pairs). Closed up to fit the row, each column still shows its whole face.
    /// </summary>
    public const int MostColumns = 15;

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Grey = new(0.8f, 0.8f, 0.8f, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Empty = new(0, 0, 0, 0);

    /// <summary>The last recorded arrangement: one entry per column (keys 1, 2, ...), each in slot order.</summary>
    SortedDictionary<int, List<int>> RememberedColumns => this.TableState().RememberedColumns;

    /// <summary>Every card of the recorded arrangement, ascending.</summary>
    List<int> RememberedCards => this.TableState().RememberedCards;

    public List<ColumnGap> cases = [];
    public float AllX;

    HorizontalLayoutGroup? row;
    float rowSpacing;
    Padding rowPadding;

    protected override void Awake()
    {
        row = GetComponent<HorizontalLayoutGroup>();
        rowSpacing = row?.Spacing ?? 0;
        rowPadding = row?.Padding ?? default;
    }

    protected override void Update()
    {
        cases.Clear();
        AllX = 0;
        foreach (var child in Element.Children)
        {
            if (child.IsDestroyed || child.Name != SpacerName) continue;
            if (child.GetComponent<ColumnGap>() is { } spacer) cases.Add(spacer);
            AllX += Width(child);
        }
        Fit();
        foreach (var column in Columns(Element, shownOnly: true))
            foreach (var slot in Slots(column))
                if (slot.Occupied && slot.card is < 1 or > 20) slot.SetColour(Red);
    }

    /// <summary>More columns than the row holds overlap a little instead of running off the screen, where they could not be played.</summary>
    void Fit()
    {
        if (row == null) return;
        float widths = 0;
        var count = 0;
        foreach (var child in Element.Children)
        {
            if (!LayoutUtility.TakesPart(child)) continue;
            widths += LayoutUtility.GetPreferredWidth(child);
            count++;
        }
        // The row begins and ends with a spacer; only the steps between those two may close up, so the first
        // column keeps its place and the last one ends a step short of the row's end.
        var room = Element.Size.X - rowPadding.Horizontal;
        var spacing = count > 3 ? (room - 2 * rowSpacing - widths) / (count - 3) : rowSpacing;
        if (spacing >= rowSpacing)
        {
            row.Spacing = rowSpacing;
            row.Padding = rowPadding;
            return;
        }
        row.Spacing = spacing;
        row.Padding = rowPadding with { Left = rowPadding.Left + rowSpacing - spacing };
    }

    // ---- tidying ----

    /// <summary>Closes every column up towards slot "0"; empties a column away with its spacer; unlocks short locked columns.</summary>
    public void Tidy()
    {
        if (this.TableState().Drag.Slot != null) return;
        var live = Live(Element);
        for (var i = FirstColumnIndex; i < live.Count; i++)
        {
            var column = live[i];
            if (column.Name != ColumnName) continue;
            var occupied = 0;
            if (column.CompareTag(LockedTag))
            {
                foreach (var slot in Slots(column))
                    if (slot.Occupied) occupied++;
                if (occupied is 1 or 2) column.Tag = UnlockedTag;
            }
            else
            {
                occupied = CloseUp(column);
            }
            if (occupied == 0)
            {
                column.Destroy();
                live[i - 1].Destroy();
            }
        }
    }

    /// <summary>Moves the occupied slots of a column to "0", "1", ... keeping their order and colours; returns how many there are.</summary>
    public static int CloseUp(Element column)
    {
        var kept = new List<(Sprite? Picture, int Card, Color Colour)>();
        var slots = Slots(column);
        foreach (var slot in slots)
        {
            if (!slot.Occupied) continue;
            kept.Add((slot.Sprite, slot.card, slot.Colour));
            slot.Clean();
        }
        for (var i = 0; i < kept.Count; i++)
            slots[i].Fill(kept[i].Picture, kept[i].Card, kept[i].Colour);
        return kept.Count;
    }

    // ---- gaps ----

    /// <summary>Asks the spacer at child index <paramref name="sibling"/> to open a little more this frame.</summary>
    public void Insert(int sibling) => At(Element, sibling)?.GetComponent<ColumnGap>()?.Open(AllX);

    // ---- greying ----

    /// <summary>Greys every shown copy of each listed card: cards the player may not discard.</summary>
    public void MarkCards(List<int> cards)
    {
        foreach (var card in cards)
            foreach (var column in Columns(Element, shownOnly: true))
                foreach (var slot in Slots(column))
                    if (slot.Occupied && slot.card == card) slot.SetColour(Grey);
    }

    /// <summary>Greys exactly the listed cards: any other card shown is drawn plain again.</summary>
    public void MarkOnly(List<int> cards)
    {
        foreach (var column in Columns(Element, shownOnly: true))
            foreach (var slot in Slots(column))
                if (slot.Occupied && slot.card is >= 1 and <= 20) slot.SetColour(cards.Contains(slot.card) ? Grey : White);
    }

    // ---- the remembered arrangement ----

    /// <summary>Records the arrangement of the open table's hand, if there is one.</summary>
    public static void RecordCards(WindowRegistry windows)
    {
        var hand = windows.Find(TableWindow.WindowName)?.FindChild(HandName)?.GetComponent<HandColumns>();
        hand?.RecordArrangement();
    }

    public void RecordArrangement()
    {
        RememberedColumns.Clear();
        RememberedCards.Clear();
        var key = 1;
        foreach (var column in Columns(Element, shownOnly: true))
        {
            var cards = new List<int>();
            foreach (var slot in Slots(column))
                if (slot.Occupied) cards.Add(slot.card);
            RememberedCards.AddRange(cards);
            RememberedColumns[key++] = cards;
        }
        RememberedCards.Sort();
    }

    public static void ClearRecords(TableState table)
    {
        table.RememberedColumns.Clear();
        table.RememberedCards.Clear();
    }

    // ---- the row's structure ----

    /// <summary>The children that are not being destroyed, in order: the indices the hand works with.</summary>
    public static List<Element> Live(Element hand)
    {
        var live = new List<Element>(hand.ChildCount);
        foreach (var child in hand.Children)
            if (!child.IsDestroyed) live.Add(child);
        return live;
    }

    public static Element? At(Element hand, int index)
    {
        var live = Live(hand);
        return index >= 0 && index < live.Count ? live[index] : null;
    }

    /// <summary>The index of a child among the live children of its parent; -1 when it has none.</summary>
    public static int IndexOf(Element child) => child.Parent == null ? -1 : Live(child.Parent).IndexOf(child);

    /// <summary>Puts a child of the hand at a live index (past the end: last).</summary>
    public static void Place(Element child, int index)
    {
        var hand = child.Parent!;
        var others = Live(hand);
        others.Remove(child);
        if (index >= others.Count)
        {
            child.SetAsLastSibling();
            return;
        }
        var raw = others[Math.Max(0, index)].SiblingIndex;
        if (child.SiblingIndex < raw) raw--;
        child.SiblingIndex = raw;
    }

    /// <summary>A hidden copy of the column template at a live index, its slots empty.</summary>
    public static Element NewColumn(Element hand, int index)
    {
        var column = hand.GetChild(1)!.Clone(hand);
        column.Name = ColumnName;
        column.Tag = UnlockedTag;
        Place(column, index);
        return column;
    }

    /// <summary>A hidden, closed copy of the spacer template at a live index.</summary>
    public static Element NewSpacer(Element hand, int index)
    {
        var spacer = hand.GetChild(0)!.Clone(hand);
        spacer.Name = SpacerName;
        SetWidth(spacer, 0);
        Place(spacer, index);
        return spacer;
    }

    /// <summary>The columns of the hand from the first one on, in order.</summary>
    public static List<Element> Columns(Element hand, bool shownOnly)
    {
        var live = Live(hand);
        var columns = new List<Element>();
        for (var i = FirstColumnIndex; i < live.Count; i++)
            if (live[i].Name == ColumnName && (!shownOnly || live[i].ActiveSelf)) columns.Add(live[i]);
        return columns;
    }

    /// <summary>How many shown columns hold a card.</summary>
    public static int Filled(Element hand) => Columns(hand, shownOnly: true).Count(column => Slots(column).Any(slot => slot.Occupied));

    /// <summary>The slots "0" to "3" of a column, by name.</summary>
    public static List<HandCard> Slots(Element column)
    {
        var slots = new List<HandCard>(SlotCount);
        for (var i = 0; i < SlotCount; i++)
            if (column.FindChild(i.ToString())?.GetComponent<HandCard>() is { } slot) slots.Add(slot);
        return slots;
    }

    public static float Width(Element spacer) => spacer.GetComponent<LayoutElement>()?.PreferredWidth is { } w and > 0 ? w : 0;

    public static void SetWidth(Element spacer, float width)
    {
        var layout = spacer.GetOrAddComponent<LayoutElement>();
        layout.PreferredWidth = width;
        layout.MinWidth = width;
    }
}
