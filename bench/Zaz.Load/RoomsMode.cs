using System.Diagnostics;
using System.Globalization;

namespace Zaz.Load;

/// <summary>
/// Rooms played to their end: starts a server with computer players in a child process, signs in n
/// players, has each create a room at once and play its seat until the room's totals, and reports how fast
/// rooms finish, how many messages the server sends, and what an open room costs the server in memory.
/// </summary>
internal static class RoomsMode
{
    /// <summary>A player the server has told nothing for this long is stuck; the run stops.</summary>
    private static readonly TimeSpan Stall = TimeSpan.FromSeconds(60);

    public static int Run(IReadOnlyList<string> args, string usage)
    {
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(usage);
            return 0;
        }
        Settings settings;
        try
        {
            settings = Settings.Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine("Zaz.Load: " + e.Message);
            Console.Error.WriteLine(usage);
            return 2;
        }

        using var server = ServerProcess.Start(settings.Rooms, "bots", Ms(settings.BotDelay), Ms(settings.Think), Ms(settings.TurnTimeout));
        Console.WriteLine($"server pid {server.Id} on 127.0.0.1:{server.Port}; {settings.Rooms} rooms of {settings.Rounds} rounds, "
            + $"bot delay {Ms(settings.BotDelay)} ms, think time {Ms(settings.Think)} ms, turn timeout {Ms(settings.TurnTimeout)} ms; "
            + $"{settings.Threads} client threads");
        var idle = server.Measure();
        Print("idle server", idle);

