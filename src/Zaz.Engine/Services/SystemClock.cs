using System.Diagnostics;

namespace Zaz.Engine;

/// <summary>Monotonic real time since the clock was made.</summary>
public sealed class SystemClock : IClock
{
    readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
