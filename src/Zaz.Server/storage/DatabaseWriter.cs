using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Zaz.Server.Storage;

/// <summary>
/// The only writer of the SQLite file: the queue of <see cref="WriteQueue{TScope}"/> on the file's one writing
/// connection, each unit behind a savepoint of the batch's transaction.
/// </summary>
public sealed class DatabaseWriter : WriteQueue<WriteScope>
{
    private readonly SqliteConnection _connection;
    private readonly PreparedCommands _prepared;

    public DatabaseWriter(SqliteConnection connection, ILogger? logger = null) : base("zaz-db-writer", logger)
    {
        _connection = connection;
        _prepared = new PreparedCommands(connection);
        using (var pragma = connection.CreateCommand())
        {
            // In WAL, NORMAL loses nothing when the process dies (the OS still holds the pages); only a power
            // cut can take the last commits. FULL would make every commit wait for the platter.
            // A commit that fills the log past its mark copies it into the file and syncs both, which held every
            // write queued behind it; the database copies it on another connection instead.
            pragma.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0;";
            pragma.ExecuteNonQuery();
        }
        Start();
    }

    protected override int Commit(List<QueuedUnit> batch, Exception?[] failures)
    {
        try
        {
            // Almost every batch fails nowhere, so it first runs with no savepoint per unit (two of a unit's
            // three statements); only when a write fails does it run again unit by unit.
            return TryCommitWhole(batch) ?? CommitUnitByUnit(batch, failures);
        }
        catch (SqliteException e)
        {
            // The whole transaction is lost: every unit hears it.
            Logger.LogError(e, "A database transaction of {Units} units failed", batch.Count);
            Array.Fill(failures, e);
            return 0;
        }
    }

    /// <summary>The writes committed, or null (and nothing written) when one of them failed.</summary>
    private int? TryCommitWhole(List<QueuedUnit> batch)
    {
        var writes = 0;
        using var transaction = _connection.BeginTransaction();
        var scope = new WriteScope(_connection, transaction, _prepared);
        try
        {
            foreach (var unit in batch)
            {
                foreach (var write in unit.Writes)
                    write(scope);
                writes += unit.Writes.Count;
            }
        }
        catch (Exception)
        {
            transaction.Rollback();
            return null;
        }
        transaction.Commit();
        return writes;
    }

    private int CommitUnitByUnit(List<QueuedUnit> batch, Exception?[] failures)
    {
        var writes = 0;
        using var transaction = _connection.BeginTransaction();
        var scope = new WriteScope(_connection, transaction, _prepared);
        for (var i = 0; i < batch.Count; i++)
        {
            if (batch[i].Writes.Count == 0)
                continue;
            scope.Execute("SAVEPOINT unit;");
            try
            {
                foreach (var write in batch[i].Writes)
                    write(scope);
                scope.Execute("RELEASE unit;");
                writes += batch[i].Writes.Count;
            }
            catch (Exception e)
            {
                // Only this unit is lost; the others of the transaction still commit.
                scope.Execute("ROLLBACK TO unit;");
                scope.Execute("RELEASE unit;");
                failures[i] = e;
                Logger.LogError(e, "A database write failed and was rolled back");
            }
        }
        transaction.Commit();
        return writes;
    }

    protected override ValueTask Stopped()
    {
        _prepared.Dispose();
        _connection.Dispose();
        return ValueTask.CompletedTask;
    }
}

/// <summary>The open transaction a queued write runs in.</summary>
public sealed class WriteScope
{
    private readonly SqliteConnection _connection;
    private readonly SqliteTransaction _transaction;
    private readonly PreparedCommands? _prepared;

    public WriteScope(SqliteConnection connection, SqliteTransaction transaction) : this(connection, transaction, null)
    {
    }

    internal WriteScope(SqliteConnection connection, SqliteTransaction transaction, PreparedCommands? prepared)
    {
        _connection = connection;
        _transaction = transaction;
        _prepared = prepared;
    }

    /// <summary>A command in the transaction; the caller disposes it.</summary>
    public SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.Transaction = _transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>Runs one statement; on the writer's connection its compiled form is kept for the next time.</summary>
    public int Execute(string sql, params (string Name, object Value)[] parameters)
    {
        if (_prepared is null)
        {
            using var command = Command(sql, parameters);
            return command.ExecuteNonQuery();
        }
        return _prepared.Execute(sql, _transaction, parameters);
    }
}

/// <summary>
/// The writer's statements, each compiled once: a room's step saves its snapshot with the same statement every
/// time, and compiling it again for each of thousands of rooms a second was most of the writer's work.
/// </summary>
internal sealed class PreparedCommands(SqliteConnection connection) : IDisposable
{
    // Statements are the source's own constants; a text built at run time would fill this without end.
    private const int MaxKept = 256;

    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    public int Execute(string sql, SqliteTransaction transaction, (string Name, object Value)[] parameters)
    {
        var kept = _commands.TryGetValue(sql, out var command);
        if (command is null)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            kept = _commands.Count < MaxKept;
            if (kept)
                _commands.Add(sql, command);
        }
        command.Transaction = transaction;
        var bound = command.Parameters;
        if (SameNames(bound, parameters))
            for (var i = 0; i < parameters.Length; i++)
                bound[i].Value = parameters[i].Value;
        else
        {
            bound.Clear();
            foreach (var (name, value) in parameters)
                bound.AddWithValue(name, value);
        }
        try
        {
            return command.ExecuteNonQuery();
        }
        finally
        {
            if (!kept)
                command.Dispose();
        }
    }

    private static bool SameNames(SqliteParameterCollection bound, (string Name, object Value)[] parameters)
    {
        if (bound.Count != parameters.Length)
            return false;
        for (var i = 0; i < parameters.Length; i++)
            if (bound[i].ParameterName != parameters[i].Name)
                return false;
        return true;
    }

    public void Dispose()
    {
        foreach (var command in _commands.Values)
            command.Dispose();
        _commands.Clear();
    }
}
