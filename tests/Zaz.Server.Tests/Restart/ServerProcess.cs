using Microsoft.Data.Sqlite;

namespace Zaz.Server.Tests.Restart;

/// <summary>The built server as a child process on loopback ports chosen by the system, with its own data folder.</summary>
internal sealed class ServerProcess : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private readonly ChildServer _child;

    private ServerProcess(ChildServer child) => _child = child;

    public int Port => _child.Port;

    /// <summary>What it has printed so far, for a failing test's message.</summary>
    public string Output => _child.Output;

    public static async Task<ServerProcess> StartAsync(string dataFolder) => new(await ChildServer.StartAsync("Zaz.Server.dll",
        [
            "--address", "127.0.0.1", "--port", "0", "--http-port", "0", "--data", dataFolder, "--no-bots", "--test-identities",
            // Nobody's turn is played for him while the test looks at the table.
            "--turn-timeout", "3600",
        ], "server", StartLimit));

    /// <summary>SIGKILL: the process ends at once, with no chance to write anything more.</summary>
    public void Kill() => _child.Kill();

    public void Dispose() => _child.Dispose();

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
}
