using Zaz.Client.Platform;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Net;

/// <summary>
/// The background worker: while the app is in the background it lets the library deliver for about four
/// seconds (five passes a second apart), then ends. It only takes events from the library; commands are
/// handled on the main thread after the return.
/// </summary>
public sealed class BackgroundWorker
{
    public const int Passes = 5;
    public static readonly TimeSpan Gap = TimeSpan.FromMilliseconds(1000);

    private readonly IServerLinkFactory _links;
    private readonly Func<IServerConnection?> _link;
    private readonly ILog _log;
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _threading;

    public BackgroundWorker(IServerLinkFactory links, Func<IServerConnection?> link, ILog log)
    {
        _links = links;
        _link = link;
        _log = log;
        _threading = true;
        WorkerThread = new Thread(Run) { IsBackground = false, Name = "Zaz background delivery" };
        WorkerThread.Start();
    }

    /// <summary>True while the worker may run.</summary>
    public bool threading => _threading;

    public Thread WorkerThread { get; }

    /// <summary>Stops the worker at its next wait.</summary>
    public void Cancel()
    {
        _threading = false;
        _cancel.Cancel();
    }

    private void Run()
    {
        for (var pass = 1; pass <= Passes; pass++)
        {
            var link = _link();
            if (link is null) return;
            try
            {
                link.ProcessEvents();
            }
            catch (Exception e)
            {
                _log.Error("server event failed in the background: " + e);
            }
            if (pass == Passes) return;
            _links.WaitBetweenPasses(Gap, _cancel.Token);
            if (!_threading) return;
        }
    }
}
