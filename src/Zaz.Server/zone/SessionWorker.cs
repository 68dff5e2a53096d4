using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zaz.Protocol.Server;

namespace Zaz.Server.Zone;

/// <summary>
/// Runs one session's commands one at a time and in order, so a handler that awaits never holds up the
/// reading and never overlaps the next command of the same session.
/// </summary>
/// <remarks>
/// A command that arrives while nothing of the session is running starts at once on the thread that read
/// it, with no hand-over to another thread; only what waits behind a running step, or the rest of a step
/// that awaits, goes on elsewhere.
/// </remarks>
internal sealed class SessionWorker
{
    /// <summary>Commands waiting for one session; a client that sends faster than it is answered is cut off.</summary>
    public const int MaxWaiting = 256;

    private readonly ISession _session;
    private readonly ILogger _logger;
    private readonly ConcurrentQueue<Func<ValueTask>> _work = new();
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Func<ValueTask>? _last;
    private int _waiting;
    private int _running;
    private volatile bool _finishing;
    private readonly IDisposable _permit;
    private readonly CancellationTokenSource _ended = new();

    /// <param name="permit">Held while the session lasts: its place among its address's sessions.</param>
    public SessionWorker(ISession session, ILogger logger, IDisposable permit)
    {
        _session = session;
        _logger = logger;
        _permit = permit;
    }

    /// <summary>Cancelled once the session has ended; the steps still waiting run with it cancelled.</summary>
    public CancellationToken Ended => _ended.Token;

    /// <summary>Ends after the last step has run.</summary>
    public Task Completion => _completion.Task;

    public void Post(Func<ValueTask> step)
    {
        if (_finishing) return;
        if (Interlocked.Increment(ref _waiting) > MaxWaiting)
        {
            Interlocked.Decrement(ref _waiting);
            _logger.LogWarning("Session {Session}: more than {Count} commands waiting; closing", _session.Id, MaxWaiting);
            _session.Close("too many commands waiting");
            return;
        }
        _work.Enqueue(step);
        RunIfIdle();
    }

    /// <summary>Runs <paramref name="last"/> after every step posted so far, and then nothing more.</summary>
    public void Finish(Func<ValueTask> last)
    {
        _last = last;
        _finishing = true;
        _ended.Cancel();
        RunIfIdle();
    }

    private void RunIfIdle()
    {
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0) _ = RunAsync();
    }

    /// <summary>Holds the turn while steps are waiting; synchronous for as long as each step is.</summary>
    private async Task RunAsync()
    {
        while (true)
        {
            while (_work.TryDequeue(out var step))
            {
                await RunStep(step);
                Interlocked.Decrement(ref _waiting);
            }
            if (_finishing && _work.IsEmpty)
            {
                // The turn is kept: nothing runs after the last step.
                if (Interlocked.Exchange(ref _last, null) is { } last) await RunStep(last);
                _permit.Dispose();
                _ended.Dispose();
                _completion.TrySetResult();
                return;
            }
            Volatile.Write(ref _running, 0);
            // A step posted after the last look but before the turn was given back has nobody to run it.
            if ((_work.IsEmpty && !_finishing) || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        }
    }

    private async ValueTask RunStep(Func<ValueTask> step)
    {
        try
        {
            await step();
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Session {Session}: a step failed", _session.Id);
        }
    }
}
