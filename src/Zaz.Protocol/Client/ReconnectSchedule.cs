namespace Zaz.Protocol;

/// <summary>
/// How long to wait before each attempt while the server cannot be reached: the first attempt at once, then
/// waits that double from <see cref="FirstWait"/> up to <see cref="LongestWait"/>, each drawn between half and
/// all of its step so that many clients cut off together do not come back in step. Shared by the connections
/// one client makes in turn (each attempt is a new connection), and safe to share across threads.
/// </summary>
public sealed class ReconnectSchedule(Random? random = null)
{
    public static readonly TimeSpan FirstWait = TimeSpan.FromMilliseconds(250);
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(4);

    private readonly Random _random = random ?? Random.Shared;
    private readonly object _gate = new();
    private int _failures;
    private bool _down;

    /// <summary>True from a failed attempt or a lost connection until the next connection succeeds.</summary>
    public bool IsDown
    {
        get { lock (_gate) return _down; }
    }

    /// <summary>The wait before the next attempt; each call counts as that attempt.</summary>
    public TimeSpan NextWait()
    {
        lock (_gate)
        {
            var step = _failures == 0 ? TimeSpan.Zero : Step(_failures);
            return step * (0.5 + 0.5 * _random.NextDouble());
        }
    }

    /// <summary>An attempt failed: the next one waits longer.</summary>
    public void Failed()
    {
        lock (_gate)
        {
            _failures++;
            _down = true;
        }
    }

    /// <summary>A connection that was up went down: the next attempt goes at once.</summary>
    public void Lost()
    {
        lock (_gate)
        {
            _failures = 0;
            _down = true;
        }
    }

    /// <summary>A connection is up: the schedule starts over.</summary>
    public void Succeeded()
    {
        lock (_gate)
        {
            _failures = 0;
            _down = false;
        }
    }

    private static TimeSpan Step(int failures)
    {
        var doublings = Math.Min(failures - 1, 16);
        var step = FirstWait * (1 << doublings);
        return step < LongestWait ? step : LongestWait;
    }
}
