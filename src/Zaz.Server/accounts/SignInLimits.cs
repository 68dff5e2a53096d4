/*
 * Counts sign-in attempts in fixed time windows and answers yes or no at once. The constructor
 * sets up three limiters, each with a separate count per key, an address or a user id. The public
 * methods wrap private checks that take a permit as they ask, so the question itself counts as a
 * try. The counts live in this object, so callers must share one instance for the limits to add
 * up.
 */
using System.Threading.RateLimiting;
using Zaz.Protocol.Server;

namespace Zaz.Server.Accounts;

/// <summary>
/// The rates that keep sign-in cheap for the server, counted in its memory: new accounts per address, password tries
/// per account and per address (each try costs a slow hash, so one address trying many accounts must not take the
/// server's CPU).
/// </summary>
public sealed class SignInLimits : ISignInLimits, IDisposable
{
    private readonly PartitionedRateLimiter<string> _newAccounts;
    private readonly PartitionedRateLimiter<long> _passwordTries;
    private readonly PartitionedRateLimiter<string> _passwordTriesFromAddress;

    public SignInLimits(ServerOptions options)
    {
        _newAccounts = QuietPartitionedRateLimiter.Create<string, string>(address =>
            RateLimitPartition.GetFixedWindowLimiter(address, _ => Window(options.NewAccountsPerAddressPerHour, TimeSpan.FromHours(1))));
        _passwordTries = QuietPartitionedRateLimiter.Create<long, long>(user =>
            RateLimitPartition.GetFixedWindowLimiter(user, _ => Window(options.PasswordTriesPerMinute, TimeSpan.FromMinutes(1))));
        _passwordTriesFromAddress = QuietPartitionedRateLimiter.Create<string, string>(address =>
            RateLimitPartition.GetFixedWindowLimiter(address, _ => Window(options.PasswordTriesPerAddressPerMinute, TimeSpan.FromMinutes(1))));
    }

    public ValueTask<bool> MayCreateAccountAsync(string address, CancellationToken cancellation = default) =>
        ValueTask.FromResult(MayCreateAccount(address));

    public ValueTask<bool> MayTryPasswordAsync(long userId, string address, CancellationToken cancellation = default) =>
        ValueTask.FromResult(MayTryPassword(userId, address));

    private bool MayCreateAccount(string address)
    {
        using var lease = _newAccounts.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    private bool MayTryPassword(long userId, string address)
    {
        // The address comes first: once it is refused, its further tries leave the account's count
        // alone. A try refused for the account has still used one of the address's permits.
        using var fromAddress = _passwordTriesFromAddress.AttemptAcquire(address);
        if (!fromAddress.IsAcquired) return false;
        using var lease = _passwordTries.AttemptAcquire(userId);
        return lease.IsAcquired;
    }

    public void Dispose()
    {
        _newAccounts.Dispose();
        _passwordTries.Dispose();
        _passwordTriesFromAddress.Dispose();
    }

    /// <summary>
    /// The limiter rejects a limit below 1, so a setting of 0 or -5 becomes 1. With no queue, a
    /// request over the limit is refused instead of waiting for the next window.
    /// </summary>
    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
