using Microsoft.Extensions.Logging;
using Npgsql;
using Zaz.Server.Storage;

namespace Zaz.Server.Postgres;

/// <summary>
/// The writes nobody waits for (a room's snapshot, a finished round), queued and committed in batches as the SQLite
/// writer does (<see cref="WriteQueue{TScope}"/>), on a connection of the writer's own that is opened again when the
/// database has dropped it.
/// </summary>
/// <remarks>
/// A unit may also need an answer from the database before it ends: a room-card charge is decided by the row of
/// the balance, which other servers change too (<see cref="Now{T}"/>). Such a unit leaves the queue: it waits until
/// everything queued before it is committed, opens a transaction of its own, decides there (holding the row's lock,
/// so no other server can spend the same cards meanwhile) and commits with the rest of its writes when it ends.
/// The step that charges waits for the database; every other step does not.
/// </remarks>
public sealed class PostgresWriter : WriteQueue<PostgresScope>
{
    private readonly NpgsqlDataSource _source;
    private NpgsqlConnection? _connection;

    public PostgresWriter(NpgsqlDataSource source, ILogger? logger = null) : base("zaz-pg-writer", logger)
    {
        _source = source;
        Start();
    }

    /// <summary>
    /// Runs <paramref name="decide"/> against the database at once and returns its answer. Inside a unit it runs in
    /// the unit's own transaction (see the remarks above), so what it changes commits or fails with the unit's
    /// other writes; outside one, in a transaction committed before it returns.
    /// </summary>
    public T Now<T>(Func<PostgresScope, T> decide)
    {
        if (OpenUnit is not DecidingUnit unit)
        {
            using var connection = _source.OpenConnection();
            using var transaction = connection.BeginTransaction();
            var scope = new PostgresScope(connection, transaction);
            var answer = decide(scope);
            scope.Send();
            transaction.Commit();
            return answer;
        }
        if (unit.Own is null)
        {
            // Whatever this thread queued before must not commit after what this unit commits now.
            Flush().GetAwaiter().GetResult();
            unit.Own = new OwnTransaction(_source);
        }
        return decide(unit.Own.Scope);
    }

    protected override QueuedUnit NewUnit() => new DecidingUnit();

    protected override void Close(QueuedUnit unit)
    {
        if (unit is DecidingUnit { Own: { } own })
            CommitOwn(unit, own);
        else
            base.Close(unit);
    }

    /// <summary>A failure is the unit's alone, as in the queue: logged, and told to whoever waits for the unit.</summary>
    private void CommitOwn(QueuedUnit unit, OwnTransaction own)
    {
        try
        {
            own.Commit(unit.Writes);
            unit.Done.TrySetResult();
        }
        catch (Exception e)
        {
            Logger.LogError(e, "A database write failed and was rolled back");
            unit.Done.TrySetException(e);
        }
        finally
        {
            own.Dispose();
        }
    }

    protected override int Commit(List<QueuedUnit> batch, Exception?[] failures)
    {
        var writes = batch.Sum(unit => unit.Writes.Count);
        if (writes == 0) return 0;
        try
        {
            // Almost always every unit succeeds: all of them go in one round trip. Only when one fails is the
            // batch done again, each unit behind a savepoint, so that only the failing one is lost.
            return TryAllAtOnce(batch) ? writes : writes - OneByOne(batch, failures);
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            // The whole transaction is lost (the connection, most likely): every unit hears it, and the next
            // batch opens a new connection.
            Logger.LogError(e, "A database transaction of {Units} units failed", batch.Count);
            Array.Fill(failures, e);
            _connection?.Dispose();
            _connection = null;
            return 0;
        }
    }

    protected override async ValueTask Stopped()
    {
        if (_connection is not null) await _connection.DisposeAsync();
    }

    private bool TryAllAtOnce(List<QueuedUnit> batch)
    {
        var connection = Connection();
        using var transaction = connection.BeginTransaction();
        var scope = new PostgresScope(connection, transaction);
        try
        {
            foreach (var unit in batch)
                foreach (var write in unit.Writes)
                    write(scope);
            scope.Send();
        }
        catch (Exception e) when (UnitFault(e))
        {
            scope.Drop();
            transaction.Rollback();
            return false;
        }
        transaction.Commit();
        return true;
    }

    /// <returns>How many writes were lost with their units.</returns>
    private int OneByOne(List<QueuedUnit> batch, Exception?[] failures)
    {
        var connection = Connection();
        using var transaction = connection.BeginTransaction();
        var scope = new PostgresScope(connection, transaction);
        var lost = 0;
        for (var i = 0; i < batch.Count; i++)
        {
            if (batch[i].Writes.Count == 0) continue;
            scope.Execute("SAVEPOINT unit;");
            try
            {
                foreach (var write in batch[i].Writes)
                    write(scope);
                scope.Execute("RELEASE SAVEPOINT unit;");
                scope.Send();
            }
            catch (Exception e) when (UnitFault(e))
            {
                scope.Drop();
                scope.Execute("ROLLBACK TO SAVEPOINT unit;");
                scope.Execute("RELEASE SAVEPOINT unit;");
                scope.Send();
                failures[i] = e;
                lost += batch[i].Writes.Count;
                Logger.LogError(e, "A database write failed and was rolled back");
            }
        }
        transaction.Commit();
        return lost;
    }

    /// <summary>
    /// A fault of one unit's writes (the server refused a statement, or the write itself threw) rather than of the
    /// connection, which the other units would share.
    /// </summary>
    private static bool UnitFault(Exception e) => e is PostgresException || e is not (NpgsqlException or TimeoutException);

    private NpgsqlConnection Connection() => _connection ??= _source.OpenConnection();

    private sealed class DecidingUnit : QueuedUnit
    {
        /// <summary>The unit's own transaction, once it has asked the database something.</summary>
        public OwnTransaction? Own { get; set; }
    }

    private sealed class OwnTransaction : IDisposable
    {
        private readonly NpgsqlConnection _connection;
        private readonly NpgsqlTransaction _transaction;

        public OwnTransaction(NpgsqlDataSource source)
        {
            _connection = source.OpenConnection();
            _transaction = _connection.BeginTransaction();
            Scope = new PostgresScope(_connection, _transaction);
        }

        public PostgresScope Scope { get; }

        public void Commit(List<Action<PostgresScope>> writes)
        {
            foreach (var write in writes)
                write(Scope);
            Scope.Send();
            _transaction.Commit();
        }

        public void Dispose()
        {
            _transaction.Dispose();
            _connection.Dispose();
        }
    }
}
