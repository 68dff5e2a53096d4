using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// A spacer between two columns of the hand: it opens while a dragged card hovers beside it, two frames
/// after the last request it closes again, both at 300 units a second.
/// </summary>
public sealed class ColumnGap : Behaviour
{
    public const float Rate = 300f;
    public const float OpenDelay = 0.02f;

    public float Max = 60;
    public int framesUntilClosing = 2;
    public float secondsAsked;

    public float Width => HandColumns.Width(Element);

    /// <summary>One frame's opening; <paramref name="allx"/> is the open width of the whole row, so only one gap opens.</summary>
    public void Open(float allx)
    {
        var dt = Stage?.Time.DeltaTime ?? 0;
        secondsAsked += dt;
        if (secondsAsked > OpenDelay && allx < Max)
            HandColumns.SetWidth(Element, Width < Max ? Math.Clamp(Width + Rate * dt, 0, Max) : Max);
        framesUntilClosing = 2;
    }

    protected override void Update()
    {
        if (Width <= 0) return;
        framesUntilClosing--;
        if (framesUntilClosing >= 0) return;
        secondsAsked = 0;
        HandColumns.SetWidth(Element, Math.Clamp(Width - Rate * Stage!.Time.DeltaTime, 0, Max));
    }
}
