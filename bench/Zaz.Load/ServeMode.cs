using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zaz.Server;
using Zaz.Server.Rooms;

namespace Zaz.Load;

/// <summary>
/// The measured side: a game server in a process of its own, so the clients' memory never counts. Tells
/// its port on stdout, then answers "measure" lines with a reading that disturbs nothing (no collection),
/// and "weigh" lines with one after full collections, saying when they ran so that what they held up can be
/// left out of the latencies.
/// </summary>
internal static class ServeMode
{
    /// <param name="args">
    /// The most sessions; then, for rooms, "bots" with the computer players' think time and the turn timeout
    /// in milliseconds. Without "bots" the server has no computer players.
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
            // Every player comes from 127.0.0.1.
            MaxUnsignedPerAddress = maxSessions + 16,
            MaxSignedInPerAddress = maxSessions + 16,
            NewAccountsPerAddressPerHour = maxSessions + 16,
        };
        if (args.Count >= 4 && args[1] == "bots")
        {
            TimeSpan Ms(int at) => TimeSpan.FromMilliseconds(int.Parse(args[at], CultureInfo.InvariantCulture));
            options = options with { Bots = true, BotThinkTime = Ms(2), TurnTimeout = Ms(3) };
        }
        // Warnings and errors (a refused computer move, a failed record) go to stderr: stdout is the channel.
        using var loggers = options.Bots
            ? (ILoggerFactory)LoggerFactory.Create(logging => logging.SetMinimumLevel(LogLevel.Warning)
                .AddConsole(console => console.LogToStandardErrorThreshold = LogLevel.Trace))
            : NullLoggerFactory.Instance;
        RoomDirectory? rooms = null;
        var server = new GameServer(options, loggers, rooms: context => rooms = new RoomDirectory(StampingSessions.Around(context)));
        await server.StartAsync();
        using var timings = new ServerTimings();
        try
        {
            Console.WriteLine($"PORT {server.GamePort} {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} {Environment.ProcessorCount}");
            while (Console.ReadLine() is { } line && line != "quit")
            {
                if (line == "timings")
                {
                    Console.WriteLine("TIMINGS " + JsonSerializer.Serialize(timings.Take()));
                    continue;
                }
                if (line is not ("measure" or "weigh")) continue;
                // The processor time is taken first, so the collections of a weighing do not count.
                var cpu = (long)Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                var from = Stopwatch.GetTimestamp();
                if (line == "weigh") CollectFully();
                var to = Stopwatch.GetTimestamp();
                using var self = Process.GetCurrentProcess();
                var managed = GC.GetTotalMemory(forceFullCollection: false);
                var written = server.Context.Database.Writer.Sample();
                Console.WriteLine(string.Join(' ', "MEM", managed, self.WorkingSet64, server.Sessions.Count, rooms?.Count ?? 0,
                    ThreadPool.ThreadCount, cpu, GC.CollectionCount(0), GC.CollectionCount(2), from, to,
                    (long)GC.GetTotalPauseDuration().TotalMilliseconds,
                    // How long the longest step since the last reading stayed acknowledged and not yet committed,
                    // and how many units were committed, how many of them late.
                    (long)written.LongestWait.TotalMicroseconds, written.Units, written.LateUnits));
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

    private static void CollectFully()
    {
        for (var i = 0; i < 2; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
    }
}
