using Microsoft.Extensions.Logging.Abstractions;

namespace Zaz.Server.Tests.Core;

/// <summary>A real game server on ephemeral loopback ports with its own data folder, removed at the end.</summary>
internal sealed class TestGameServer : IAsyncDisposable
{
    private TestGameServer(GameServer server, string folder)
    {
        Server = server;
        Folder = folder;
    }

    public GameServer Server { get; }
    public string Folder { get; }
    public int Port => Server.GamePort;

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "zaz-core-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Starts a server with <paramref name="options"/> (ports set to 0, data in <paramref name="folder"/> or a new
    /// folder), taking test identities unless <paramref name="testIdentities"/> is false.
    /// </summary>
    public static async Task<TestGameServer> StartAsync(ServerOptions? options = null, string? folder = null,
        Func<ServerContext, IRoomDirectory>? rooms = null, bool testIdentities = true, bool bots = false,
        Storage.ServerStores? stores = null)
    {
        folder ??= NewFolder();
        options = (options ?? new ServerOptions()) with
        {
            Port = 0, HttpPort = 0, DataFolder = folder, Bots = bots, TestIdentities = testIdentities,
        };
        var server = new GameServer(options, NullLoggerFactory.Instance, rooms: rooms, stores: stores);
        await server.StartAsync();
        return new TestGameServer(server, folder);
    }

    /// <summary>Stops the server and keeps the folder, for a restart on the same data.</summary>
    public Task StopAsync() => Server.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
