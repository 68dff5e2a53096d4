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

    EmbeddedServer(GameServer server) => this.server = server;

    public int GamePort => server.GamePort;
    public int HttpPort => server.HttpPort;

    /// <summary>Starts the server; its lines go to <paramref name="loggers"/>, the app's own logging.</summary>
    public static async Task<EmbeddedServer> StartAsync(string dataFolder, ILoggerFactory loggers)
    {
        var options = new ServerOptions
        {
            Port = 0,
            HttpPort = 0,
            DataFolder = dataFolder,
            // One person plays here: computer players take the empty seats at once.
            BotDelay = TimeSpan.Zero,
            // It listens on loopback only, for the one player of this machine, so his test sign-in may stand.
            TestIdentities = true,
            // Its web host (voice files, pictures) waits for the first request: a player in the lobby never makes one.
            HttpOnFirstConnection = true,
        };
        var server = new GameServer(options, loggers);
        await server.StartAsync();
        return new EmbeddedServer(server);
    }

    public ValueTask DisposeAsync() => server.DisposeAsync();
}
