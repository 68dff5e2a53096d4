using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Server;

namespace Zaz.Server.Zone;

/// <summary>
/// Runs one session's commands one at a time and in order, off the listener's reader, so a handler that
/// awaits never holds up the reading and never overlaps the next command of the same session.
/// </summary>
internal sealed class SessionWorker
{
    /// <summary>Commands waiting for one session; a client that sends faster than it is answered is cut off.</summary>
    public const int MaxWaiting = 256;

    private readonly ISession _session;
    private readonly ILogger _logger;
    private readonly Channel<Func<ValueTask>> _work = Channel.CreateBounded<Func<ValueTask>>(
        new BoundedChannelOptions(MaxWaiting) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private Func<ValueTask>? _last;
    private readonly IDisposable _permit;

    /// <param name="permit">Held while the session lasts: its place among its address's sessions.</param>
    public SessionWorker(ISession session, ILogger logger, IDisposable permit)
    {
        _session = session;
        _logger = logger;
        _permit = permit;
        Completion = Task.Run(RunAsync);
    }

    /// <summary>Ends after the last step has run.</summary>
    public Task Completion { get; }

    public void Post(Func<ValueTask> step)
    {
        if (_work.Writer.TryWrite(step)) return;
        _logger.LogWarning("Session {Session}: more than {Count} commands waiting; closing", _session.Id, MaxWaiting);
        _session.Close("too many commands waiting");
    }

    /// <summary>Runs <paramref name="last"/> after every step posted so far, and then nothing more.</summary>
    public void Finish(Func<ValueTask> last)
    {
        _last = last;
        _work.Writer.TryComplete();
    }

    private async Task RunAsync()
    {
        await foreach (var step in _work.Reader.ReadAllAsync())
            await RunStep(step);
        if (_last is not null) await RunStep(_last);
        _permit.Dispose();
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
