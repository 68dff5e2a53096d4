using Microsoft.Extensions.Logging;
using Zaz.Server;

namespace Zaz.App;

/// <summary>
/// The game server inside the app, on loopback ports chosen by the system so a second copy of the app or a
/// server already running never collides with it. Its data lives under the user data folder.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    readonly GameServer server;
    readonly ILoggerFactory loggers;

    EmbeddedServer(GameServer server, ILoggerFactory loggers)
    {
        this.server = server;
        this.loggers = loggers;
    }

    public int GamePort => server.GamePort;
    public int HttpPort => server.HttpPort;

    public static async Task<EmbeddedServer> StartAsync(string dataFolder, Zaz.Engine.ILog log)
    {
        var loggers = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Information)
            .AddFilter("Microsoft", LogLevel.Warning)
            .AddProvider(new EngineLogProvider(log)));
        var options = new ServerOptions
        {
            Port = 0,
            HttpPort = 0,
            DataFolder = dataFolder,
            // One person plays here: computer players take the empty seats at once.
            BotDelay = TimeSpan.Zero,
        };
        var server = new GameServer(options, loggers);
        await server.StartAsync();
        return new EmbeddedServer(server, loggers);
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        loggers.Dispose();
    }
}
