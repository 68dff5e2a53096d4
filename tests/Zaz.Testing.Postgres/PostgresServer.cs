using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace Zaz.Testing.Postgres;

/// <summary>
/// A private PostgreSQL server for tests: a new cluster in a temp folder, listening on a free port of 127.0.0.1
/// only, its socket in that folder, stopped and deleted on dispose. PostgreSQL refuses to run as root, so as root
/// the server runs as the system's <c>postgres</c> user (made by Debian's package), which owns the folder.
/// </summary>
public sealed class PostgresServer : IAsyncDisposable
{
    /// <summary>The superuser of the test cluster.</summary>
    public const string User = "zaz";

    private const string FolderPrefix = "zaz-pg-";
    private static readonly Lazy<Task<PostgresServer>> SharedServer = new(StartShared);
    private readonly string _bin;
    private readonly string _password;
    private readonly bool _durable;
    private int _databases;
    private int _disposed;
    private Process? _watchdog;

    private PostgresServer(string bin, string folder, int port, string password, bool durable)
    {
        _bin = bin;
        Folder = folder;
        Port = port;
        _password = password;
        _durable = durable;
    }

    /// <summary>The folder that holds the cluster, its socket and its log.</summary>
    public string Folder { get; }

    public int Port { get; }

    private string DataFolder => Path.Combine(Folder, "data");

    private string LogFile => Path.Combine(Folder, "server.log");

    /// <summary>
    /// Why no server can be started here, or null when one can: PostgreSQL's programs must be installed
    /// (Debian's <c>postgresql</c> package), and as root the <c>postgres</c> user must exist to run them.
    /// </summary>
    public static string? Unavailable { get; } = FindUnavailable();

    /// <summary>
    /// One server for the whole test run, started when first asked for and stopped when the process exits;
    /// each test takes a database of its own from it (<see cref="CreateDatabaseAsync"/>).
    /// </summary>
    public static Task<PostgresServer> Shared => SharedServer.Value;

    /// <summary>A server of the caller's own; prefer <see cref="Shared"/> unless the test stops or breaks it.</summary>
    /// <param name="durable">Commits wait for the disk, as in production (for benchmarks); tests need not.</param>
    public static async Task<PostgresServer> StartAsync(bool durable = false)
    {
        if (Unavailable is { } reason)
            throw new InvalidOperationException(reason);
        StopLeftovers();
        var bin = FindBin()!;
        var folder = Path.Combine(TempRoot, $"{FolderPrefix}{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..12]}");
        Directory.CreateDirectory(folder);
        try
        {
            var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            File.WriteAllText(Path.Combine(folder, "password"), password);
            if (RunsAsRoot) await Run("chown", ["-R", "postgres:postgres", folder]);
            await RunPostgres(Path.Combine(bin, "initdb"), ["-D", Path.Combine(folder, "data"), "-U", User,
                "--pwfile", Path.Combine(folder, "password"), "--auth", "scram-sha-256", "-E", "UTF8", "--locale", "C",
                "--no-sync", "--no-instructions"]);
            File.Delete(Path.Combine(folder, "password"));
            // The port is free when picked but may be taken before the server binds it: try a few.
            for (var attempt = 1; ; attempt++)
            {
                var server = new PostgresServer(bin, folder, FreePort(), password, durable);
                try
                {
                    await server.Start();
                    server._watchdog = Watch(bin, folder);
                    return server;
                }
                catch (InvalidOperationException) when (attempt < 3)
                {
                }
            }
        }
        catch
        {
            DeleteFolder(folder);
            throw;
        }
    }

