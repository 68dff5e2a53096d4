using Microsoft.Extensions.Time.Testing;
using Zaz.Server.Accounts;
using Zaz.Server.Postgres;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Tests.Accounts;

/// <summary>The nodes of a cluster count sign-in tries together: spreading them over the nodes buys no more.</summary>
public sealed class ClusterSignInLimitsTests
{
    private static readonly ServerOptions Limits = new()
    {
        PasswordTriesPerMinute = 3,
        PasswordTriesPerAddressPerMinute = 5,
        NewAccountsPerAddressPerHour = 2,
    };

    [PostgresFact]
    public async Task Tries_through_any_node_count_against_one_window_which_opens_again_when_it_has_passed()
    {
        var connectionString = await (await PostgresServer.Shared).CreateDatabaseAsync();
        await using var firstDatabase = new PostgresDatabase(connectionString);
        await using var secondDatabase = new PostgresDatabase(connectionString);
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 30, TimeSpan.Zero));
        ISignInLimits[] nodes = [new PostgresSignInLimits(firstDatabase, Limits, time), new PostgresSignInLimits(secondDatabase, Limits, time)];

        // Three tries at one account from one address, over both nodes, then none more on either.
        var tries = new List<bool>();
        for (var i = 0; i < 4; i++)
            tries.Add(await nodes[i % 2].MayTryPasswordAsync(100_001, "10.0.0.1"));
        Assert.Equal([true, true, true, false], tries);
        Assert.False(await nodes[0].MayTryPasswordAsync(100_001, "10.0.0.2"));

        // The address's own limit: two more accounts from it pass, then it is refused whatever account it tries,
        // and a refused address leaves the account's tries untouched.
        Assert.True(await nodes[1].MayTryPasswordAsync(100_002, "10.0.0.1"));
        Assert.False(await nodes[0].MayTryPasswordAsync(100_003, "10.0.0.1"));
        Assert.True(await nodes[0].MayTryPasswordAsync(100_003, "10.0.0.9"));

        // New accounts per address per hour, over both nodes.
        var accounts = new List<bool>();
        for (var i = 0; i < 3; i++)
            accounts.Add(await nodes[i % 2].MayCreateAccountAsync("10.0.0.1"));
        Assert.Equal([true, true, false], accounts);
        Assert.True(await nodes[1].MayCreateAccountAsync("10.0.0.2"));

        time.Advance(TimeSpan.FromMinutes(1));
        Assert.True(await nodes[1].MayTryPasswordAsync(100_001, "10.0.0.1"));
        Assert.False(await nodes[0].MayCreateAccountAsync("10.0.0.1"));
        time.Advance(TimeSpan.FromHours(1));
        Assert.True(await nodes[0].MayCreateAccountAsync("10.0.0.1"));
    }
}
