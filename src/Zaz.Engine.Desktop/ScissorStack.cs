namespace Zaz.Engine.Desktop;

/// <summary>A window-pixel rectangle (y down), as the scissor test takes it.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public PixelRect Intersect(PixelRect other)
    {
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(X + Width, other.X + other.Width), y1 = Math.Min(Y + Height, other.Y + other.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The smallest whole-pixel rectangle covering the given float bounds.</summary>
    public static PixelRect Covering(float left, float top, float right, float bottom)
    {
        int x0 = (int)MathF.Floor(MathF.Min(left, right)), y0 = (int)MathF.Floor(MathF.Min(top, bottom));
        int x1 = (int)MathF.Ceiling(MathF.Max(left, right)), y1 = (int)MathF.Ceiling(MathF.Max(top, bottom));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>
/// Nested masks: each push clips to the intersection with every mask around it, and a pop
/// returns to the enclosing one. The callback applies the active rectangle (null = no clipping).
/// </summary>
public sealed class ScissorStack(Action<PixelRect?> apply)
{
    private readonly List<PixelRect> _stack = new();

    public PixelRect? Current => _stack.Count == 0 ? null : _stack[^1];
    public int Depth => _stack.Count;

    public void Push(PixelRect rect)
    {
        var clipped = _stack.Count == 0 ? rect : _stack[^1].Intersect(rect);
        _stack.Add(clipped);
        apply(clipped);
    }

    public void Pop()
    {
        // An unbalanced pop from a broken tree must not take the whole frame down.
        if (_stack.Count == 0) return;
        _stack.RemoveAt(_stack.Count - 1);
        apply(Current);
    }

    /// <summary>Drops any masks left open at the end of a frame.</summary>
    public void Clear()
    {
        if (_stack.Count == 0) return;
        _stack.Clear();
        apply(null);
    }
}
