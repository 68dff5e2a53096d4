using Microsoft.Extensions.Logging.Abstractions;
using Zaz.Server;

namespace Zaz.Load;

/// <summary>
/// The measured side: a game server in a process of its own, so the clients' memory never counts. Tells
/// its port on stdout, then answers "measure" lines with its memory after a full collection.
/// </summary>
internal static class ServeMode
{
    public static async Task<int> RunAsync(int maxSessions)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zaz-load-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions
        {
            Port = 0,
            HttpPort = 0,
            DataFolder = folder,
            Bots = false,
            MaxZoneSessions = maxSessions + 16,
            MaxServerSessions = maxSessions + 16,
        };
        var server = new GameServer(options, NullLoggerFactory.Instance);
        await server.StartAsync();
        try
        {
            Console.WriteLine($"PORT {server.GamePort}");
            while (Console.ReadLine() is { } line && line != "quit")
            {
                if (line != "measure") continue;
                var (managed, resident) = Measure();
                Console.WriteLine($"MEM {managed} {resident} {server.Sessions.Count}");
            }
        }
        finally
        {
            await server.StopAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    private static (long Managed, long Resident) Measure()
    {
        for (var i = 0; i < 2; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (GC.GetTotalMemory(forceFullCollection: false), self.WorkingSet64);
    }
}
