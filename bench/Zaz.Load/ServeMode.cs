using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zaz.Server;
using Zaz.Server.Rooms;

namespace Zaz.Load;

/// <summary>
/// The measured side: a game server in a process of its own, so the clients' memory never counts. Tells
/// its port on stdout, then answers "measure" lines with its memory after a full collection.
/// </summary>
internal static class ServeMode
{
    /// <param name="args">
    /// The most sessions; then, for rooms, "bots" with the bot delay, think time and turn timeout in
    /// milliseconds. Without "bots" the server has no computer players.
    /// </param>
    public static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        var maxSessions = int.Parse(args[0], CultureInfo.InvariantCulture);
        var folder = Path.Combine(Path.GetTempPath(), "zaz-load-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions
        {
            Port = 0,
            HttpPort = 0,
            TestIdentities = true,
            DataFolder = folder,
            Bots = false,
            MaxZoneSessions = maxSessions + 16,
            MaxServerSessions = maxSessions + 16,
        };
        if (args.Count >= 5 && args[1] == "bots")
        {
            TimeSpan Ms(int at) => TimeSpan.FromMilliseconds(int.Parse(args[at], CultureInfo.InvariantCulture));
            options = options with { Bots = true, BotDelay = Ms(2), BotThinkTime = Ms(3), TurnTimeout = Ms(4) };
        }
        // Warnings and errors (a refused computer move, a failed record) go to stderr: stdout is the channel.
        using var loggers = options.Bots
            ? (ILoggerFactory)LoggerFactory.Create(logging => logging.SetMinimumLevel(LogLevel.Warning)
                .AddConsole(console => console.LogToStandardErrorThreshold = LogLevel.Trace))
            : NullLoggerFactory.Instance;
        RoomDirectory? rooms = null;
        var server = new GameServer(options, loggers, rooms: context => rooms = new RoomDirectory(context));
        await server.StartAsync();
        try
        {
            Console.WriteLine($"PORT {server.GamePort}");
            while (Console.ReadLine() is { } line && line != "quit")
            {
                if (line != "measure") continue;
                // The processor time is taken first, so the collections of the reading do not count.
                var cpu = (long)System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                var (managed, resident) = Measure();
                Console.WriteLine($"MEM {managed} {resident} {server.Sessions.Count} {rooms?.Count ?? 0} {ThreadPool.ThreadCount} {cpu}");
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
