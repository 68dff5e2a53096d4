using Microsoft.Extensions.DependencyInjection;
using Orleans.Configuration;
using Zaz.Server.Cluster.Grains;
using Zaz.Server.Cluster.Storage;

namespace Zaz.Server.Cluster;

/// <summary>What a silo needs to host the game's grains.</summary>
public static class ClusterSilo
{
    public static ISiloBuilder AddGameGrains(this ISiloBuilder silo, ServerOptions options, ClusterStores stores, TimeProvider? time = null) =>
        silo.ConfigureServices(services =>
        {
            services.AddSingleton(options);
            services.AddSingleton(stores);
            services.AddSingleton(time ?? TimeProvider.System);
            services.AddSingleton<RoomGrainServices>();
            services.AddHostedService<RoomKeeper>();
        });

    /// <summary>
    /// A silo that stops answering is declared dead within seconds rather than Orleans' usual quarter minute: its
    /// rooms wait for that before they can come back elsewhere. Two silos must each miss two probes of two
    /// seconds, so one slow answer on a busy machine is not enough.
    /// </summary>
    public static ISiloBuilder WithQuickFailover(this ISiloBuilder silo) =>
        silo.Configure<ClusterMembershipOptions>(membership =>
        {
            membership.ProbeTimeout = TimeSpan.FromSeconds(2);
            membership.NumMissedProbesLimit = 2;
            membership.NumVotesForDeathDeclaration = 2;
        });
}
