using Microsoft.Extensions.DependencyInjection;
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
        });
}
