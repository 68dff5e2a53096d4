using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Zaz.Server.Storage;

/// <summary>
/// The only writer of the database: writes are queued from any thread and run, in the order queued, on one
/// thread of their own, which commits everything waiting in one transaction. Nobody who queues a write waits
/// for the disk unless he asks to (the task of <see cref="Post"/>). Writes queued inside one
/// <see cref="Unit"/> on a thread commit together or not at all: a room step's card charge, record and
/// journal entry never land apart.
/// </summary>
public sealed class DatabaseWriter : IAsyncDisposable
{
    /// <summary>Most units in one transaction, so a long backlog still commits in slices.</summary>
    public const int MaxUnitsPerTransaction = 2048;

    private readonly BlockingCollection<PendingUnit> _queue = new(new ConcurrentQueue<PendingUnit>());
    private readonly ThreadLocal<PendingUnit?> _open = new();
    private readonly SqliteConnection _connection;
    private readonly ILogger _logger;
    private readonly Thread _thread;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object _statsLock = new();
    private WriterStats _stats = new(0, 0, 0, TimeSpan.Zero);
    private WriterStats _sampled = new(0, 0, 0, TimeSpan.Zero);

    public DatabaseWriter(SqliteConnection connection, ILogger? logger = null)
    {
        _connection = connection;
        _logger = logger ?? NullLogger.Instance;
        using (var pragma = connection.CreateCommand())
        {
            // In WAL, NORMAL loses nothing when the process dies (the OS still holds the pages); only a power
            // cut can take the last commits. FULL would make every commit wait for the platter.
            pragma.CommandText = "PRAGMA synchronous=NORMAL;";
            pragma.ExecuteNonQuery();
        }
        _thread = new Thread(Run) { IsBackground = true, Name = "zaz-db-writer" };
        _thread.Start();
    }

    /// <summary>What the writer has done since it started.</summary>
    public WriterStats Stats
    {
        get
        {
            lock (_statsLock)
                return _stats;
        }
    }

    /// <summary>What the writer has done since the last sample (the first: since it started).</summary>
    public WriterStats Sample()
    {
        lock (_statsLock)
        {
            var since = _sampled;
            _sampled = new WriterStats(0, 0, 0, TimeSpan.Zero);
            return since;
        }
    }

    /// <summary>
    /// Queues <paramref name="write"/>; the task ends when it is committed, or fails with its error (a failed
    /// write, or its unit, is rolled back alone). Inside a <see cref="Unit"/> it joins the unit.
    /// </summary>
    public Task Post(Action<WriteScope> write)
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
    /// Queues <paramref name="write"/> and waits for its result; for callers that may wait on the disk. Never joins
    /// an open unit (which is queued only when it closes, so waiting for it there would wait for ever).
    /// </summary>
    public T Run<T>(Func<WriteScope, T> write)
    {
        T result = default!;
        var alone = new PendingUnit();
        alone.Writes.Add(scope => result = write(scope));
        Enqueue(alone);
        alone.Done.Task.GetAwaiter().GetResult();
        return result;
    }

    /// <summary>
    /// Gathers the writes this thread posts until disposed into one unit, queued at disposal. Nested units
    /// join the outer one.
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
        _connection.Dispose();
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
            unit.Done.TrySetException(new ObjectDisposedException(nameof(DatabaseWriter), "The database writer has stopped."));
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
                    _logger.LogError(e, "A database write failed and was rolled back");
                }
            }
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            // The whole transaction is lost: every unit hears it.
            _logger.LogError(e, "A database transaction of {Units} units failed", batch.Count);
            Array.Fill(failures, e);
        }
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
            _stats = _stats.Add(batch.Count, writes, longest);
            _sampled = _sampled.Add(batch.Count, writes, longest);
        }
    }

    private sealed class PendingUnit
    {
        public List<Action<WriteScope>> Writes { get; } = [];
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public long Queued { get; set; }
    }

    private sealed class UnitScope : IDisposable
    {
        private readonly DatabaseWriter _writer;
        private readonly PendingUnit _unit = new();

        public UnitScope(DatabaseWriter writer)
        {
            _writer = writer;
            writer._open.Value = _unit;
        }

        public void Dispose()
        {
            if (_writer._open.Value != _unit)
                return;
            _writer._open.Value = null;
            if (_unit.Writes.Count > 0)
                _writer.Enqueue(_unit);
            else
                _unit.Done.TrySetResult();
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

/// <summary>
/// The writer's counts: transactions committed, units and single writes in them, the most units one
/// transaction held, and how long the longest-waiting unit waited from its queueing to its commit.
/// </summary>
public sealed record WriterStats(long Transactions, long Units, long Writes, TimeSpan LongestWait)
{
    public int MostUnitsInOne { get; init; }

    public double UnitsPerTransaction => Transactions == 0 ? 0 : (double)Units / Transactions;

    internal WriterStats Add(int units, int writes, TimeSpan longest) => new(Transactions + 1, Units + units, Writes + writes,
        longest > LongestWait ? longest : LongestWait)
    {
        MostUnitsInOne = Math.Max(MostUnitsInOne, units),
    };
}
