using System.Threading.RateLimiting;
using Zaz.Protocol.Server;

namespace Zaz.Server.Rooms;

public static class TalkLimits
{
    /// <summary>
    /// Chat, phrases, emoji and gifts per seated player: a burst of three seconds' worth (an emoji, a phrase and a
    /// gift in a row are normal), then that many a second.
    /// </summary>
    public static PartitionedRateLimiter<long> PerSeat(int talkPerSecond)
    {
        var perSecond = Math.Max(1, talkPerSecond);
        return QuietPartitionedRateLimiter.Create<long, long>(user => RateLimitPartition.GetTokenBucketLimiter(user, _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = 3 * perSecond,
                TokensPerPeriod = perSecond,
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }
}
