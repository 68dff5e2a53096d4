namespace Zaz.Engine.Desktop;

/// <summary>
/// Places rectangles on a page in shelves: rows as tall as the first rectangle put in them, filled from the left.
/// Every rectangle keeps <see cref="Padding"/> pixels on each side that no other rectangle's pixels or padding
/// take. A freed rectangle's room is used again by one that fits it; a shelf left empty at the top of the page
/// gives its rows back. The page can grow (<see cref="Grow"/>): what is placed stays where it is.
/// </summary>
public sealed class ShelfPacker
{
    sealed class Shelf(int y, int height, List<(int X, int Width)> free)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        // Free spans of the row, in order of X, never touching one another.
        public List<(int X, int Width)> Free { get; } = free;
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

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Padding { get; }

    /// <summary>Rectangles placed and not freed.</summary>
    public int Count => placed.Count;

    /// <summary>Pixels the placed rectangles take, their padding included.</summary>
    public long UsedArea { get; private set; }

    public bool IsEmpty => Count == 0;

    /// <summary>A packer with the same page and the same rectangles placed, to be changed without changing this one.</summary>
    public ShelfPacker Copy()
    {
        var copy = new ShelfPacker(Width, Height, Padding) { top = top };
        foreach (var shelf in shelves) copy.shelves.Add(new Shelf(shelf.Y, shelf.Height, [.. shelf.Free]));
        copy.placed.UnionWith(placed);
        copy.UsedArea = UsedArea;
        return copy;
    }

    /// <summary>Makes the page larger (never smaller): the shelves reach the new right edge, new shelves may start below.</summary>
    public void Grow(int width, int height)
    {
        if (width < Width || height < Height) throw new ArgumentException($"a {Width}×{Height} page cannot shrink to {width}×{height}");
        foreach (var shelf in shelves)
        {
            var free = shelf.Free;
            if (free.Count > 0 && free[^1].X + free[^1].Width == Width) free[^1] = (free[^1].X, width - free[^1].X);
            else if (width > Width) free.Add((Width, width - Width));
        }
        Width = width;
        Height = height;
    }

    /// <summary>Where a picture of this size goes (its own pixels, inside its padding); null when the page has no room.</summary>
    public RectInt? Place(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int w = width + 2 * Padding, h = height + 2 * Padding;
        if (w > Width || h > Height) return null;
        // A shelf much taller than the picture would waste its rows: a new shelf is opened instead while there is room.
        var found = Find(w, h, tallest: h + h / 4 + 2);
        if (found.Shelf is null && top + h <= Height)
        {
            var shelf = new Shelf(top, h, [(0, Width)]);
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
        UsedArea += (long)w * h;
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
        UsedArea -= (long)w * (area.Height + 2 * Padding);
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
