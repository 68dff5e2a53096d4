using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Zaz.Server.Tests.Restart;

/// <summary>The built server as a child process on loopback ports chosen by the system, with its own data folder.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private readonly Process _process;
    private readonly List<string> _lines = [];

    private ServerProcess(Process process) => _process = process;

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

    public static async Task<ServerProcess> StartAsync(string dataFolder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Zaz.Server.dll"), "--address", "127.0.0.1", "--port", "0",
            "--http-port", "0", "--data", dataFolder, "--no-bots", "--test-identities",
            // Nobody's turn is played for him while the test looks at the table.
            "--turn-timeout", "3600",
        })
            start.ArgumentList.Add(argument);
        var server = new ServerProcess(Process.Start(start)!);
        var up = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            if (line is null) return;
            lock (server._lines) server._lines.Add(line);
            if (PortLine().Match(line) is { Success: true } match) up.TrySetResult(int.Parse(match.Groups[1].Value));
        }
        server._process.OutputDataReceived += (_, e) => Read(e.Data);
        server._process.ErrorDataReceived += (_, e) => Read(e.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        _ = server._process.WaitForExitAsync().ContinueWith(_ => up.TrySetException(new InvalidOperationException(
            "the server exited before it was up:\n" + server.Output)), TaskScheduler.Default);
        server.Port = await up.Task.WaitAsync(StartLimit);
        return server;
    }

    /// <summary>SIGKILL: the process ends at once, with no chance to write anything more.</summary>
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

    /// <summary>A query on the data folder's database while no server runs.</summary>
    public static T Query<T>(string dataFolder, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, "zaz.db"),
            Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (T)Convert.ChangeType(command.ExecuteScalar()!, typeof(T));
    }

    [GeneratedRegex(@"Game server up: game port (\d+)")]
    private static partial Regex PortLine();
}
