using System.Diagnostics;
using System.Threading.RateLimiting;

namespace Zaz.Protocol.Server;

/// <summary>
/// A limiter per key, like <see cref="PartitionedRateLimiter.Create{TResource, TPartitionKey}"/>, without its
/// timer: that one wakes a pool thread ten times a second for as long as it lives, whether or not any key was
/// ever asked for, which an idle server (and the app that embeds one) pays for all day. Here a key's limiter
/// catches up on the permits its window or bucket earned when it is asked, and keys idle for
/// <see cref="IdleLimit"/> are dropped while another key is asked, at most once per that time.
/// </summary>
public sealed class QuietPartitionedRateLimiter<TResource, TKey> : PartitionedRateLimiter<TResource> where TKey : notnull
{
    readonly Func<TResource, RateLimitPartition<TKey>> partitioner;
    readonly Dictionary<TKey, RateLimiter> limiters = [];
    readonly Lock gate = new();
    long nextSweep;
    bool disposed;

    public QuietPartitionedRateLimiter(Func<TResource, RateLimitPartition<TKey>> partitioner, TimeSpan? idleLimit = null)
    {
        this.partitioner = partitioner;
        IdleLimit = idleLimit ?? TimeSpan.FromSeconds(10);
        nextSweep = Stopwatch.GetTimestamp() + Ticks(IdleLimit);
    }

    /// <summary>How long a key's limiter may sit with nothing taken before it is dropped.</summary>
    public TimeSpan IdleLimit { get; }

    /// <summary>Keys whose limiter is kept now.</summary>
    public int KeyCount
    {
        get { lock (gate) return limiters.Count; }
    }

    public override RateLimiterStatistics? GetStatistics(TResource resource)
    {
        lock (gate) return Limiter(resource).GetStatistics();
    }

    // Taken under the lock, so a sweep never disposes a limiter between its look-up and its use.
    protected override RateLimitLease AttemptAcquireCore(TResource resource, int permitCount)
    {
        lock (gate) return Limiter(resource).AttemptAcquire(permitCount);
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(TResource resource, int permitCount, CancellationToken cancellationToken)
    {
        lock (gate) return Limiter(resource).AcquireAsync(permitCount, cancellationToken);
    }

    RateLimiter Limiter(TResource resource)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var now = Stopwatch.GetTimestamp();
        if (now >= nextSweep) Sweep(now);
        var partition = partitioner(resource);
        if (!limiters.TryGetValue(partition.PartitionKey, out var limiter))
        {
            limiter = partition.Factory(partition.PartitionKey);
            limiters.Add(partition.PartitionKey, limiter);
        }
        CatchUp(limiter);
        return limiter;
    }

    // Windows and buckets made for a partitioned limiter do not replenish by themselves; asked now, they add what
    // the time since their last replenishment earned.
    static void CatchUp(RateLimiter limiter)
    {
        if (limiter is ReplenishingRateLimiter { IsAutoReplenishing: false } replenishing) replenishing.TryReplenish();
    }

    void Sweep(long now)
    {
        nextSweep = now + Ticks(IdleLimit);
        List<TKey>? idle = null;
        foreach (var (key, limiter) in limiters)
        {
            CatchUp(limiter);
            if (limiter.IdleDuration is { } quiet && quiet >= IdleLimit) (idle ??= []).Add(key);
        }
        if (idle is null) return;
        foreach (var key in idle)
        {
            limiters.Remove(key, out var limiter);
            limiter!.Dispose();
        }
    }

    static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    protected override void Dispose(bool disposing)
    {
        if (!disposing) return;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            foreach (var limiter in limiters.Values) limiter.Dispose();
            limiters.Clear();
        }
    }

    protected override ValueTask DisposeAsyncCore()
    {
        Dispose(true);
        return ValueTask.CompletedTask;
    }
}

/// <summary>Makes <see cref="QuietPartitionedRateLimiter{TResource, TKey}"/>s, in the shape of <see cref="PartitionedRateLimiter.Create{TResource, TPartitionKey}"/>.</summary>
public static class QuietPartitionedRateLimiter
{
    public static PartitionedRateLimiter<TResource> Create<TResource, TKey>(Func<TResource, RateLimitPartition<TKey>> partitioner)
        where TKey : notnull => new QuietPartitionedRateLimiter<TResource, TKey>(partitioner);
}
