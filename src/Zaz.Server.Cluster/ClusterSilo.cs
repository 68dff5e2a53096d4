using Microsoft.Extensions.DependencyInjection;
using Orleans.Configuration;
using Zaz.Server.Cluster.Grains;
using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Cluster.Storage;

namespace Zaz.Server.Cluster;

/// <summary>What a silo needs to host the game's grains.</summary>
public static class ClusterSilo
{
    /// <remarks>
    /// Grains are found through the strongly consistent directory: when a silo dies, the survivors rebuild its
    /// share of the directory from the activations they hold, so a player's account grain on a silo that lived
    /// on is found where it is (and a restored room sees him signed in) instead of being started anew beside it.
    /// </remarks>
    public static ISiloBuilder AddGameGrains(this ISiloBuilder silo, ServerOptions options, ClusterStores stores, TimeProvider? time = null) =>
#pragma warning disable ORLEANSEXP003 // Marked for evaluation in this Orleans line; it is the directory that keeps one activation per grain through a silo's death.
        silo.AddDistributedGrainDirectory().ConfigureServices(services =>
#pragma warning restore ORLEANSEXP003
        {
            services.AddSingleton(options);
            services.AddSingleton(stores);
            services.AddSingleton(time ?? TimeProvider.System);
            services.AddSingleton<LocalSessions>();
            services.AddSingleton<RoomGrainServices>();
            services.AddHostedService<RoomKeeper>();
        });

    /// <summary>
    /// A silo that stops answering is declared dead within seconds rather than Orleans' usual quarter minute: its
    /// rooms wait for that before they can come back elsewhere. Two silos must each miss two probes of two
    /// seconds, so one slow answer on a busy machine is not enough. The directory then holds the dead silo's
    /// grains back for a few seconds more (one that was only cut off has stopped its own by then) rather than
    /// Orleans' usual quarter minute.
    /// </summary>
    public static ISiloBuilder WithQuickFailover(this ISiloBuilder silo) =>
        silo.Configure<ClusterMembershipOptions>(membership =>
        {
            membership.ProbeTimeout = TimeSpan.FromSeconds(2);
            membership.NumMissedProbesLimit = 2;
            membership.NumVotesForDeathDeclaration = 2;
        }).Configure<GrainDirectoryOptions>(directory => directory.RangeLeaseDuration = TimeSpan.FromSeconds(5));
}
