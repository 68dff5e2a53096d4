using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>A hand shown read-only in columns, as the grouping rule lays it out. Child 0 is the column template.</summary>
public sealed class ShownHand : Behaviour
{
    HorizontalLayoutGroup? row;
    float rowSpacing;

    protected override void Awake()
    {
        row = GetComponent<HorizontalLayoutGroup>();
        rowSpacing = row?.Spacing ?? 0;
    }

    public void Show(List<int> cards)
    {
        var template = Element.GetChild(0);
        for (var i = Element.ChildCount - 1; i >= 1; i--) Element.GetChild(i)!.Destroy();
        if (template == null || cards == null) return;
        var columns = TableWindow.CardsRuler(cards).Values;
        foreach (var column in columns)
        {
            var copy = template.Clone(Element);
            for (var slot = 0; slot < HandColumns.SlotCount; slot++)
            {
                var place = copy.FindChild(slot.ToString());
                if (place == null) continue;
                if (slot >= column.Count)
                {
                    place.SetActive(false);
                    continue;
                }
                var view = place.GetComponent<CardFace>();
                if (view != null)
                {
                    view.card = column[slot];
                    // Already shown once (a template left visible): draw the new code now.
                    view.Refresh();
                }
                place.SetActive(true);
            }
            copy.SetActive(true);
        }
        Fit(columns.Count, template.SizeDelta.X);
    }

    /// <summary>More columns than the row holds overlap a little instead of running past its end, under the seat's melds and plate.</summary>
    void Fit(int columns, float width)
    {
        if (row == null || columns < 2) return;
        var room = Element.Size.X - row.Padding.Horizontal;
        row.Spacing = MathF.Min(rowSpacing, (room - columns * width) / (columns - 1));
    }
}
