using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Zaz.Server.Storage;

/// <summary>
/// Writes queued from any thread and run, in the order queued, on one thread of their own, which commits everything
/// waiting in one transaction of its database (the subclass's <see cref="Commit"/>). Nobody who queues a write waits
/// for the disk unless he asks to (the task of <see cref="Post"/>). Writes queued inside one <see cref="Unit"/> on a
/// thread commit together or not at all: a room step's card charge, record and journal entry never land apart.
/// </summary>
/// <typeparam name="TScope">What a write is handed: its database's open transaction.</typeparam>
public abstract class WriteQueue<TScope> : IAsyncDisposable
{
    /// <summary>Most units in one transaction, so a long backlog still commits in slices.</summary>
    public const int MaxUnitsPerTransaction = 2048;

    private readonly BlockingCollection<QueuedUnit> _queue = new(new ConcurrentQueue<QueuedUnit>());
    private readonly ThreadLocal<QueuedUnit?> _open = new();
    private readonly Thread _thread;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Lock _statsLock = new();
    private WriterStats _stats = new(0, 0, 0, TimeSpan.Zero);
    private WriterStats _sampled = new(0, 0, 0, TimeSpan.Zero);

    /// <summary>The thread is started by <see cref="Start"/>, which the subclass calls once it is ready to commit.</summary>
    protected WriteQueue(string threadName, ILogger? logger)
    {
        Logger = logger ?? NullLogger.Instance;
        _thread = new Thread(RunQueue) { IsBackground = true, Name = threadName };
    }

    protected ILogger Logger { get; }

    /// <summary>The unit open on this thread, if any.</summary>
    protected QueuedUnit? OpenUnit => _open.Value;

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
    public Task Post(Action<TScope> write)
    {
        if (_open.Value is { } unit)
        {
            unit.Writes.Add(write);
            return unit.Done.Task;
        }
        var single = NewUnit();
        single.Writes.Add(write);
        Enqueue(single);
        return single.Done.Task;
    }

    /// <summary>
    /// Queues <paramref name="write"/> and waits for its result; for callers that may wait on the disk. Never joins
    /// an open unit (which is queued only when it closes, so waiting for it there would wait for ever).
    /// </summary>
    public T Run<T>(Func<TScope, T> write)
    {
        T result = default!;
        var alone = NewUnit();
        alone.Writes.Add(scope => result = write(scope));
        Enqueue(alone);
        alone.Done.Task.GetAwaiter().GetResult();
        return result;
    }

    /// <summary>
    /// As <see cref="Run{T}"/>, for a caller that waits without holding its thread. Cancelling stops the waiting,
    /// not the write.
    /// </summary>
    public async ValueTask<T> RunAsync<T>(Func<TScope, T> write, CancellationToken cancellation = default)
    {
        T result = default!;
        var alone = NewUnit();
        alone.Writes.Add(scope => result = write(scope));
        Enqueue(alone);
        await alone.Done.Task.WaitAsync(cancellation);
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
        var unit = NewUnit();
        Enqueue(unit);
        return unit.Done.Task;
    }

    /// <summary>Commits what is queued, then stops; later posts fail.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!_queue.IsAddingCompleted)
            _queue.CompleteAdding();
        await _stopped.Task;
        await Stopped();
    }

    protected void Start() => _thread.Start();

    /// <summary>Commits <paramref name="batch"/> in one transaction, noting each unit that failed.</summary>
    /// <returns>How many writes were committed.</returns>
    protected abstract int Commit(List<QueuedUnit> batch, Exception?[] failures);

    /// <summary>Called once the queue has committed its last unit: the subclass closes its connection.</summary>
    protected abstract ValueTask Stopped();

    protected virtual QueuedUnit NewUnit() => new();

    /// <summary>A unit's scope has ended: its writes join the queue.</summary>
    protected virtual void Close(QueuedUnit unit)
    {
        if (unit.Writes.Count > 0)
            Enqueue(unit);
        else
            unit.Done.TrySetResult();
    }

    private void Enqueue(QueuedUnit unit)
    {
        unit.Queued = Stopwatch.GetTimestamp();
        try
        {
            _queue.Add(unit);
        }
        catch (InvalidOperationException)
        {
            unit.Done.TrySetException(new ObjectDisposedException(GetType().Name, "The database writer has stopped."));
        }
    }

    private void RunQueue()
    {
        var batch = new List<QueuedUnit>();
        try
        {
            foreach (var first in _queue.GetConsumingEnumerable())
            {
                batch.Add(first);
                while (batch.Count < MaxUnitsPerTransaction && _queue.TryTake(out var next))
                    batch.Add(next);
                var failures = new Exception?[batch.Count];
                var writes = Commit(batch, failures);
                Finish(batch, failures, writes);
                batch.Clear();
            }
        }
        finally
        {
            _stopped.TrySetResult();
        }
    }

    private void Finish(List<QueuedUnit> batch, Exception?[] failures, int writes)
    {
        var now = Stopwatch.GetTimestamp();
        var longest = TimeSpan.Zero;
        var late = 0;
        for (var i = 0; i < batch.Count; i++)
        {
            var waited = Stopwatch.GetElapsedTime(batch[i].Queued, now);
            if (waited > longest) longest = waited;
            if (waited > WriterStats.LateWait) late++;
            if (failures[i] is { } failure)
                batch[i].Done.TrySetException(failure);
            else
                batch[i].Done.TrySetResult();
        }
        lock (_statsLock)
        {
            _stats = _stats.Add(batch.Count, writes, longest, late);
            _sampled = _sampled.Add(batch.Count, writes, longest, late);
        }
    }

    /// <summary>Writes that commit or fail as one, and whoever waits for them.</summary>
    protected class QueuedUnit
    {
        public List<Action<TScope>> Writes { get; } = [];
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public long Queued { get; set; }
    }

    private sealed class UnitScope : IDisposable
    {
        private readonly WriteQueue<TScope> _writer;
        private readonly QueuedUnit _unit;

        public UnitScope(WriteQueue<TScope> writer)
        {
            _writer = writer;
            _unit = writer.NewUnit();
            writer._open.Value = _unit;
        }

        public void Dispose()
        {
            if (_writer._open.Value != _unit)
                return;
            _writer._open.Value = null;
            _writer.Close(_unit);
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

/// <summary>
/// The writer's counts: transactions committed, units and single writes in them, the most units one
/// transaction held, and how long the longest-waiting unit waited from its queueing to its commit.
/// </summary>
public sealed record WriterStats(long Transactions, long Units, long Writes, TimeSpan LongestWait)
{
    /// <summary>The longest a step should stay acknowledged and not yet durable.</summary>
    public static readonly TimeSpan LateWait = TimeSpan.FromMilliseconds(100);

    public int MostUnitsInOne { get; init; }

    /// <summary>Units that waited longer than <see cref="LateWait"/> for their commit.</summary>
    public long LateUnits { get; init; }

    public double UnitsPerTransaction => Transactions == 0 ? 0 : (double)Units / Transactions;

    internal WriterStats Add(int units, int writes, TimeSpan longest, int late) => new(Transactions + 1, Units + units, Writes + writes,
        longest > LongestWait ? longest : LongestWait)
    {
        MostUnitsInOne = Math.Max(MostUnitsInOne, units),
        LateUnits = LateUnits + late,
    };
}
