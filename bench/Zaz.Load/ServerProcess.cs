using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Zaz.Load;

/// <summary>The serve mode of this same program, started as a child process and spoken to over its stdin.</summary>
internal sealed class ServerProcess : ILoadTarget
{
    private readonly Process _process;

    private ServerProcess(Process process, int port, string gc, int processors)
    {
        _process = process;
        Port = port;
        GarbageCollector = gc;
        Processors = processors;
    }

    public int Port { get; }

    public IReadOnlyList<int> Ports => [Port];

    public string Ids => Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>"server" or "workstation", as the child reports it.</summary>
    public string GarbageCollector { get; }

    /// <summary>The processors the child may run on.</summary>
    public int Processors { get; }

    /// <param name="cpus">A taskset list ("0-7") the server is pinned to, or null for any.</param>
    /// <param name="serverGc">Server (and concurrent) garbage collection, as the game server runs; false for workstation.</param>
    /// <param name="serveArgs">More arguments of the serve mode after the most sessions (see <see cref="ServeMode"/>).</param>
    /// <param name="environment">NAME=VALUE settings of the child's environment on top of these, runtime settings say.</param>
    public static ServerProcess Start(int maxSessions, string? cpus, bool serverGc, IReadOnlyList<string>? environment,
        params string[] serveArgs)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell this program's path");
        var start = new ProcessStartInfo(cpus is null ? self : "taskset")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        if (cpus is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cpus);
            start.ArgumentList.Add(self);
        }
        // Run through the dotnet host ("dotnet Zaz.Load.dll"), the child needs the assembly named.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        start.ArgumentList.Add("--serve");
        start.ArgumentList.Add(maxSessions.ToString(CultureInfo.InvariantCulture));
        foreach (var arg in serveArgs) start.ArgumentList.Add(arg);
        // The child gets what the game server ships with, and none of the driver's own collector settings.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_GC", StringComparison.OrdinalIgnoreCase)
            || k.StartsWith("DOTNET_gc", StringComparison.Ordinal)).ToArray())
            start.Environment.Remove(name);
        start.Environment["DOTNET_gcServer"] = serverGc ? "1" : "0";
        start.Environment["DOTNET_gcConcurrent"] = "1";
        start.Environment["DOTNET_GCNoAffinitize"] = "1";
        foreach (var setting in environment ?? [])
            start.Environment[setting[..setting.IndexOf('=')]] = setting[(setting.IndexOf('=') + 1)..];
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        var first = process.StandardOutput.ReadLine();
        if (first is null || !first.StartsWith("PORT ", StringComparison.Ordinal))
        {
            process.Kill();
            throw new InvalidOperationException("the server process said: " + (first ?? "(nothing)"));
        }
        var parts = first.Split(' ');
        return new ServerProcess(process, int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2],
            int.Parse(parts[3], CultureInfo.InvariantCulture));
    }

    /// <summary>How long a reading may take; a weighing's full collections of 10,000 rooms take a few seconds.</summary>
    private static readonly TimeSpan ReadingTimeout = TimeSpan.FromSeconds(60);

    public int Id => _process.Id;

    /// <summary>A reading that leaves the server's heap alone.</summary>
    public MemoryReading Measure() => Read("measure");

    /// <summary>A reading after full collections: the managed heap is what lives; the server stood still meanwhile.</summary>
    public MemoryReading? Weigh() => Read("weigh");

    /// <summary>The server's pauses, reply times and pool delays since the last call.</summary>
    public ServerTimingsReading? Timings()
    {
        var line = Ask("timings");
        return JsonSerializer.Deserialize<ServerTimingsReading>(line["TIMINGS ".Length..]);
    }

    private string Ask(string what)
    {
        _process.StandardInput.WriteLine(what);
        // A server that stops answering ends the run with a plain reason instead of holding it for ever.
        var answer = _process.StandardOutput.ReadLineAsync();
        if (!answer.Wait(ReadingTimeout))
            throw new TimeoutException($"the server did not answer a reading ({what}) in {ReadingTimeout.TotalSeconds} s");
        return answer.Result ?? throw new InvalidOperationException("the server process ended");
    }

    private MemoryReading Read(string what)
    {
        var line = Ask(what);
        var p = line.Split(' ').Skip(1).Select(v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new MemoryReading(p[0], p[1], (int)p[2], (int)p[3], (int)p[4], p[5])
        {
            Gen0Collections = (int)p[6], Gen2Collections = (int)p[7],
            Collected = what == "weigh" ? (p[8], p[9]) : null, PauseMs = p[10], LongestCommitWaitMs = p[11] / 1000.0,
            CommittedUnits = p[12], LateUnits = p[13],
        };
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.WriteLine("quit");
            if (!_process.WaitForExit(TimeSpan.FromSeconds(30))) _process.Kill();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }
}

/// <summary>
/// Server memory: the managed heap (after full collections for a weighing, as it stands otherwise; null when
/// unknown), resident set, signed-in sessions, open rooms, thread-pool threads and the processor time used
/// so far in milliseconds (-1 when unknown).
/// </summary>
internal sealed record MemoryReading(long? Managed, long Resident, int SignedIn, int Rooms = -1, int Threads = -1,
    long CpuMs = -1)
{
    public int Gen0Collections { get; init; } = -1;
    public int Gen2Collections { get; init; } = -1;

    /// <summary>When a weighing's collections ran, on Stopwatch's clock; null for a plain reading.</summary>
    public (long From, long To)? Collected { get; init; }

    /// <summary>The time the server's collector has paused it for, so far.</summary>
    public long PauseMs { get; init; } = -1;

    /// <summary>
    /// The longest a write queued since the last reading waited for its commit: how long a step stayed
    /// acknowledged and not yet durable. -1 when unknown.
    /// </summary>
    public double LongestCommitWaitMs { get; init; } = -1;

    /// <summary>The units the writer committed since the last reading, and those that waited over 100 ms.</summary>
    public long CommittedUnits { get; init; } = -1;

    public long LateUnits { get; init; } = -1;

    /// <summary>The resident set of any process, from /proc, for a server started elsewhere.</summary>
    public static MemoryReading OfProcess(int pid)
    {
        using var process = Process.GetProcessById(pid);
        return new MemoryReading(null, process.WorkingSet64, -1);
    }
}
