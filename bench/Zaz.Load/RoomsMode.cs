using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Zaz.Load;

/// <summary>
/// Rooms played to their end: starts a server with computer players in a child process (pinned to chosen
/// processors if asked), signs in n players in batches, has each create a room and play its seat until the
/// room's totals, and reports per wave the reply and delivery latencies, how fast rooms finish, and what an
/// open room costs the server; as a table on stdout and as JSON.
/// </summary>
internal static class RoomsMode
{
    /// <summary>A player the server has told nothing for this long is stuck and counted as failed.</summary>
    private static readonly TimeSpan Stall = TimeSpan.FromSeconds(60);

    public static int Run(IReadOnlyList<string> args, string usage)
    {
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(usage);
            return 0;
        }
        RoomsSettings settings;
        try
        {
            settings = RoomsSettings.Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine("Zaz.Load: " + e.Message);
            Console.Error.WriteLine(usage);
            return 2;
        }

        // The players keep off the server's processors, so the two do not take turns on the same cores.
        var playerCpus = settings.AllServerCores is { } cores && cores < Environment.ProcessorCount
            ? KeepOff(cores, settings.DatabaseCpus is { } database ? Processors.Parse(database) : []) : "any";
        // On a shared machine the run's own processes may be put ahead of everything else on it.
        if (settings.Nice is { } nice) NiceThreads(nice);
        // A socket each on both sides, and the server's own files besides.
        var files = FileLimit.AtLeast((ulong)settings.Rooms + 4096);
        var load = LoadAverage();
        using ILoadTarget server = settings.Silos is { } silos
            ? ClusterTarget.Start(silos, settings)
            : ServerProcess.Start(settings.Rooms, settings.Cpus, settings.ServerGc, settings.ServerEnvironment, "bots", Ms(settings.BotThink), Ms(settings.TurnTimeout));
        Console.WriteLine($"server pid {server.Ids} on 127.0.0.1:{string.Join(',', server.Ports)}, {server.GarbageCollector} GC, {server.Processors} processors"
            + (settings.Cpus is null ? "" : $" (taskset {settings.Cpus})") + $"; {settings.Rooms} rooms of {settings.Rounds} rounds, "
            + $"think {Ms(settings.Think)} ms, computer think {Ms(settings.BotThink)} ms, turn timeout {Ms(settings.TurnTimeout)} ms; "
            + $"{settings.Threads} client threads on processors {playerCpus}, sign-in batches of {settings.Batch}, open files {files}; load average {load}");
        using var clientPauses = new GcPauseLog();
        var report = new RunReport(settings, server.GarbageCollector, server.Processors, Environment.ProcessorCount, load);

