/*
 * Checks a room's timer queue by scheduling timers out of order, cancelling two and running the
 * queue up to two moments. The callbacks append to one list, so its order is the order in which
 * they ran.
 */
using Zaz.Server.Rooms;

namespace Zaz.Server.Tests.Rooms;

/// <summary>A room's timers: closures and two-number calls share one order, and a cancelled one of either kind never runs.</summary>
public sealed class TimerQueueTests
{
    private static readonly DateTimeOffset Start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Timers_of_both_kinds_run_by_due_time_then_by_scheduling_order_and_cancelled_ones_are_skipped()
    {
        var timers = new TimerQueue();
        var ran = new List<string>();
        Action<int, int> call = (a, b) => ran.Add($"call {a},{b}");
        timers.Schedule(Start.AddSeconds(2), () => ran.Add("late"));
        timers.Schedule(Start.AddSeconds(1), call, 1, 7);
        timers.Schedule(Start.AddSeconds(1), () => ran.Add("closure"));
        var cancelledCall = timers.Schedule(Start.AddSeconds(1), call, 2, 7);
        timers.Schedule(Start.AddSeconds(1), call, 3, 8);
        // This would be the earliest timer, so once it is cancelled NextDue must pass over it and
        // report one second, not Start.
        var cancelledClosure = timers.Schedule(Start, () => ran.Add("cancelled"));
        timers.Cancel(cancelledCall);
        timers.Cancel(cancelledClosure);

        Assert.Equal(Start.AddSeconds(1), timers.NextDue);
        // A timer due exactly at the given time runs, and the count leaves out the cancelled call
        // 2,7.
        Assert.Equal(3, timers.RunDue(Start.AddSeconds(1)));
        Assert.Equal(["call 1,7", "closure", "call 3,8"], ran);
        Assert.Equal(1, timers.RunDue(Start.AddSeconds(5)));
        Assert.Equal("late", ran[^1]);
        Assert.Null(timers.NextDue);
    }
}
