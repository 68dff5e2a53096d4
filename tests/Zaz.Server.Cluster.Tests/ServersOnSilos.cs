using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Orleans.Runtime;
using Orleans.TestingHost;
using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Storage;

namespace Zaz.Server.Cluster.Tests;

/// <summary>
/// Silos of one process, each with a whole game server in front (its own game and HTTP ports), sharing one
/// set of stores: a cluster of machines, shrunk into a test. A machine dies with its silo and its server.
/// </summary>
internal sealed class ServersOnSilos : IAsyncDisposable
{
    // A silo's configurator is made by the test host from its type alone, so it finds the stores here.
    private static SharedStores? _current;

    public static readonly ServerOptions Options = new()
    {
        Address = System.Net.IPAddress.Loopback,
        Port = 0,
        HttpPort = 0,
        Bots = false,
        TestIdentities = true,
        // Nobody's turn is played for him while the test looks at the table.
        TurnTimeout = TimeSpan.FromHours(1),
    };

    private readonly TestCluster _cluster;
    private readonly List<GameServer?> _servers = [];
    // As started: the cluster's own list drops a silo once it is gone.
    private readonly List<SiloHandle> _silos;

    private ServersOnSilos(SharedStores shared, TestCluster cluster)
    {
        Shared = shared;
        _cluster = cluster;
        _silos = [.. cluster.Silos];
    }

    public SharedStores Shared { get; }

    public IReadOnlyList<GameServer?> Servers => _servers;

    public static async Task<ServersOnSilos> StartAsync(int machines)
    {
        var shared = new SharedStores(Options.RoomCards.StartingCards);
        _current = shared;
        var cluster = new TestClusterBuilder((short)machines).AddSiloBuilderConfigurator<SiloSetup>().Build();
        await cluster.DeployAsync();
        var servers = new ServersOnSilos(shared, cluster);
        for (var i = 0; i < machines; i++)
        {
            var services = ((InProcessSiloHandle)cluster.Silos[i]).ServiceProvider;
            var grains = services.GetRequiredService<IGrainFactory>();
            var options = Options with { DataFolder = Path.Combine(shared.Folder, $"server-{i}") };
            var server = new GameServer(options, NullLoggerFactory.Instance,
                rooms: context => new ClusterRoomDirectory(context, grains, shared.Stores, services.GetRequiredService<LocalSessions>()),
                stores: new ServerStores(shared.Stores.Users, shared.Accounts));
            await server.StartAsync();
            servers._servers.Add(server);
        }
        return servers;
    }

    /// <summary>The machine whose silo holds <paramref name="grain"/> now.</summary>
    public async Task<int> MachineOf(IAddressable grain)
    {
        var silo = await _cluster.Client.GetGrain<IManagementGrain>(0).GetActivationAddress(grain);
        return _silos.FindIndex(s => s.SiloAddress.Equals(silo));
    }

    public TGrain Grain<TGrain>(long key) where TGrain : IGrainWithIntegerKey => _cluster.Client.GetGrain<TGrain>(key);

    /// <summary>The machine stops dead: its silo is gone without a word to the others, its players' connections drop.</summary>
    public async Task KillAsync(int machine)
    {
        await _cluster.KillSiloAsync(_silos[machine]);
        await _servers[machine]!.StopAsync();
        _servers[machine] = null;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var server in _servers)
            if (server is not null) await server.StopAsync();
        await _cluster.DisposeAsync();
        await Shared.DisposeAsync();
    }

    private sealed class SiloSetup : ISiloConfigurator
    {
        public void Configure(ISiloBuilder silo) => silo.AddGameGrains(Options, _current!.Stores).WithQuickFailover();
    }
}
