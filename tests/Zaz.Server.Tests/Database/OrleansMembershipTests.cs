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
    private static async Task<AdoNetClusteringTable> Table(string connectionString, string clusterId = "zaz")
    {
        var table = new AdoNetClusteringTable(new ServiceCollection().BuildServiceProvider(),
            Options.Create(new ClusterOptions { ClusterId = clusterId, ServiceId = "zaz" }),
            Options.Create(new AdoNetClusteringSiloOptions { Invariant = OrleansClusteringSchema.Invariant, ConnectionString = connectionString }),
            NullLogger<AdoNetClusteringTable>.Instance);
        await table.InitializeMembershipTable(tryInitTableVersion: true);
        return table;
    }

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
        await using (var database = new PostgresDatabase(connectionString))
            OrleansClusteringSchema.Migrate(database);
        var first = await Table(connectionString);
        var second = await Table(connectionString);
        var started = DateTime.UtcNow.AddMinutes(-10);
        var empty = await first.ReadAll();
        Assert.Empty(empty.Members);

        // Two silos join from the same version: one wins, the other must read again.
        Assert.True(await first.InsertRow(Silo(11000, started), empty.Version.Next()));
        Assert.False(await second.InsertRow(Silo(12000, started), empty.Version.Next()));
        var one = await second.ReadAll();
        Assert.Equal([11000], one.Members.Select(m => m.Item1.SiloAddress.Endpoint.Port));
        Assert.Equal(empty.Version.Version + 1, one.Version.Version);
        Assert.True(await second.InsertRow(Silo(12000, started), one.Version.Next()));
        // The same silo twice is refused, and the version stays.
        var two = await first.ReadAll();
        Assert.False(await first.InsertRow(Silo(12000, started), two.Version.Next()));
        Assert.Equal(two.Version.Version, (await first.ReadAll()).Version.Version);

        // A heartbeat changes the row's time, not the version.
        var (entry, etag) = two.Members.Single(m => m.Item1.SiloAddress.Endpoint.Port == 11000);
        entry.IAmAliveTime = started.AddMinutes(5);
        await first.UpdateIAmAlive(entry);
        var beat = await first.ReadRow(entry.SiloAddress);
        Assert.Equal(two.Version.Version, beat.Version.Version);
        Assert.Equal(started.AddMinutes(5), beat.Members.Single().Item1.IAmAliveTime, TimeSpan.FromMilliseconds(1));

        // A status change at a stale version is refused; at the current one it lands.
        entry.Status = SiloStatus.Dead;
        Assert.False(await second.UpdateRow(entry, etag, one.Version.Next()));
        Assert.Equal(SiloStatus.Active, (await first.ReadRow(entry.SiloAddress)).Members.Single().Item1.Status);
        Assert.True(await second.UpdateRow(entry, etag, beat.Version.Next()));
        var dead = await first.ReadAll();
        Assert.Equal(SiloStatus.Dead, dead.Members.Single(m => m.Item1.SiloAddress.Endpoint.Port == 11000).Item1.Status);
        // A client is offered the gateways of the active silos only.
        var gateways = new AdoNetGatewayListProvider(NullLogger<AdoNetGatewayListProvider>.Instance,
            new ServiceCollection().BuildServiceProvider(),
            Options.Create(new AdoNetClusteringClientOptions { Invariant = OrleansClusteringSchema.Invariant, ConnectionString = connectionString }),
            Options.Create(new GatewayOptions()), Options.Create(new ClusterOptions { ClusterId = "zaz", ServiceId = "zaz" }));
        await gateways.InitializeGatewayListProvider();
        Assert.Equal([13000], (await gateways.GetGateways()).Select(gateway => gateway.Port));

        // Only dead silos last heard of before the date go; another cluster in the same tables is left alone.
        var other = await Table(connectionString, "another");
        Assert.True(await other.InsertRow(Silo(13000, started), (await other.ReadAll()).Version.Next()));
        await first.CleanupDefunctSiloEntries(DateTimeOffset.UtcNow);
        Assert.Equal([12000], (await first.ReadAll()).Members.Select(m => m.Item1.SiloAddress.Endpoint.Port));
        await first.DeleteMembershipTableEntries("zaz");
        Assert.Single((await other.ReadAll()).Members);
    }
}
