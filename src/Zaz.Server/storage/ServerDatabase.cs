using Microsoft.Data.Sqlite;

namespace Zaz.Server.Storage;

/// <summary>
/// The one SQLite file (zaz.db in the data folder) shared by every module, and its migrations. Each module
/// owns a named schema: an ordered list of SQL steps, of which the ones not yet applied run, each in its own
/// transaction with its version bump, so a crash mid-migration leaves the file at the last whole step.
/// </summary>
public sealed class ServerDatabase
{
    public const string FileName = "zaz.db";

    private readonly string _connectionString;
    private readonly object _migrating = new();

    public ServerDatabase(string dataFolder)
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
    }

    public string FilePath { get; }

    /// <summary>An open connection; the caller disposes it (which returns it to the pool).</summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        Execute(connection, "PRAGMA foreign_keys=ON; PRAGMA busy_timeout=5000;");
        return connection;
    }

    /// <summary>Closes the pooled connections, so the file can be moved or deleted once the server is stopped.</summary>
    public void ReleaseConnections()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>Applies the steps of <paramref name="module"/> that this file has not had yet.</summary>
    public void Migrate(string module, IReadOnlyList<string> steps)
    {
        lock (_migrating)
        {
            using var connection = Open();
            var applied = SchemaVersion(connection, module);
            if (applied > steps.Count)
                throw new InvalidOperationException(
                    $"The database at {FilePath} has schema {module} version {applied}, newer than this server's {steps.Count}.");
            for (var version = applied; version < steps.Count; version++)
            {
                using var transaction = connection.BeginTransaction();
                using (var step = connection.CreateCommand())
                {
                    step.Transaction = transaction;
                    step.CommandText = steps[version];
                    step.ExecuteNonQuery();
                }
                using (var bump = connection.CreateCommand())
                {
                    bump.Transaction = transaction;
                    bump.CommandText = """
                        INSERT INTO schema_versions(module, version) VALUES ($module, $version)
                        ON CONFLICT(module) DO UPDATE SET version = excluded.version;
                        """;
                    bump.Parameters.AddWithValue("$module", module);
                    bump.Parameters.AddWithValue("$version", version + 1);
                    bump.ExecuteNonQuery();
                }
                transaction.Commit();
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

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
