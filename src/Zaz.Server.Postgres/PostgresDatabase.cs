using Microsoft.Extensions.Logging;
using Npgsql;

namespace Zaz.Server.Postgres;

/// <summary>
/// The PostgreSQL database that the servers of a cluster share, and its migrations. As in the SQLite file, each
/// module owns a named schema: an ordered list of SQL steps, of which the ones not yet applied run, each in its own
/// transaction with its version bump. Servers starting at once take turns through an advisory lock, so each step
/// runs once. Queued writes go through <see cref="Writer"/>; writes a caller waits for, and reads, use
/// connections of their own from <see cref="Open"/>.
/// </summary>
public sealed class PostgresDatabase : IAsyncDisposable
{
    /// <summary>The advisory lock every migration of this schema takes: any fixed number unlikely to clash.</summary>
    private const long MigrationLock = 0x7A617A_736368;

    private readonly NpgsqlDataSource _source;
    // The writer's and the room steps' charges, which wait on their thread: connections of their own, so they never
    // wait for one held by a caller whose continuation waits for a pool thread such a wait holds.
    private readonly NpgsqlDataSource _writes;

    public PostgresDatabase(string connectionString, ILogger? logger = null)
    {
        _source = NpgsqlDataSource.Create(connectionString);
        _writes = NpgsqlDataSource.Create(connectionString);
        using (var connection = Open())
        using (var transaction = connection.BeginTransaction())
        {
            Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@lock);", ("lock", MigrationLock));
            Execute(connection, transaction, """
                CREATE TABLE IF NOT EXISTS schema_versions (
                    module TEXT PRIMARY KEY,
                    version INTEGER NOT NULL
                );
                """);
            transaction.Commit();
        }
        Writer = new PostgresWriter(_writes, logger);
    }

    /// <summary>The queue of writes nobody waits for, committed in batches by one thread.</summary>
    public PostgresWriter Writer { get; }

    /// <summary>An open connection from the pool; the caller disposes it.</summary>
    public NpgsqlConnection Open() => _source.OpenConnection();

    /// <summary>
    /// An open connection for a call that waits on its thread inside a room's step, from the writer's pool, which only
    /// such calls use; the caller disposes it.
    /// </summary>
    public NpgsqlConnection OpenInStep() => _writes.OpenConnection();

    /// <summary>An open connection from the pool, without holding the thread while it opens; the caller disposes it.</summary>
    public ValueTask<NpgsqlConnection> OpenAsync(CancellationToken cancellation) => _source.OpenConnectionAsync(cancellation);

    /// <summary>
    /// Runs <paramref name="work"/> in a transaction of its own and commits it before ending: for writes the caller
    /// waits for (a sign-in's row), which need not queue behind the writer's batches. No thread waits on the
    /// database's round trips meanwhile.
    /// </summary>
    public async Task<T> InTransactionAsync<T>(Func<PostgresScope, CancellationToken, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        var scope = new PostgresScope(connection, transaction);
        var result = await work(scope, cancellation);
        await scope.SendAsync(cancellation);
        await transaction.CommitAsync(cancellation);
        return result;
    }

    /// <inheritdoc cref="InTransactionAsync{T}"/>
    public Task InTransactionAsync(Action<PostgresScope> work, CancellationToken cancellation) =>
        InTransactionAsync((scope, _) =>
        {
            work(scope);
            return Task.FromResult(true);
        }, cancellation);

    /// <summary>Applies the steps of <paramref name="module"/> that the database has not had yet.</summary>
    public void Migrate(string module, IReadOnlyList<string> steps)
    {
        using var connection = Open();
        while (true)
        {
            using var transaction = connection.BeginTransaction();
            Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@lock);", ("lock", MigrationLock));
            var applied = SchemaVersion(connection, transaction, module);
            if (applied > steps.Count)
                throw new InvalidOperationException(
                    $"The database has schema {module} version {applied}, newer than this server's {steps.Count}.");
            if (applied == steps.Count)
                return;
            Execute(connection, transaction, steps[applied]);
            Execute(connection, transaction, """
                INSERT INTO schema_versions (module, version) VALUES (@module, @version)
                ON CONFLICT (module) DO UPDATE SET version = excluded.version;
                """, ("module", module), ("version", applied + 1));
            transaction.Commit();
        }
    }

    /// <summary>The version of <paramref name="module"/>'s schema in the database; 0 when never migrated.</summary>
    public int SchemaVersion(string module)
    {
        using var connection = Open();
        return SchemaVersion(connection, null, module);
    }

    /// <summary>Commits what the writer holds, then closes every connection.</summary>
    public async ValueTask DisposeAsync()
    {
        await Writer.DisposeAsync();
        await _writes.DisposeAsync();
        await _source.DisposeAsync();
    }

    private static int SchemaVersion(NpgsqlConnection connection, NpgsqlTransaction? transaction, string module)
    {
        using var query = new NpgsqlCommand("SELECT version FROM schema_versions WHERE module = @module;", connection, transaction);
        query.Parameters.AddWithValue("module", module);
        return query.ExecuteScalar() is int version ? version : 0;
    }

    private static void Execute(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        using var command = new PostgresScope(connection, transaction).Command(sql, parameters);
        command.ExecuteNonQuery();
    }
}
