using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zaz.Server.Tests.Restart;

namespace Zaz.Server.Cluster.Tests;

/// <summary>The built cluster server as a child process: one silo and its game server on loopback ports.</summary>
internal sealed class SiloProcess : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);
    private readonly ChildServer _child;

    private SiloProcess(ChildServer child) => _child = child;

    public int Port => _child.Port;

    /// <summary>What it has printed so far, for a failing test's message.</summary>
    public string Output => _child.Output;

    /// <summary>True once it has said that it opened or restored room <paramref name="room"/>: the room's grain is here.</summary>
    public bool Holds(int room) => _child.Printed(line => line.Contains($"opened room {room}:", StringComparison.Ordinal)
        || line.Contains($"Room {room} restored", StringComparison.Ordinal));

    public static async Task<SiloProcess> StartAsync(string database, string clusterId, string dataFolder) => new(
        await ChildServer.StartAsync("Zaz.Server.Cluster.dll",
        [
            "--address", "127.0.0.1", "--port", "0", "--http-port", "0", "--data", dataFolder, "--no-bots", "--test-identities",
            // Nobody's turn is played for him while the test looks at the table.
            "--turn-timeout", "3600",
            "--cluster-id", clusterId, "--silo-port", FreePort().ToString(), "--gateway-port", FreePort().ToString(),
        ], "silo", StartLimit, new Dictionary<string, string> { ["ZAZ_CLUSTER_DB"] = database },
        started: id => Watch(id, dataFolder)));

    /// <summary>kill -9: the process ends at once, without a word to the other silos.</summary>
    public void Kill() => _child.Kill();

    public void Dispose() => _child.Dispose();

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
}
