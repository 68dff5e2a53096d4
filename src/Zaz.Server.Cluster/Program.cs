using System.Runtime.InteropServices;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Cluster.Storage;
using Zaz.Server.Hosting;

namespace Zaz.Server.Cluster;

/// <summary>
/// One server of a cluster: an Orleans silo that hosts its share of the rooms, and in front of it the whole
/// game server (game port, HTTP port, sign-in), whose players reach their rooms on whichever silo they live.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var parsed = ClusterOptionsLoader.Command().Parse(args);
        if (ServerOptionsLoader.WantsHelp(parsed)) return await parsed.InvokeAsync();
        ServerOptions options;
        ClusterOptions cluster;
        try
        {
            options = ServerOptionsLoader.Load(parsed);
            cluster = ClusterOptionsLoader.Load(parsed);
        }
        catch (ServerOptionsException e)
        {
            await Console.Error.WriteLineAsync("zaz-server: " + e.Message);
            return Server.Program.ExitBadOptions;
        }

        // Orleans says much at start and little after; its warnings are what a running cluster needs.
        using var loggers = LogFiles.Create(Path.Combine(options.DataFolder, Server.Program.LogFileName),
            more: logging => logging.AddFilter("Orleans", LogLevel.Warning));
        var logger = loggers.CreateLogger("Zaz.Server.Cluster");
        ClusterStorage storage;
        try
        {
            storage = ClusterStorage.Open(cluster.Database, options, loggers);
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or InvalidOperationException or ArgumentException)
        {
            // The message names the host and the reason, never the connection string's password.
            logger.LogCritical("Cannot open the cluster's database: {Reason}", e.Message);
            return Server.Program.ExitStartFailed;
        }
        await using (storage)
        {
            var silo = Silo(options, cluster, storage, loggers);
            GameServer? server = null;
            try
            {
                await silo.StartAsync();
                var grains = silo.Services.GetRequiredService<IGrainFactory>();
                ClusterRoomDirectory? rooms = null;
                server = new GameServer(options, loggers,
                    rooms: context => rooms = new ClusterRoomDirectory(context, grains, storage.Stores, silo.Services.GetRequiredService<LocalSessions>()),
                    stores: storage.ServerStores);
                var started = server;
                rooms!.BotPictureBase = session => options.VoiceAddress(started.HttpPort, session.LocalAddress);
                // As the single server: refused before the ports open, added once they did.
                await DevCards.CheckAsync(server.Context.Users, options.AddCards);
                await server.StartAsync();
                await DevCards.ApplyAsync(server.Context.Users, options.AddCards, logger, server.Context.Cards);
            }
            catch (ServerOptionsException e)
            {
                await server!.StopAsync();
                await StopQuietly(silo);
                await Console.Error.WriteLineAsync("zaz-server: " + e.Message);
                return Server.Program.ExitBadOptions;
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or UnauthorizedAccessException
                or InvalidOperationException or OrleansException)
            {
                logger.LogCritical("Cannot start: {Reason}", e.Message);
                if (server is not null) await server.StopAsync();
                await StopQuietly(silo);
                return Server.Program.ExitStartFailed;
            }
            logger.LogInformation("Silo of cluster {Cluster} up at {Address}:{SiloPort}", cluster.ClusterId, cluster.SiloAddress, cluster.SiloPort);

            var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            await stop.Task;
            logger.LogInformation("Stopping");
            // Players first, then the silo hands its rooms over as it leaves.
            await server.StopAsync();
            await StopQuietly(silo);
            return 0;

            void Stop(PosixSignalContext context)
            {
                context.Cancel = true;
                stop.TrySetResult();
            }
        }
    }

    /// <summary>The silo: membership in the cluster's database, this process's ports, the game's grains.</summary>
    private static IHost Silo(ServerOptions options, ClusterOptions cluster, ClusterStorage storage, ILoggerFactory loggers)
    {
        var builder = Host.CreateEmptyApplicationBuilder(new HostApplicationBuilderSettings());
        // One logging for the silo and the game server: the same console lines and the same file.
        builder.Services.Replace(ServiceDescriptor.Singleton(loggers));
        builder.UseOrleans(silo => silo
            .Configure<Orleans.Configuration.ClusterOptions>(names =>
            {
                names.ClusterId = cluster.ClusterId;
                names.ServiceId = "zaz";
            })
            .UseAdoNetClustering(membership =>
            {
                membership.Invariant = Postgres.OrleansClusteringSchema.Invariant;
                membership.ConnectionString = MembershipConnection(cluster.Database);
            })
            .ConfigureEndpoints(cluster.SiloAddress, cluster.SiloPort, cluster.GatewayPort, listenOnAnyHostAddress: false)
            .AddGameGrains(options, storage.Stores)
            .WithQuickFailover());
        return builder.Build();
    }

    /// <summary>
    /// The database as the membership reaches it: through a pool of its own (a pool is kept per connection
    /// string), so that a silo's heartbeats never queue behind the game's queries and get it declared dead.
    /// </summary>
    private static string MembershipConnection(string database) =>
        new Npgsql.NpgsqlConnectionStringBuilder(database) { ApplicationName = "zaz-membership", MaxPoolSize = 8 }.ConnectionString;

    private static async Task StopQuietly(IHost silo)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await silo.StopAsync(limit.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or OrleansException)
        {
            // Gone either way; the others find out through the membership table.
        }
        silo.Dispose();
    }
}
