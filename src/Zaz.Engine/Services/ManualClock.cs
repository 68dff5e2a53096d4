namespace Zaz.Engine;

/// <summary>A clock that only moves when told to, so timing tests are exact.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double start = 0) => Now = start;

    public double Now { get; private set; }

    /// <summary>Raised with each step forward, so other clocks (a test server's, say) can keep in step.</summary>
    public event Action<double>? Advanced;

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forward");
        Now += seconds;
        Advanced?.Invoke(seconds);
    }
}
