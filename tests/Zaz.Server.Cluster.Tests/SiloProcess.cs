using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Zaz.Server.Cluster.Tests;

/// <summary>The built cluster server as a child process: one silo and its game server on loopback ports.</summary>
internal sealed partial class SiloProcess : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);
    private readonly Process _process;
    private readonly List<string> _lines = [];

    private SiloProcess(Process process) => _process = process;

    public int Port { get; private set; }

    /// <summary>What it has printed so far, for a failing test's message.</summary>
    public string Output
    {
        get
        {
            lock (_lines)
                return string.Join('\n', _lines);
        }
    }

    /// <summary>True once it has said that it opened or restored room <paramref name="room"/>: the room's grain is here.</summary>
    public bool Holds(int room)
    {
        lock (_lines)
            return _lines.Any(line => line.Contains($"opened room {room}:", StringComparison.Ordinal)
                || line.Contains($"Room {room} restored", StringComparison.Ordinal));
    }

    public static async Task<SiloProcess> StartAsync(string database, string clusterId, string dataFolder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["ZAZ_CLUSTER_DB"] = database;
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Zaz.Server.Cluster.dll"), "--address", "127.0.0.1", "--port", "0",
            "--http-port", "0", "--data", dataFolder, "--no-bots", "--test-identities",
            // Nobody's turn is played for him while the test looks at the table.
            "--turn-timeout", "3600",
            "--cluster-id", clusterId, "--silo-port", FreePort().ToString(), "--gateway-port", FreePort().ToString(),
        })
            start.ArgumentList.Add(argument);
        var silo = new SiloProcess(Process.Start(start)!);
        Watch(silo._process.Id, dataFolder);
        var up = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            if (line is null) return;
            lock (silo._lines) silo._lines.Add(line);
            if (PortLine().Match(line) is { Success: true } match) up.TrySetResult(int.Parse(match.Groups[1].Value));
        }
        silo._process.OutputDataReceived += (_, e) => Read(e.Data);
        silo._process.ErrorDataReceived += (_, e) => Read(e.Data);
        silo._process.BeginOutputReadLine();
        silo._process.BeginErrorReadLine();
        _ = silo._process.WaitForExitAsync().ContinueWith(_ => up.TrySetException(new InvalidOperationException(
            "the silo exited before it was up:\n" + silo.Output)), TaskScheduler.Default);
        silo.Port = await up.Task.WaitAsync(StartLimit);
        return silo;
    }

    /// <summary>kill -9: the process ends at once, without a word to the other silos.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    /// <summary>
    /// Kills the silo if this test process dies first (a run cut short), so no silo outlives its test; the process
    /// of that id is killed only while its command line still names the silo's data folder.
    /// </summary>
    private static void Watch(int silo, string dataFolder)
    {
        const string script = """
            while kill -0 "$1" 2>/dev/null && kill -0 "$2" 2>/dev/null; do sleep 1; done
            if kill -0 "$2" 2>/dev/null && grep -qaF -- "$3" "/proc/$2/cmdline"; then kill -9 "$2"; fi
            """;
        var watchdog = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { "-c", script, "zaz-silo-watchdog", Environment.ProcessId.ToString(), silo.ToString(), dataFolder })
            watchdog.ArgumentList.Add(argument);
        Process.Start(watchdog)?.Dispose();
    }

    /// <summary>A port free now; a silo's own ports cannot be chosen by the system, as the others must be told them.</summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"Game server up: game port (\d+)")]
    private static partial Regex PortLine();
}