        var players = Enumerable.Range(0, settings.Rooms).Select(i => new RoomPlayer(i, settings.Rounds)).ToArray();
        using var pumps = new Pumps(players, settings.Threads, server.Port);
        var deadline = Stopwatch.GetTimestamp() + (long)(settings.Limit.TotalSeconds * Stopwatch.Frequency);
        try
        {
            var signingIn = Stopwatch.GetTimestamp();
            WaitFor(players, p => p.Stage >= PlayerStage.SignedIn, "signing in", deadline);
            var signedIn = server.Measure();
            Print($"{players.Length} signed in ({Seconds(signingIn, Stopwatch.GetTimestamp()):F1} s)", signedIn);

            // The first wave also warms the server up (code, caches, pools); a later wave starts from the
            // reading after the one before, so its rooms are weighed alone.
            var before = signedIn;
            for (var wave = 1; wave <= settings.Waves; wave++)
            {
                var messagesBefore = players.Sum(p => p.Messages);
                var commandsBefore = players.Sum(p => p.Commands);
                var roundsBefore = players.Sum(p => p.RoundsPlayed);
                var started = Stopwatch.GetTimestamp();
                pumps.CreateRooms(wave);
                var current = wave;
                WaitFor(players, p => p.Wave == current && p.DealtAt != 0, "every room's first deal", deadline);
                var dealt = server.Measure();
                Print($"wave {wave}, every room dealt ({Seconds(started, players.Max(p => p.DealtAt)):F2} s after the creations)", dealt);

                var half = roundsBefore + players.Length * settings.Rounds / 2;
                WaitFor(players, _ => players.Sum(p => p.RoundsPlayed) >= half, "half of all rounds", deadline, once: true);
                var middle = server.Measure();
                Print($"wave {wave}, half of all rounds played", middle);

                WaitFor(players, p => p.Wave == current && p.Stage == PlayerStage.Done, "the rooms' ends", deadline);
                var ended = players.Max(p => p.DoneAt);
                var after = server.Measure();
                Print($"wave {wave}, every room ended", after);

                var took = Seconds(started, ended);
                var rounds = players.Sum(p => p.RoundsPlayed) - roundsBefore;
                var messages = players.Sum(p => p.Messages) - messagesBefore;
                var commands = players.Sum(p => p.Commands) - commandsBefore;
                var cpu = (after.CpuMs - before.CpuMs) / 1000.0;
                Console.WriteLine($"wave {wave}: {players.Length} rooms ({rounds} rounds) finished in {took:F2} s (two memory readings included): "
                    + $"{players.Length / took:F1} rooms/s, {rounds / took:F1} rounds/s; server messages {messages} ({messages / took:F0}/s), "
                    + $"commands {commands} ({commands / took:F0}/s)");
                Console.WriteLine($"wave {wave}: server processor time {cpu:F2} s ({cpu / took:F2} cores busy on average), "
                    + $"{cpu * 1000 / players.Length:F1} ms a room: about {players.Length / cpu:F0} rooms/s a core");
                foreach (var (what, reading) in new[] { ("every room dealt", dealt), ("half of all rounds", middle) })
                    Console.WriteLine($"wave {wave}: memory per open room at {what} ({reading.Rooms} open): {PerRoom(before, reading)} over the "
                        + $"reading before the wave; {PerRoom(after, reading)} over the one after it");
                before = after;
            }
            Console.WriteLine($"commands refused: {players.Sum(p => p.Refused)}");
            foreach (var (why, count) in players.SelectMany(p => p.Refusals).GroupBy(r => r.Key)
                         .Select(g => (g.Key, g.Sum(r => r.Value))).OrderByDescending(r => r.Item2))
                Console.WriteLine($"  {count}x {why}");
            return 0;
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            Console.Error.WriteLine("Zaz.Load: " + e.Message);
            foreach (var failed in players.Where(p => p.Stage == PlayerStage.Failed).Take(5))
                Console.Error.WriteLine($"  player {failed.Index}: {failed.Error}");
            return 1;
        }
    }

    /// <summary>Waits until every player meets <paramref name="condition"/>, failing early on a failed or stuck player.</summary>
    private static void WaitFor(RoomPlayer[] players, Func<RoomPlayer, bool> condition, string what, long deadline, bool once = false)
    {
        while (true)
        {
            if (once ? condition(players[0]) : players.All(condition)) return;
            var now = Stopwatch.GetTimestamp();
            if (players.FirstOrDefault(p => p.Stage == PlayerStage.Failed) is { } failed)
                throw new InvalidOperationException($"player {failed.Index} failed while waiting for {what}: {failed.Error}");
            if (players.FirstOrDefault(p => !p.Finished && Seconds(p.LastHeard, now) > Stall.TotalSeconds) is { } stuck)
                throw new TimeoutException($"player {stuck.Index} heard nothing for {Stall.TotalSeconds} s while waiting for {what} ({stuck.Stage}, {stuck.RoundsPlayed} rounds)");
            if (now > deadline)
                throw new TimeoutException($"the run's time ran out while waiting for {what}");
            Thread.Sleep(5);
        }
    }

    private static void Print(string what, MemoryReading reading) =>
        Console.WriteLine($"{what}: server resident {Mib(reading.Resident)}, managed heap {Mib(reading.Managed ?? 0)}, "
            + $"{reading.SignedIn} signed in, {reading.Rooms} rooms open, {reading.Threads} pool threads");

    private static string PerRoom(MemoryReading from, MemoryReading to) =>
        to.Rooms <= 0 ? "no room open"
            : $"{((to.Managed ?? 0) - (from.Managed ?? 0)) / (double)to.Rooms / 1024:F1} KiB managed, "
              + $"{(to.Resident - from.Resident) / (double)to.Rooms / 1024:F1} KiB resident";

    private static double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;

    private static string Mib(long bytes) => $"{bytes / 1024.0 / 1024:F1} MiB";

    private static string Ms(TimeSpan span) => ((long)span.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    private sealed record Settings(int Rooms, int Threads, int Rounds, int Waves, TimeSpan Think, TimeSpan BotDelay,
        TimeSpan TurnTimeout, TimeSpan Limit)
    {
        public static Settings Parse(IReadOnlyList<string> args)
        {
            int? rooms = null;
            var threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
            var rounds = 8;
            var waves = 2;
            var think = 0;
            var botDelay = 0;
            var turnTimeout = 2000;
            var limit = 600;
            for (var i = 0; i < args.Count; i++)
            {
                int Value(int min, int max)
                {
                    var name = args[i];
                    if (i + 1 >= args.Count) throw new ArgumentException($"{name} needs a value");
                    var value = int.Parse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture);
                    return value >= min && value <= max ? value : throw new ArgumentException($"{name}: use {min} to {max}");
                }
                switch (args[i])
                {
                    case "--rooms": rooms = Value(1, 5000); break;
                    case "--threads": threads = Value(1, 64); break;
                    case "--rounds": rounds = Value(8, 16) is var r && r is 8 or 16 ? r : throw new ArgumentException("--rounds: 8 or 16"); break;
                    // Each room costs its creator a card of the ten a new user starts with.
                    case "--waves": waves = Value(1, 10); break;
                    case "--think": think = Value(0, 10_000); break;
                    case "--bot-delay": botDelay = Value(0, 10_000); break;
                    case "--turn-timeout": turnTimeout = Value(0, 600_000); break;
                    case "--limit": limit = Value(10, 3600); break;
                    default: throw new ArgumentException("unknown option " + args[i] + " in the rooms mode");
                }
            }
            if (rooms is null) throw new ArgumentException("--rooms <n> is needed");
            return new Settings(rooms.Value, Math.Min(threads, rooms.Value), rounds, waves, TimeSpan.FromMilliseconds(think),
                TimeSpan.FromMilliseconds(botDelay), TimeSpan.FromMilliseconds(turnTimeout), TimeSpan.FromSeconds(limit));
        }
    }

    /// <summary>Threads that each drive a share of the players: connect them, pump them, create their rooms when told.</summary>
    private sealed class Pumps : IDisposable
    {
        private readonly Thread[] _threads;
        private volatile int _wave;
        private volatile bool _stop;

        public Pumps(RoomPlayer[] players, int count, int port)
        {
            _threads = Enumerable.Range(0, count).Select(t =>
            {
                var share = players.Where(p => p.Index % count == t).ToArray();
                return new Thread(() => Drive(share, port)) { IsBackground = true, Name = "pump " + t };
            }).ToArray();
            foreach (var thread in _threads) thread.Start();
        }

        /// <summary>Every player creates its room of <paramref name="wave"/> (its first is 1).</summary>
        public void CreateRooms(int wave) => _wave = wave;

        public void Dispose()
        {
            _stop = true;
            foreach (var thread in _threads) thread.Join();
        }

        private void Drive(RoomPlayer[] share, int port)
        {
            try
            {
                foreach (var player in share) player.Start("127.0.0.1", port);
                var created = 0;
                while (!_stop)
                {
                    if (_wave > created)
                    {
                        foreach (var player in share) player.CreateRoom();
                        created = _wave;
                    }
                    var any = false;
                    foreach (var player in share) any |= player.Pump();
                    if (!any) Thread.Sleep(1);
                }
            }
            finally
            {
                foreach (var player in share) player.Dispose();
            }
        }
    }
}
