/*
 * Checks a rate limiter that keeps separate permits for each key, refills them without a timer and
 * drops keys that have gone idle. The tests take permits through real limiters of
 * System.Threading.RateLimiting and sleep in real time, so the lengths of the windows and pauses
 * matter.
 */
using System.Threading.RateLimiting;

namespace Zaz.Protocol.Tests.Limits;

public class QuietPartitionedRateLimiterTests
{
    // Long enough that the three takes of a key fall in one window on a busy machine.
    static readonly TimeSpan Window = TimeSpan.FromMilliseconds(250);

    public static TheoryData<string> Kinds => ["fixed window", "token bucket"];

    /// <summary>
    /// Both kinds allow two takes per Window and queue nothing, so one set of expectations fits
    /// both and a refusal comes at once.
    /// </summary>
    static RateLimitPartition<string> Partition(string kind, string key) => kind == "fixed window"
        ? RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = 2, Window = Window, QueueLimit = 0, AutoReplenishment = true,
        })
        : RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = 2, TokensPerPeriod = 2, ReplenishmentPeriod = Window, QueueLimit = 0, AutoReplenishment = true,
        });

    static bool Take(PartitionedRateLimiter<string> limiter, string key)
    {
        // Disposing the lease hands a concurrency permit back straight away, while a permit of a
        // window or bucket stays spent.
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_key_has_its_own_permits_and_gets_them_back_once_its_window_has_passed(string kind)
    {
        using var limiter = new QuietPartitionedRateLimiter<string, string>(key => Partition(kind, key));

        Assert.True(Take(limiter, "a"));
        Assert.True(Take(limiter, "a"));
        Assert.False(Take(limiter, "a"));
        Assert.True(Take(limiter, "b"));

        // Nothing ticks meanwhile: the permits come back when the key is asked again.
        Thread.Sleep(Window * 2);
        Assert.True(Take(limiter, "a"));
        Assert.True(Take(limiter, "a"));
        // Two windows have passed, yet only two permits are back: unused ones don't add up beyond
        // the limit.
        Assert.False(Take(limiter, "a"));
    }

    [Fact]
    public void Idle_keys_are_dropped_and_keys_still_limited_are_kept()
    {
        var idleLimit = TimeSpan.FromMilliseconds(30);
        // An hour's window can't refill during the test, so a second permit for "spent" could come
        // only from a limiter made anew.
        using var windows = new QuietPartitionedRateLimiter<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = 1, Window = TimeSpan.FromHours(1), QueueLimit = 0 }), idleLimit);
        using var concurrent = new QuietPartitionedRateLimiter<string, string>(key => RateLimitPartition.GetConcurrencyLimiter(key,
            _ => new ConcurrencyLimiterOptions { PermitLimit = 1, QueueLimit = 0 }), idleLimit);

        // A window used up must outlive the sweep, or dropping it would hand its permit out again.
        Assert.True(Take(windows, "spent"));
        // Kept undisposed on purpose: the key's only permit stays out during the pause, so the key
        // isn't idle.
        var held = concurrent.AttemptAcquire("held");
        Assert.True(held.IsAcquired);
        Assert.True(Take(concurrent, "released"));
        Thread.Sleep(idleLimit * 3);
        // Asking for a new key after three idle limits gives the limiter the occasion to drop
        // "released".
        Assert.True(Take(concurrent, "new"));
        Assert.True(Take(windows, "other"));

        // "held" and "new" are left.
        Assert.Equal(2, concurrent.KeyCount);
        // Being refused shows that "held" still has the limiter it had before the pause, not a
        // fresh one with a free permit.
        Assert.False(concurrent.AttemptAcquire("held").IsAcquired);
        Assert.False(Take(windows, "spent"));
        held.Dispose();
        Assert.True(Take(concurrent, "held"));
    }

    [Fact]
    public void A_disposed_limiter_refuses_to_be_used()
    {
        var limiter = QuietPartitionedRateLimiter.Create<string, string>(key => Partition("token bucket", key));
        Assert.True(Take(limiter, "a"));
        limiter.Dispose();
        Assert.Throws<ObjectDisposedException>(() => limiter.AttemptAcquire("a"));
    }
}
