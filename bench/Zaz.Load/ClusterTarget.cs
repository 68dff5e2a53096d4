using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Zaz.Testing.Postgres;

namespace Zaz.Load;

/// <summary>
/// A cluster under load: a private PostgreSQL and n silo processes of the cluster server, silo i pinned to its
/// own block of --cores processors (i·c to i·c + c − 1), with computer players thinking as the rooms mode says.
/// Readings add up the silos' processes; none can be weighed.
/// </summary>
internal sealed partial class ClusterTarget : ILoadTarget
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);

    private readonly PostgresServer _database;
    private readonly List<Process> _silos = [];
    private readonly List<int> _ports = [];
    private int _errorsShown;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zaz-load-cluster-" + Guid.NewGuid().ToString("N"));

    private ClusterTarget(PostgresServer database, int processors)
    {
        _database = database;
        Processors = processors;
    }

    public IReadOnlyList<int> Ports => _ports;

    public string Ids => string.Join(',', _silos.Select(s => s.Id));

    public string GarbageCollector => "server";

    public int Processors { get; }

    public static ILoadTarget Start(int silos, RoomsSettings settings)
    {
        var cores = settings.ServerCores!.Value;
        var database = PostgresServer.StartAsync().GetAwaiter().GetResult();
        var cluster = new ClusterTarget(database, cores);
        try
        {
            if (settings.DatabaseCpus is not null || settings.Nice is not null)
                Pin(database, settings.DatabaseCpus, settings.Nice);
            // The test fixture's pool is sized for tests sharing one server; three silos here share its 200 connections.
            var connection = new Npgsql.NpgsqlConnectionStringBuilder(database.CreateDatabaseAsync().GetAwaiter().GetResult())
            {
                MaxPoolSize = 50,
            }.ConnectionString;
            // One after another: the first makes the tables, the others join a cluster that is there.
            for (var i = 0; i < silos; i++)
                cluster.StartSilo(i, $"{i * cores}-{(i + 1) * cores - 1}", connection, settings);
            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    private void StartSilo(int index, string cpus, string connection, RoomsSettings settings)
    {
        var start = new ProcessStartInfo(settings.Nice is null ? "taskset" : "nice")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        var most = (settings.Rooms + 16).ToString(CultureInfo.InvariantCulture);
        if (settings.Nice is { } nice)
            foreach (var argument in new[] { "-n", nice.ToString(CultureInfo.InvariantCulture), "taskset" })
                start.ArgumentList.Add(argument);
        foreach (var argument in new[]
        {
            "-c", cpus, Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            Path.Combine(AppContext.BaseDirectory, "Zaz.Server.Cluster.dll"),
            "--address", "127.0.0.1", "--port", "0", "--http-port", "0", "--data", Path.Combine(_folder, $"silo-{index}"),
            "--test-identities", "--turn-timeout", Seconds(settings.TurnTimeout), "--set", "botThinkTime=" + Seconds(settings.BotThink),
            "--set", "maxZoneSessions=" + most, "--set", "maxServerSessions=" + most, "--set", "maxUnsignedPerAddress=" + most,
            "--set", "maxSignedInPerAddress=" + most, "--set", "newAccountsPerAddressPerHour=" + most,
            // A batch of first sign-ins makes that many accounts at once; only the play after it is measured.
            "--set", "signInTimeout=120",
            "--cluster-id", "load", "--silo-port", FreePort(), "--gateway-port", FreePort(),
        })
            start.ArgumentList.Add(argument);
        start.Environment["ZAZ_CLUSTER_DB"] = connection;
        start.Environment["DOTNET_gcServer"] = settings.ServerGc ? "1" : "0";
        foreach (var setting in settings.ServerEnvironment ?? [])
            start.Environment[setting[..setting.IndexOf('=')]] = setting[(setting.IndexOf('=') + 1)..];
        var process = Process.Start(start) ?? throw new InvalidOperationException("a silo did not start");
        _silos.Add(process);
        var up = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var last = new Queue<string>();
        void Read(string? line)
        {
            if (line is null) return;
            lock (last)
            {
                last.Enqueue(line);
                if (last.Count > 20) last.Dequeue();
            }
            // A silo's errors are the run's to show: a few, with what follows them.
            if (line.Contains(" fail: ", StringComparison.Ordinal) && Interlocked.Increment(ref _errorsShown) <= 3)
                Console.Error.WriteLine($"silo {index}: {line}");
            if (PortLine().Match(line) is { Success: true } match) up.TrySetResult(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _ = process.WaitForExitAsync().ContinueWith(_ =>
        {
            lock (last) up.TrySetException(new InvalidOperationException($"silo {index} exited:\n" + string.Join('\n', last)));
        }, TaskScheduler.Default);
        _ports.Add(up.Task.WaitAsync(StartLimit).GetAwaiter().GetResult());
    }

    public MemoryReading Measure()
    {
        long resident = 0, cpu = 0;
        foreach (var silo in _silos)
        {
            silo.Refresh();
            resident += silo.WorkingSet64;
            cpu += (long)silo.TotalProcessorTime.TotalMilliseconds;
        }
        return new MemoryReading(null, resident, -1, CpuMs: cpu);
    }

    public MemoryReading? Weigh() => null;

    public void Dispose()
    {
        foreach (var silo in _silos)
        {
            try
            {
                // SIGTERM: each leaves the cluster as it would in service.
                Process.Start("kill", ["-TERM", silo.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
                if (!silo.WaitForExit(TimeSpan.FromSeconds(30))) silo.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Already gone.
            }
            silo.Dispose();
        }
        _database.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Pins the database server's processes to <paramref name="cpus"/> and gives them the <paramref name="nice"/>
    /// value: the postmaster and those it has started, and so every connection's backend it starts later.
    /// </summary>
    private static void Pin(PostgresServer database, string? cpus, int? nice)
    {
        var postmaster = int.Parse(File.ReadLines(Path.Combine(database.Folder, "data", "postmaster.pid")).First(), CultureInfo.InvariantCulture);
        var children = Directory.GetDirectories("/proc").Select(Path.GetFileName)
            .Where(name => int.TryParse(name, out _) && ParentOf(name!) == postmaster);
        foreach (var pid in children.Prepend(postmaster.ToString(CultureInfo.InvariantCulture)))
        {
            if (cpus is not null) Run("taskset", ["-a", "-p", "-c", cpus, pid!]);
            if (nice is { } value) Run("renice", ["-n", value.ToString(CultureInfo.InvariantCulture), "-p", pid!]);
        }
    }

    private static void Run(string program, string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, UseShellExecute = false })
            ?? throw new InvalidOperationException(program + " did not start");
        process.WaitForExit();
    }

    /// <summary>The parent's pid from /proc/PID/stat (its fourth field, after the name in parentheses); -1 when gone.</summary>
    private static int ParentOf(string pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return int.Parse(fields[1], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return -1;
        }
    }

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString(CultureInfo.InvariantCulture);

    private static string FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"Game server up: game port (\d+)")]
    private static partial Regex PortLine();
}
