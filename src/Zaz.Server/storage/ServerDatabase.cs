using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Zaz.Server.Storage;

/// <summary>
/// The one SQLite file (zaz.db in the data folder) shared by every module, and its migrations. Each module
/// owns a named schema: an ordered list of SQL steps, of which the ones not yet applied run, each in its own
/// transaction with its version bump, so a crash mid-migration leaves the file at the last whole step.
/// Migrations run before the modules start; after that every write goes through <see cref="Writer"/>, and
/// connections from <see cref="Open"/> only read.
/// </summary>
public sealed class ServerDatabase : IAsyncDisposable
{
    public const string FileName = "zaz.db";

    private readonly string _connectionString;
    private readonly object _migrating = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, IdCounter> _counters = new();
    private readonly ILogger? _logger;
    private readonly Timer _checkpoints;
    private int _checkpointing;

    public ServerDatabase(string dataFolder, ILogger? logger = null)
    {
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        // WAL lets readers run beside the one writer; the setting stays with the file.
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS schema_versions (
                module TEXT PRIMARY KEY NOT NULL,
                version INTEGER NOT NULL
            );
            """);
        Writer = new DatabaseWriter(Open(), logger);
        _logger = logger;
        // The writer's commits never copy the log into the file (see DatabaseWriter); this does, beside them.
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointPeriod, CheckpointPeriod);
    }

    /// <summary>How often the log of committed pages is copied into the file.</summary>
    public static readonly TimeSpan CheckpointPeriod = TimeSpan.FromMilliseconds(500);

    /// <summary>The one writer of this file.</summary>
    public DatabaseWriter Writer { get; }

    /// <summary>
    /// The ids of <paramref name="name"/>, handed out in memory so that a caller who queues a row knows its id at
    /// once; every store of this file shares one counter per name, starting after <paramref name="last"/>.
    /// </summary>
    public IdCounter Ids(string name, Func<long> last) => _counters.GetOrAdd(name, _ => new IdCounter(last()));

    public string FilePath { get; }

    /// <summary>An open connection; the caller disposes it (which returns it to the pool).</summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        Execute(connection, "PRAGMA foreign_keys=ON; PRAGMA busy_timeout=5000;");
        return connection;
    }

    /// <summary>
    /// Commits what the writer holds and closes every connection, so the file can be moved or deleted once the
    /// server is stopped.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _checkpoints.DisposeAsync();
        await Writer.DisposeAsync();
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>Applies the steps of <paramref name="module"/> that this file has not had yet.</summary>
    public void Migrate(string module, IReadOnlyList<string> steps)
    {
        lock (_migrating)
        {
            var applied = SchemaVersion(module);
            if (applied > steps.Count)
                throw new InvalidOperationException(
                    $"The database at {FilePath} has schema {module} version {applied}, newer than this server's {steps.Count}.");
            for (var version = applied; version < steps.Count; version++)
            {
                var step = steps[version];
                var bumped = version + 1;
                Writer.Run(scope =>
                {
                    scope.Execute(step);
                    return scope.Execute("""
                        INSERT INTO schema_versions(module, version) VALUES ($module, $version)
                        ON CONFLICT(module) DO UPDATE SET version = excluded.version;
                        """, ("$module", module), ("$version", bumped));
                });
            }
        }
    }

    /// <summary>The version of <paramref name="module"/>'s schema in this file; 0 when never migrated.</summary>
    public int SchemaVersion(string module)
    {
        using var connection = Open();
        return SchemaVersion(connection, module);
    }

    private static int SchemaVersion(SqliteConnection connection, string module)
    {
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT version FROM schema_versions WHERE module = $module;";
        query.Parameters.AddWithValue("$module", module);
        return query.ExecuteScalar() is long version ? (int)version : 0;
    }

    /// <summary>
    /// Copies what the log holds into the file, without waiting for the writer or any reader; what it cannot copy
    /// yet waits for the next time.
    /// </summary>
    private void Checkpoint()
    {
        if (Interlocked.Exchange(ref _checkpointing, 1) == 1)
            return;
        try
        {
            using var connection = Open();
            Execute(connection, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException e)
        {
            _logger?.LogWarning(e, "Copying the database's log into its file failed; it is tried again");
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

/// <summary>Ids of one kind of row, given out once each.</summary>
public sealed class IdCounter(long last)
{
    private long _last = last;

    public long Next() => Interlocked.Increment(ref _last);
}

