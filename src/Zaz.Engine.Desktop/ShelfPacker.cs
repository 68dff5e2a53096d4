namespace Zaz.Engine.Desktop;

/// <summary>
/// Places rectangles on a page in shelves: rows as tall as the first rectangle put in them, filled from the left.
/// Every rectangle keeps <see cref="Padding"/> pixels on each side that no other rectangle's pixels or padding
/// take. A freed rectangle's room is used again by one that fits it; a shelf left empty at the top of the page
/// gives its rows back.
/// </summary>
public sealed class ShelfPacker
{
    sealed class Shelf(int y, int height, int pageWidth)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        // Free spans of the row, in order of X, never touching one another.
        public List<(int X, int Width)> Free { get; } = [(0, pageWidth)];
    }

    // Ordered by Y.
    readonly List<Shelf> shelves = new();
    readonly HashSet<RectInt> placed = new();
    int top;

    public ShelfPacker(int width, int height, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        Width = width;
        Height = height;
        Padding = padding;
    }

    public int Width { get; }
    public int Height { get; }
    public int Padding { get; }

    /// <summary>Rectangles placed and not freed.</summary>
    public int Count => placed.Count;

    public bool IsEmpty => Count == 0;

    /// <summary>Where a picture of this size goes (its own pixels, inside its padding); null when the page has no room.</summary>
    public RectInt? Place(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int w = width + 2 * Padding, h = height + 2 * Padding;
        if (w > Width || h > Height) return null;
        // A shelf much taller than the picture would waste its rows: a new shelf is opened instead while there is room.
        var found = Find(w, h, tallest: h + h / 2 + 2);
        if (found.Shelf is null && top + h <= Height)
        {
            var shelf = new Shelf(top, h, Width);
            shelves.Add(shelf);
            top += h;
            found = (shelf, 0);
        }
        if (found.Shelf is null) found = Find(w, h, tallest: int.MaxValue);
        if (found.Shelf is not { } into) return null;

        var (x, spanWidth) = into.Free[found.Span];
        if (spanWidth == w) into.Free.RemoveAt(found.Span);
        else into.Free[found.Span] = (x + w, spanWidth - w);
        var area = new RectInt(x + Padding, into.Y + Padding, width, height);
        placed.Add(area);
        return area;
    }

    /// <summary>The lowest shelf no taller than <paramref name="tallest"/> with a free span for the picture.</summary>
    (Shelf? Shelf, int Span) Find(int w, int h, int tallest)
    {
        (Shelf?, int) best = (null, -1);
        int bestHeight = int.MaxValue;
        foreach (var shelf in shelves)
        {
            if (shelf.Height < h || shelf.Height > tallest || shelf.Height >= bestHeight) continue;
            int span = shelf.Free.FindIndex(s => s.Width >= w);
            if (span < 0) continue;
            best = (shelf, span);
            bestHeight = shelf.Height;
        }
        return best;
    }

    /// <summary>Gives back the room of a rectangle <see cref="Place"/> returned.</summary>
    public void Free(RectInt area)
    {
        if (!placed.Remove(area)) throw new InvalidOperationException($"{area} is not placed on this page");
        int x = area.X - Padding, y = area.Y - Padding, w = area.Width + 2 * Padding;
        var free = shelves.Find(s => s.Y == y)!.Free;
        int at = 0;
        while (at < free.Count && free[at].X < x) at++;
        free.Insert(at, (x, w));
        // Joined with the free spans it touches, so a wide picture finds the room of two narrow ones.
        if (at + 1 < free.Count && free[at].X + free[at].Width == free[at + 1].X)
        {
            free[at] = (free[at].X, free[at].Width + free[at + 1].Width);
            free.RemoveAt(at + 1);
        }
        if (at > 0 && free[at - 1].X + free[at - 1].Width == free[at].X)
        {
            free[at - 1] = (free[at - 1].X, free[at - 1].Width + free[at].Width);
            free.RemoveAt(at);
        }
        // Empty shelves at the top give their rows back for a shelf of any height.
        while (shelves.Count > 0 && shelves[^1] is { } last && last.Free is [(0, var whole)] && whole == Width)
        {
            shelves.RemoveAt(shelves.Count - 1);
            top = last.Y;
        }
    }
}
