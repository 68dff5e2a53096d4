using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Zaz.Server.Storage;

namespace Zaz.Server.Postgres;

/// <summary>
/// The writes nobody waits for (a room's snapshot, a finished round), queued from any thread and committed by one
/// thread of their own, everything waiting in one transaction, as the SQLite writer does. Writes posted inside one
/// <see cref="Unit"/> on a thread commit together or not at all.
/// </summary>
/// <remarks>
/// A unit may also need an answer from the database before it ends: a room-card charge is decided by the row of
/// the balance, which other servers change too (<see cref="Now{T}"/>). Such a unit leaves the queue: it waits until
/// everything queued before it is committed, opens a transaction of its own, decides there (holding the row's lock,
/// so no other server can spend the same cards meanwhile) and commits with the rest of its writes when it ends.
/// The step that charges waits for the database; every other step does not.
/// </remarks>
public sealed class PostgresWriter : IAsyncDisposable
{
    /// <summary>Most units in one transaction, so a long backlog still commits in slices.</summary>
    public const int MaxUnitsPerTransaction = 2048;

    private readonly BlockingCollection<PendingUnit> _queue = new(new ConcurrentQueue<PendingUnit>());
    private readonly ThreadLocal<PendingUnit?> _open = new();
    private readonly NpgsqlDataSource _source;
    private readonly ILogger _logger;
    private readonly Thread _thread;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Lock _statsLock = new();
    private NpgsqlConnection? _connection;
    private WriterStats _stats = Empty;
    private WriterStats _sampled = Empty;

    public PostgresWriter(NpgsqlDataSource source, ILogger? logger = null)
    {
        _source = source;
        _logger = logger ?? NullLogger.Instance;
        _thread = new Thread(Run) { IsBackground = true, Name = "zaz-pg-writer" };
        _thread.Start();
    }

    private static WriterStats Empty => new(0, 0, 0, TimeSpan.Zero);

    /// <summary>What the writer has done since it started.</summary>
    public WriterStats Stats
    {
        get
        {
            lock (_statsLock) return _stats;
        }
    }

    /// <summary>What the writer has done since the last sample (the first: since it started).</summary>
    public WriterStats Sample()
    {
        lock (_statsLock)
        {
            var since = _sampled;
            _sampled = Empty;
            return since;
        }
    }

    /// <summary>
    /// Queues <paramref name="write"/>; the task ends when it is committed, or fails with its error (a failed write,
    /// or its unit, is rolled back alone). Inside a <see cref="Unit"/> it joins the unit.
    /// </summary>
    public Task Post(Action<PostgresScope> write)
    {
        if (_open.Value is { } unit)
        {
            unit.Writes.Add(write);
            return unit.Done.Task;
        }
        var single = new PendingUnit();
        single.Writes.Add(write);
        Enqueue(single);
        return single.Done.Task;
    }

    /// <summary>
    /// Runs <paramref name="decide"/> against the database at once and returns its answer. Inside a unit it runs in
    /// the unit's own transaction (see the remarks above), so what it changes commits or fails with the unit's
    /// other writes; outside one, in a transaction committed before it returns.
    /// </summary>
    public T Now<T>(Func<PostgresScope, T> decide)
    {
        if (_open.Value is not { } unit)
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

    /// <summary>
    /// Gathers the writes this thread posts until disposed into one unit, queued at disposal. Nested units join the
    /// outer one.
    /// </summary>
    public IDisposable Unit() => _open.Value is not null ? NoUnit.Instance : new UnitScope(this);

    /// <summary>Ends once everything queued before it is committed (or has failed).</summary>
    public Task Flush()
    {
        var unit = new PendingUnit();
        Enqueue(unit);
        return unit.Done.Task;
    }

    /// <summary>Commits what is queued, then stops; later posts fail.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!_queue.IsAddingCompleted)
            _queue.CompleteAdding();
        await _stopped.Task;
        if (_connection is not null) await _connection.DisposeAsync();
    }

