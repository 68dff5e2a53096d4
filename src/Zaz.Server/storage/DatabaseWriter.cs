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

    public DatabaseWriter(SqliteConnection connection, ILogger? logger = null) : base("zaz-db-writer", logger)
    {
        _connection = connection;
        using (var pragma = connection.CreateCommand())
        {
            // In WAL, NORMAL loses nothing when the process dies (the OS still holds the pages); only a power
            // cut can take the last commits. FULL would make every commit wait for the platter.
            pragma.CommandText = "PRAGMA synchronous=NORMAL;";
            pragma.ExecuteNonQuery();
        }
        Start();
    }

    protected override int Commit(List<QueuedUnit> batch, Exception?[] failures)
    {
        var writes = 0;
        try
        {
            using var transaction = _connection.BeginTransaction();
            var scope = new WriteScope(_connection, transaction);
            for (var i = 0; i < batch.Count; i++)
            {
                if (batch[i].Writes.Count == 0)
                    continue;
                transaction.Save("unit");
                try
                {
                    foreach (var write in batch[i].Writes)
                        write(scope);
                    transaction.Release("unit");
                    writes += batch[i].Writes.Count;
                }
                catch (Exception e)
                {
                    // Only this unit is lost; the others of the transaction still commit.
                    transaction.Rollback("unit");
                    transaction.Release("unit");
                    failures[i] = e;
                    Logger.LogError(e, "A database write failed and was rolled back");
                }
            }
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            // The whole transaction is lost: every unit hears it.
            Logger.LogError(e, "A database transaction of {Units} units failed", batch.Count);
            Array.Fill(failures, e);
            writes = 0;
        }
        return writes;
    }

    protected override ValueTask Stopped()
    {
        _connection.Dispose();
        return ValueTask.CompletedTask;
    }
}

/// <summary>The open transaction a queued write runs in.</summary>
public sealed class WriteScope(SqliteConnection connection, SqliteTransaction transaction)
{
    /// <summary>A command in the transaction; the caller disposes it.</summary>
    public SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    public int Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }
}
