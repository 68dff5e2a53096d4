/*
 * Orleans' ADO.NET clustering classes run against the schema that OrleansClusteringSchema creates
 * in PostgreSQL. One test walks a cluster through its life: two silos join, one sends a heartbeat
 * and is declared dead, gateways are listed, and old rows are cleaned up. Two table objects on one
 * database play two silos, so a write based on an outdated version can be provoked. The steps
 * build on each other: with V as the empty table's version, the joins lead to V+1 and V+2, and the
 * death to V+3.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Orleans;
using Orleans.Configuration;
using Orleans.Runtime;
using Orleans.Runtime.Membership;
using Orleans.Runtime.MembershipService;
using Zaz.Server.Postgres;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Tests.Database;

/// <summary>Orleans' own ADO.NET membership table, run on the cluster database's schema.</summary>
public sealed class OrleansMembershipTests
{
    /// <summary>
    /// Initializing with tryInitTableVersion creates the cluster's version row if it is not there
    /// yet; inserts and updates are checked against that row. A second table for the same cluster
    /// id finds the row in place.
    /// </summary>
    private static async Task<AdoNetClusteringTable> Table(string connectionString, string clusterId = "zaz")
    {
        var table = new AdoNetClusteringTable(new ServiceCollection().BuildServiceProvider(),
            Options.Create(new ClusterOptions { ClusterId = clusterId, ServiceId = "zaz" }),
            Options.Create(new AdoNetClusteringSiloOptions { Invariant = OrleansClusteringSchema.Invariant, ConnectionString = connectionString }),
            NullLogger<AdoNetClusteringTable>.Instance);
        await table.InitializeMembershipTableAsync(tryInitTableVersion: true, CancellationToken.None);
        return table;
    }

    /// <summary>
    /// Port and generation (7 for all) make up the silo's identity, so two calls with the same port
    /// describe the same silo. The gateway port is the silo port plus 1000, for example 13000 for
    /// silo 12000.
    /// </summary>
    private static MembershipEntry Silo(int port, DateTime started) => new()
    {
        SiloAddress = SiloAddress.New(new IPEndPoint(IPAddress.Loopback, port), 7),
        Status = SiloStatus.Active,
        SiloName = $"silo-{port}",
        HostName = "localhost",
        ProxyPort = port + 1000,
        StartTime = started,
        IAmAliveTime = started,
        SuspectTimes = [],
    };

    [PostgresFact]
    public async Task Rows_are_written_only_at_the_version_read_and_each_write_moves_the_version_once()
    {
        var connectionString = await (await PostgresServer.Shared).CreateDatabaseAsync();
        // The schema must exist before a table is initialized. This database object is only needed
        // for that, as the Orleans classes open connections of their own from the connection
        // string.
        await using (var database = new PostgresDatabase(connectionString))
            OrleansClusteringSchema.Migrate(database);
        var first = await Table(connectionString);
        var second = await Table(connectionString);
        var started = DateTime.UtcNow.AddMinutes(-10);
        var empty = await first.ReadAllAsync(CancellationToken.None);
        Assert.Empty(empty.Members);

        // Two silos join from the same version: one wins, the other must read again.
        Assert.True(await first.InsertRowAsync(Silo(11000, started), empty.Version.Next(), CancellationToken.None));
        // Both writers ask for V+1, but the first insert has already moved the table there.
        Assert.False(await second.InsertRowAsync(Silo(12000, started), empty.Version.Next(), CancellationToken.None));
        var one = await second.ReadAllAsync(CancellationToken.None);
        Assert.Equal([11000], one.Members.Select(m => m.Item1.SiloAddress.Endpoint.Port));
        Assert.Equal(empty.Version.Version + 1, one.Version.Version);
        Assert.True(await second.InsertRowAsync(Silo(12000, started), one.Version.Next(), CancellationToken.None));
        // The same silo twice is refused, and the version stays.
        var two = await first.ReadAllAsync(CancellationToken.None);
        // The version offered here is current, so the refusal comes from the row that already
        // exists.
        Assert.False(await first.InsertRowAsync(Silo(12000, started), two.Version.Next(), CancellationToken.None));
        Assert.Equal(two.Version.Version, (await first.ReadAllAsync(CancellationToken.None)).Version.Version);

        // A heartbeat changes the row's time, not the version.
        var (entry, etag) = two.Members.Single(m => m.Item1.SiloAddress.Endpoint.Port == 11000);
        entry.IAmAliveTime = started.AddMinutes(5);
        await first.UpdateIAmAliveAsync(entry, CancellationToken.None);
        var beat = await first.ReadRowAsync(entry.SiloAddress, CancellationToken.None);
        Assert.Equal(two.Version.Version, beat.Version.Version);
        // PostgreSQL keeps microseconds while DateTime counts in steps of 100 nanoseconds, so the
        // time may come back slightly rounded.
        Assert.Equal(started.AddMinutes(5), beat.Members.Single().Item1.IAmAliveTime, TimeSpan.FromMilliseconds(1));

        // A status change at a stale version is refused; at the current one it lands.
        entry.Status = SiloStatus.Dead;
        // The version read as V+1 proposes V+2, which the second join has already used.
        Assert.False(await second.UpdateRowAsync(entry, etag, one.Version.Next(), CancellationToken.None));
        Assert.Equal(SiloStatus.Active, (await first.ReadRowAsync(entry.SiloAddress, CancellationToken.None)).Members.Single().Item1.Status);
        // The etag dates from before the heartbeat and is still accepted, as the heartbeat left
        // the version alone.
        Assert.True(await second.UpdateRowAsync(entry, etag, beat.Version.Next(), CancellationToken.None));
        var dead = await first.ReadAllAsync(CancellationToken.None);
        Assert.Equal(SiloStatus.Dead, dead.Members.Single(m => m.Item1.SiloAddress.Endpoint.Port == 11000).Item1.Status);
        // A client is offered the gateways of the active silos only.
        var gateways = new AdoNetGatewayListProvider(NullLogger<AdoNetGatewayListProvider>.Instance,
            new ServiceCollection().BuildServiceProvider(),
            Options.Create(new AdoNetClusteringClientOptions { Invariant = OrleansClusteringSchema.Invariant, ConnectionString = connectionString }),
            Options.Create(new GatewayOptions()), Options.Create(new ClusterOptions { ClusterId = "zaz", ServiceId = "zaz" }));
        await gateways.InitializeGatewayListProviderAsync(CancellationToken.None);
        // Silo 11000 is dead, so its gateway 12000 is not offered.
        Assert.Equal([13000], (await gateways.GetGatewaysAsync(CancellationToken.None)).Select(gateway => gateway.Port));

        // Only dead silos last heard of before the date go; another cluster in the same tables is left alone.
        var other = await Table(connectionString, "another");
        var otherVersion = (await other.ReadAllAsync(CancellationToken.None)).Version;
        Assert.True(await other.InsertRowAsync(Silo(13000, started), otherVersion.Next(), CancellationToken.None));
        // With the present as cutoff, both silos were last heard of before it: 11000 five minutes
        // ago, 12000 ten. Only 11000 goes, because 12000 is still active.
        await first.CleanupDefunctSiloEntriesAsync(DateTimeOffset.UtcNow, CancellationToken.None);
        Assert.Equal([12000], (await first.ReadAllAsync(CancellationToken.None)).Members.Select(m => m.Item1.SiloAddress.Endpoint.Port));
        // Removes the whole cluster "zaz", active silo included, while the other cluster keeps its
        // single row.
        await first.DeleteMembershipTableEntriesAsync("zaz", CancellationToken.None);
        Assert.Single((await other.ReadAllAsync(CancellationToken.None)).Members);
    }
}
