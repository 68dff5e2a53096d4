namespace Zaz.Engine;

/// <summary>How a tween's progress follows its time.</summary>
public enum Ease
{
    /// <summary>Fast at first, settling slowly (exponential out): what a tween uses unless told otherwise.</summary>
    Default,
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    ExpoOut,
}

public static class Easing
{
    /// <summary>Progress (0 at the start, 1 at the end) for a time fraction <paramref name="t"/> in 0..1.</summary>
    public static double Evaluate(Ease ease, double t)
    {
        t = Math.Clamp(t, 0, 1);
        return ease switch
        {
            Ease.Linear => t,
            Ease.QuadIn => t * t,
            Ease.QuadOut => 1 - (1 - t) * (1 - t),
            Ease.QuadInOut => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
            Ease.CubicIn => t * t * t,
            Ease.CubicOut => 1 - Math.Pow(1 - t, 3),
            Ease.CubicInOut => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
            _ => t >= 1 ? 1 : 1 - Math.Pow(2, -10 * t),
        };
    }
}