    /// <summary>A new empty database on this server; returns its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = $"test_{Interlocked.Increment(ref _databases)}";
        await using (var admin = new NpgsqlConnection(ConnectionString("postgres")))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", admin);
            await create.ExecuteNonQueryAsync();
        }
        return ConnectionString(name);
    }

    /// <summary>The connection string of <paramref name="database"/> over TCP on the loopback port.</summary>
    public string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Database = database,
        Username = User,
        Password = _password,
        // The tests of one run share the server: a pool must not hold more than its share.
        MaxPoolSize = 20,
    }.ConnectionString;

    /// <summary>The last lines of the server's log, for a failure's message.</summary>
    public string LogTail(int lines = 20) =>
        File.Exists(LogFile) ? string.Join('\n', File.ReadLines(LogFile).TakeLast(lines)) : "(no log)";

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        try
        {
            await RunPostgres(Path.Combine(_bin, "pg_ctl"), ["-D", DataFolder, "-m", "immediate", "-w", "stop"]);
        }
        catch (InvalidOperationException)
        {
            // Stopped already (a test may stop it): the folder still goes.
        }
        DeleteFolder(Folder);
        if (_watchdog is { HasExited: false }) _watchdog.Kill(entireProcessTree: true);
        _watchdog?.Dispose();
    }

    /// <summary>Stops the server (dropping every connection, as a crash would) and starts it again on the same port.</summary>
    public async Task RestartAsync()
    {
        await RunPostgres(Path.Combine(_bin, "pg_ctl"), ["-D", DataFolder, "-m", "immediate", "-w", "stop"]);
        await Start();
    }

    private async Task Start()
    {
        // Only loopback TCP, the socket in the cluster's own folder; durability is not what tests check.
        var settings = string.Join(' ', $"-p {Port}", "-c listen_addresses=127.0.0.1", $"-k {Folder}", "-c max_connections=200",
            _durable ? "" : "-c fsync=off -c full_page_writes=off");
        try
        {
            await RunPostgres(Path.Combine(_bin, "pg_ctl"), ["-D", DataFolder, "-l", LogFile, "-w", "-t", "60", "-o", settings, "start"]);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"{e.Message}\n{LogTail()}", e);
        }
    }

    /// <summary>
    /// A shell of its own session that stops the server and deletes its folder once this process is gone, however it
    /// ended: the test host is often killed before exit handlers finish, and a cluster's folder is tens of megabytes.
    /// </summary>
    private static Process Watch(string bin, string folder)
    {
        const string script = """
            exec </dev/null >/dev/null 2>&1
            while kill -0 "$1" 2>/dev/null; do sleep 0.5; done
            if [ -f "$3/postmaster.pid" ]; then
              if [ "$5" = root ]; then runuser -u postgres -- "$2" -D "$3" -m immediate -w stop; else "$2" -D "$3" -m immediate -w stop; fi
            fi
            rm -rf "$4"
            """;
        var start = new ProcessStartInfo("setsid")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[] { "sh", "-c", script, "zaz-pg-watchdog", Environment.ProcessId.ToString(),
                     Path.Combine(bin, "pg_ctl"), Path.Combine(folder, "data"), folder, RunsAsRoot ? "root" : "" })
            start.ArgumentList.Add(argument);
        return Process.Start(start) ?? throw new InvalidOperationException("setsid did not start");
    }

    private static async Task<PostgresServer> StartShared()
    {
        var server = await StartAsync();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return server;
    }

    private static bool RunsAsRoot => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;

    /// <summary>As root, /tmp: a root-only temp folder would shut the <c>postgres</c> user out of its own.</summary>
    private static string TempRoot => RunsAsRoot ? "/tmp" : Path.GetTempPath();

    private static Task RunPostgres(string program, IReadOnlyList<string> arguments) =>
        RunsAsRoot ? Run("runuser", ["-u", "postgres", "--", program, .. arguments]) : Run(program, arguments);

    private static async Task Run(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = "/",
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException(
                $"{program} {string.Join(' ', arguments)} exited with {process.ExitCode}: {await errors}{await output}");
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Newest first: Debian keeps each major version in its own folder.</summary>
    private static string? FindBin()
    {
        if (Environment.GetEnvironmentVariable("ZAZ_POSTGRES_BIN") is { Length: > 0 } chosen)
            return File.Exists(Path.Combine(chosen, "initdb")) ? chosen : null;
        if (!Directory.Exists("/usr/lib/postgresql")) return null;
        return Directory.GetDirectories("/usr/lib/postgresql")
            .Select(version => Path.Combine(version, "bin"))
            .Where(bin => File.Exists(Path.Combine(bin, "initdb")) && File.Exists(Path.Combine(bin, "pg_ctl")))
            .OrderByDescending(bin => int.TryParse(Path.GetFileName(Path.GetDirectoryName(bin)), out var major) ? major : 0)
            .FirstOrDefault();
    }

    private static string? FindUnavailable()
    {
        if (FindBin() is null)
            return "PostgreSQL is not installed (no initdb and pg_ctl under /usr/lib/postgresql/*/bin or in ZAZ_POSTGRES_BIN; apt-get install postgresql)";
        if (RunsAsRoot && !File.ReadLines("/etc/passwd").Any(line => line.StartsWith("postgres:", StringComparison.Ordinal)))
            return "running as root and there is no postgres user to run PostgreSQL as";
        return null;
    }

    /// <summary>Stops and deletes the servers of test runs that died without stopping theirs.</summary>
    private static void StopLeftovers()
    {
        foreach (var folder in Directory.GetDirectories(TempRoot, FolderPrefix + "*"))
        {
            var name = Path.GetFileName(folder)[FolderPrefix.Length..];
            if (!int.TryParse(name.Split('-')[0], out var pid) || Alive(pid)) continue;
            try
            {
                if (File.Exists(Path.Combine(folder, "data", "postmaster.pid")))
                    RunPostgres(Path.Combine(FindBin()!, "pg_ctl"), ["-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop"])
                        .GetAwaiter().GetResult();
            }
            catch (InvalidOperationException)
            {
            }
            DeleteFolder(folder);
        }
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void DeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