    private void Enqueue(PendingUnit unit)
    {
        unit.Queued = Stopwatch.GetTimestamp();
        try
        {
            _queue.Add(unit);
        }
        catch (InvalidOperationException)
        {
            unit.Done.TrySetException(new ObjectDisposedException(nameof(PostgresWriter), "The database writer has stopped."));
        }
    }

    private void Run()
    {
        var batch = new List<PendingUnit>();
        try
        {
            foreach (var first in _queue.GetConsumingEnumerable())
            {
                batch.Add(first);
                while (batch.Count < MaxUnitsPerTransaction && _queue.TryTake(out var next))
                    batch.Add(next);
                Commit(batch);
                batch.Clear();
            }
        }
        finally
        {
            _stopped.TrySetResult();
        }
    }

    private void Commit(List<PendingUnit> batch)
    {
        var failures = new Exception?[batch.Count];
        var writes = batch.Sum(unit => unit.Writes.Count);
        if (writes > 0)
        {
            try
            {
                // Almost always every unit succeeds: all of them go in one round trip. Only when one fails is the
                // batch done again, each unit behind a savepoint, so that only the failing one is lost.
                if (!TryAllAtOnce(batch))
                    writes -= OneByOne(batch, failures);
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
            {
                // The whole transaction is lost (the connection, most likely): every unit hears it.
                _logger.LogError(e, "A database transaction of {Units} units failed", batch.Count);
                Array.Fill(failures, e);
                _connection?.Dispose();
                _connection = null;
            }
        }
        Finish(batch, failures, writes);
    }

    private bool TryAllAtOnce(List<PendingUnit> batch)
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
    private int OneByOne(List<PendingUnit> batch, Exception?[] failures)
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
                _logger.LogError(e, "A database write failed and was rolled back");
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

    private void Finish(List<PendingUnit> batch, Exception?[] failures, int writes)
    {
        var now = Stopwatch.GetTimestamp();
        var longest = TimeSpan.Zero;
        for (var i = 0; i < batch.Count; i++)
        {
            var waited = Stopwatch.GetElapsedTime(batch[i].Queued, now);
            if (waited > longest) longest = waited;
            if (failures[i] is { } failure)
                batch[i].Done.TrySetException(failure);
            else
                batch[i].Done.TrySetResult();
        }
        lock (_statsLock)
        {
            _stats = Add(_stats, batch.Count, writes, longest);
            _sampled = Add(_sampled, batch.Count, writes, longest);
        }
    }

    private static WriterStats Add(WriterStats stats, int units, int writes, TimeSpan longest) =>
        new(stats.Transactions + 1, stats.Units + units, stats.Writes + writes, longest > stats.LongestWait ? longest : stats.LongestWait)
        {
            MostUnitsInOne = Math.Max(stats.MostUnitsInOne, units),
        };

    private sealed class PendingUnit
    {
        public List<Action<PostgresScope>> Writes { get; } = [];
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public long Queued { get; set; }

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

    private sealed class UnitScope : IDisposable
    {
        private readonly PostgresWriter _writer;
        private readonly PendingUnit _unit = new();

        public UnitScope(PostgresWriter writer)
        {
            _writer = writer;
            writer._open.Value = _unit;
        }

        public void Dispose()
        {
            if (_writer._open.Value != _unit)
                return;
            _writer._open.Value = null;
            if (_unit.Own is { } own)
                CommitOwn(own);
            else if (_unit.Writes.Count > 0)
                _writer.Enqueue(_unit);
            else
                _unit.Done.TrySetResult();
        }

        /// <summary>A failure is the unit's alone, as in the queue: logged, and told to whoever waits for the unit.</summary>
        private void CommitOwn(OwnTransaction own)
        {
            try
            {
                own.Commit(_unit.Writes);
                _unit.Done.TrySetResult();
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
            {
                _writer._logger.LogError(e, "A database write failed and was rolled back");
                _unit.Done.TrySetException(e);
            }
            finally
            {
                own.Dispose();
            }
        }
    }

    private sealed class NoUnit : IDisposable
    {
        public static readonly NoUnit Instance = new();

        public void Dispose()
        {
        }
    }
}