        // A log of each kind per pump thread, which drives the players of index i mod threads.
        var replyLogs = Enumerable.Range(0, settings.Threads).Select(_ => new LatencyLog()).ToArray();
        var pushLogs = Enumerable.Range(0, settings.Threads).Select(_ => new LatencyLog()).ToArray();
        var players = Enumerable.Range(0, settings.Rooms).Select(i => new RoomPlayer(i, settings.Rounds, settings.Think,
            replyLogs[i % settings.Threads], pushLogs[i % settings.Threads])).ToArray();
        using var pumps = new Pumps(players, settings.Threads, server.Ports);
        var deadline = Stopwatch.GetTimestamp() + (long)(settings.Limit.TotalSeconds * Stopwatch.Frequency);
        var exit = 0;
        try
        {
            var idle = server.Measure();
            var signingIn = Stopwatch.GetTimestamp();
            for (var admitted = 0; admitted < players.Length;)
            {
                admitted = Math.Min(players.Length, admitted + settings.Batch);
                pumps.Admit(admitted);
                WaitFor(players[..admitted], p => p.Stage >= PlayerStage.SignedIn, "signing in", deadline);
            }
            var signedIn = server.Measure();
            report.SignIn = new SignInReport(Seconds(signingIn, Stopwatch.GetTimestamp()), Failed(players),
                PerItem(idle.Resident, signedIn.Resident, players.Length));
            Console.WriteLine($"{players.Length} signed in in {report.SignIn.Seconds:F1} s, {report.SignIn.Failed} failed; "
                + $"{report.SignIn.ResidentKiBPerSession:F1} KiB resident a session");
            // Sign-in costs nothing a wave should carry.
            foreach (var log in replyLogs.Concat(pushLogs)) log.Take();

            var before = signedIn;
            for (var wave = 1; wave <= settings.Waves; wave++)
            {
                var result = RunWave(wave, players, (replyLogs, pushLogs), pumps, server, settings, before, deadline, clientPauses);
                report.Waves.Add(result.Report);
                before = result.After;
                Console.WriteLine(RunReport.Row(result.Report));
                if (result.Report.Tail is { } tail) Console.WriteLine(tail.Describe());
            }
        }
        catch (TimeoutException e)
        {
            Console.Error.WriteLine("Zaz.Load: " + e.Message);
            exit = 1;
        }
        report.LoadAverageAfter = LoadAverage();
        foreach (var failed in players.Where(p => p.Stage == PlayerStage.Failed).Take(5))
            Console.Error.WriteLine($"  player {failed.Index}: {failed.Error}");
        report.Refusals = players.SelectMany(p => p.Refusals).GroupBy(r => r.Key)
            .ToDictionary(g => g.Key, g => g.Sum(r => r.Value));
        Console.WriteLine();
        Console.WriteLine(RunReport.Header);
        foreach (var wave in report.Waves) Console.WriteLine(RunReport.Row(wave));
        foreach (var wave in report.Waves.Where(w => w.Tail is not null)) Console.WriteLine($"wave {wave.Wave}:\n{wave.Tail!.Describe()}");
        foreach (var wave in report.Waves) Console.WriteLine($"wave {wave.Wave}: the players' own process kept {wave.ClientCoresBusy:F2} processors busy");
        Console.WriteLine($"load average before {report.LoadAverageBefore}, after {report.LoadAverageAfter}; commands refused: "
            + string.Join("; ", report.Refusals.OrderByDescending(r => r.Value).Select(r => $"{r.Value}x {r.Key}")));
        var path = settings.Output ?? $"load-rooms-{settings.Rooms}.json";
        File.WriteAllText(path, JsonSerializer.Serialize(report, RunReport.Json));
        Console.WriteLine("results: " + Path.GetFullPath(path));
        return exit != 0 ? exit : report.Waves.Any(w => w.Failed > 0) || report.SignIn?.Failed > 0 ? 1 : 0;
    }

    private static (WaveReport Report, MemoryReading After) RunWave(int wave, RoomPlayer[] players,
        (LatencyLog[] Replies, LatencyLog[] Pushes) logs, Pumps pumps, ILoadTarget server,
        RoomsSettings settings, MemoryReading before, long deadline, GcPauseLog clientPauses)
    {
        var messagesBefore = players.Sum(p => p.Messages);
        var commandsBefore = players.Sum(p => p.Commands);
        var roundsBefore = players.Sum(p => p.RoundsPlayed);
        var failedBefore = Failed(players);
        var started = Stopwatch.GetTimestamp();
        pumps.CreateRooms(wave);
        WaitFor(players, p => p.Wave == wave && p.DealtAt != 0, "every room's first deal", deadline);
        var dealtIn = Seconds(started, players.Where(p => p.DealtAt != 0).Select(p => p.DealtAt).DefaultIfEmpty(started).Max());

        var half = roundsBefore + players.Length * settings.Rounds / 2;
        var window = Stopwatch.GetTimestamp();
        var atWindow = settings.Duration is null ? before : server.Measure();
        var clientCpuAtWindow = ProcessorTime();
        // The pauses, reply times and pump passes before the window are not this wave's.
        server.Timings();
        clientPauses.Take();
        pumps.Passes.TakeSummary();
        if (settings.Duration is { } duration)
            Hold(players, duration / 2, deadline);
        else
            WaitFor(players, _ => players.Sum(p => p.RoundsPlayed) >= half, "half of all rounds", deadline, once: true);
        var middle = server.Measure();
        var pauses = new List<(long, long)>();
        MemoryReading? weighed = null;
        if (settings.Weigh && server.Weigh() is { } reading)
        {
            weighed = reading;
            // What queued up behind the collections is held up a little longer than they lasted.
            var (from, to) = weighed.Collected!.Value;
            pauses.Add((from, to + Stopwatch.Frequency / 5));
        }

        long ended;
        if (settings.Duration is { } whole)
        {
            Hold(players, whole - whole / 2, deadline);
            ended = Stopwatch.GetTimestamp();
            // The rooms play on; what they do after the window is not this wave's.
            started = window;
        }
        else
        {
            WaitFor(players, p => p.Wave == wave && p.Stage == PlayerStage.Done, "the rooms' ends", deadline);
            ended = players.Where(p => p.DoneAt != 0).Select(p => p.DoneAt).DefaultIfEmpty(Stopwatch.GetTimestamp()).Max();
        }
        var after = server.Measure();
        var clientCpu = ProcessorTime() - clientCpuAtWindow;

        // With a window, only what began inside it counts (the deal's burst of creations is before it).
        var counted = settings.Duration is null ? long.MinValue : window;
        var replies = logs.Replies.SelectMany(l => l.Take()).Where(r => r.From >= counted).ToList();
        var deliveries = logs.Pushes.SelectMany(l => l.Take()).Where(r => r.From >= counted).ToList();
        var serverTimings = server.Timings();
        var clientPaused = clientPauses.Take();
        var passes = pumps.Passes.TakeSummary();
        var took = Seconds(started, ended);
        var replySummary = LatencySummary.Of(replies, pauses);
        var rounds = players.Sum(p => p.RoundsPlayed) - roundsBefore;
        var cpu = (after.CpuMs - atWindow.CpuMs) / 1000.0;
        var report = new WaveReport
        {
            Wave = wave,
            Rooms = players.Length,
            Rounds = rounds,
            Seconds = Math.Round(took, 2),
            DealtSeconds = Math.Round(dealtIn, 2),
            Failed = Failed(players) - failedBefore,
            Replies = replySummary,
            Tail = settings.Duration is null ? null
                : TailReport.Of(replies, replySummary.P99, serverTimings, clientPaused, passes, window),
            Deliveries = LatencySummary.Of(deliveries, pauses),
            RepliesByCommand = LatencySummary.ByName(replies, pauses),
            DeliveriesByMessage = LatencySummary.ByName(deliveries, pauses),
            ServerMessages = players.Sum(p => p.Messages) - messagesBefore,
            Commands = players.Sum(p => p.Commands) - commandsBefore,
            ServerCoresBusy = Math.Round(cpu / took, 2),
            ClientCoresBusy = Math.Round(clientCpu.TotalSeconds / took, 2),
            ServerCpuMsPerRoom = Math.Round(cpu * 1000 / players.Length, 1),
            OpenRoomsAtHalf = middle.Rooms,
            ResidentKiBPerRoom = PerItem(before.Resident, middle.Resident, middle.Rooms),
            HeapKiBPerRoom = PerItem(before.Managed ?? 0, middle.Managed ?? 0, middle.Rooms),
            LiveHeapKiBPerRoom = weighed is null ? null : PerItem(before.Managed ?? 0, weighed.Managed ?? 0, weighed.Rooms),
            ResidentMiBAtHalf = Math.Round(middle.Resident / 1048576.0, 1),
            Gen0Collections = after.Gen0Collections - atWindow.Gen0Collections,
            Gen2Collections = after.Gen2Collections - atWindow.Gen2Collections,
            GcPauseMs = after.PauseMs - atWindow.PauseMs,
            // The reading at the window's start began the writer's count afresh.
            LongestCommitWaitMs = Math.Max(middle.LongestCommitWaitMs, after.LongestCommitWaitMs),
            CommittedUnits = middle.CommittedUnits + after.CommittedUnits,
            LateUnits = middle.LateUnits + after.LateUnits,
            PoolThreads = after.Threads,
        };
        return (report, after);
    }

    /// <summary>Lets the rooms play for <paramref name="span"/>, counting stuck players as failed.</summary>
    private static void Hold(RoomPlayer[] players, TimeSpan span, long deadline)
    {
        var until = Stopwatch.GetTimestamp() + (long)(span.TotalSeconds * Stopwatch.Frequency);
        WaitFor(players, _ => Stopwatch.GetTimestamp() >= until, "the end of the window", deadline, once: true);
    }

    /// <summary>Waits until every player meets <paramref name="condition"/> or has failed; a stuck player is failed.</summary>
    private static void WaitFor(RoomPlayer[] players, Func<RoomPlayer, bool> condition, string what, long deadline, bool once = false)
    {
        while (true)
        {
            if (once ? condition(players[0]) : players.All(p => p.Stage == PlayerStage.Failed || condition(p))) return;
            var now = Stopwatch.GetTimestamp();
            foreach (var stuck in players.Where(p => !p.Finished && Seconds(p.LastHeard, now) > Stall.TotalSeconds))
                stuck.GiveUp($"heard nothing for {Stall.TotalSeconds} s while waiting for {what} ({stuck.Stage}, {stuck.RoundsPlayed} rounds)");
            if (once && players.All(p => p.Finished)) return;
            if (now > deadline) throw new TimeoutException($"the run's time ran out while waiting for {what}");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Moves every thread of this process off processors 0 to <paramref name="cores"/> - 1 and off the database's;
    /// threads started later follow their starters. Each thread is moved on its own: the process's affinity is only
    /// its first thread's, and the runtime's threads started before this (the collector's, one per processor with
    /// the server collector, the finalizer, the pool's) would otherwise run on the server's processors.
    /// </summary>
    private static string KeepOff(int cores, IReadOnlySet<int> database)
    {
        if (!OperatingSystem.IsLinux()) return "any";
        var mine = Enumerable.Range(cores, Environment.ProcessorCount - cores).Where(cpu => !database.Contains(cpu)).ToArray();
        if (mine.Length == 0) throw new ArgumentException("no processor is left for the players");
        var mask = new ulong[16];
        foreach (var cpu in mine) mask[cpu / 64] |= 1UL << (cpu % 64);
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
            if (int.TryParse(Path.GetFileName(task), NumberStyles.None, CultureInfo.InvariantCulture, out var thread)
                && SchedSetAffinity(thread, (nint)(mask.Length * sizeof(ulong)), mask) != 0)
                // A thread that ended meanwhile is no matter; any other refusal leaves the players unpinned.
                if (Directory.Exists(task)) throw new InvalidOperationException($"cannot move thread {thread} off the server's processors");
        return Processors.Format(mine);
    }

    /// <summary>Gives every thread of this process the nice value; threads started later inherit it.</summary>
    private static void NiceThreads(int nice)
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
            if (int.TryParse(Path.GetFileName(task), NumberStyles.None, CultureInfo.InvariantCulture, out var thread)
                && SetPriority(0, thread, nice) != 0 && Directory.Exists(task))
                throw new InvalidOperationException($"cannot set thread {thread}'s nice value to {nice} (root may)");
    }

    /// <summary>setpriority(PRIO_PROCESS, tid, nice): on Linux a thread's own.</summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static extern int SetPriority(int which, int who, int nice);

    private static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static extern int SchedSetAffinity(int thread, nint size, ulong[] mask);

    private static int Failed(RoomPlayer[] players) => players.Count(p => p.Stage == PlayerStage.Failed);

    private static double PerItem(long from, long to, int count) => count <= 0 ? 0 : Math.Round((to - from) / (double)count / 1024, 1);

    private static double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;

    private static string Ms(TimeSpan span) => ((long)span.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>Threads that each drive a share of the players: connect them when admitted, pump them, create their rooms when told.</summary>
    private sealed class Pumps : IDisposable
    {
        private static readonly TimeSpan MaxWait = TimeSpan.FromMilliseconds(20);
        private readonly Thread[] _threads;
        private volatile int _wave;
        private volatile int _admitted;
        private volatile bool _stop;

        /// <summary>How long each pass over a thread's players took, sleeps left out.</summary>
        public Histogram Passes { get; } = new();

        public Pumps(RoomPlayer[] players, int count, IReadOnlyList<int> ports)
        {
            _threads = Enumerable.Range(0, count).Select(t =>
            {
                var share = players.Where(p => p.Index % count == t).ToArray();
                return new Thread(() => Drive(share, ports)) { IsBackground = true, Name = "pump " + t };
            }).ToArray();
            foreach (var thread in _threads) thread.Start();
        }

        /// <summary>Players below <paramref name="count"/> connect and sign in.</summary>
        public void Admit(int count) => _admitted = count;

        /// <summary>Every player creates its room of <paramref name="wave"/> (its first is 1).</summary>
        public void CreateRooms(int wave) => _wave = wave;

        public void Dispose()
        {
            _stop = true;
            foreach (var thread in _threads) thread.Join();
        }

        private void Drive(RoomPlayer[] share, IReadOnlyList<int> ports)
        {
            // Woken by what arrives for any of its players, or when the next planned move is due: a fixed sleep
            // between passes would add up to a millisecond and more to every reply it times.
            using var wake = new AutoResetEvent(false);
            foreach (var player in share) player.Connection.EventQueued = () => wake.Set();
            var started = 0;
            try
            {
                var created = 0;
                while (!_stop)
                {
                    while (started < share.Length && share[started].Index < _admitted)
                    {
                        var player = share[started++];
                        player.Start("127.0.0.1", ports[player.Index % ports.Count]);
                    }
                    if (_wave > created)
                    {
                        foreach (var player in share) player.CreateRoom();
                        created = _wave;
                    }
                    var any = false;
                    var pass = Stopwatch.GetTimestamp();
                    var due = long.MaxValue;
                    for (var i = 0; i < started; i++)
                    {
                        any |= share[i].Pump();
                        due = Math.Min(due, share[i].NextDue);
                    }
                    var now = Stopwatch.GetTimestamp();
                    if (started > 0) Passes.AddTicks(now - pass);
                    // Admissions and new waves are looked at within the longest wait.
                    if (!any) wake.WaitOne(due == long.MaxValue ? MaxWait : Stopwatch.GetElapsedTime(now, Math.Max(now, due)) is var left && left < MaxWait ? left : MaxWait);
                }
            }
            finally
            {
                foreach (var player in share) player.Dispose();
            }
        }
    }
}
