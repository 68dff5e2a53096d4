namespace Zaz.Engine;

/// <summary>The frame clock of a stage, advanced once per <see cref="Stage.Tick"/>.</summary>
public sealed class StageTime
{
    public const float FixedDeltaTime = 0.025f;

    /// <summary>A frame's delta is capped so a stall (a debugger, a sleeping laptop) does not jump the game.</summary>
    public const double MaximumDeltaTime = 1.0 / 3.0;

    internal const double Epsilon = 1e-6;

    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble { get; private set; }
    public float DeltaTime { get; private set; }
    public double DeltaTimeAsDouble { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }

    internal void BeginFrame(double realDelta)
    {
        realDelta = Math.Max(0, realDelta);
        double delta = Math.Min(realDelta, MaximumDeltaTime);
        FrameCount++;
        TimeAsDouble += delta;
        DeltaTime = (float)delta;
        DeltaTimeAsDouble = delta;
        UnscaledTimeAsDouble += realDelta;
        UnscaledDeltaTime = (float)realDelta;
    }
}
