using Zaz.Client.Platform;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Net;

/// <summary>
/// Hands out scripted connections and steps the background worker by hand: the worker blocks at each wait
/// until the test lets it go on.
/// </summary>
public sealed class FakeLinks : IServerLinkFactory
{
    private readonly SemaphoreSlim _waiting = new(0);
    private readonly SemaphoreSlim _goOn = new(0);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public List<FakeServerConnection> Created { get; } = [];

    /// <summary>Applied to each new connection before the client sees it.</summary>
    public Action<FakeServerConnection> Script { get; set; } = _ => { };

    public int Port => 9933;
    public int HttpPort => 9934;
    public string DeviceId => "dev42";

    public FakeServerConnection Last => Created[^1];

    public IServerConnection Create(Action<string> errorLog)
    {
        var link = new FakeServerConnection { ErrorLog = errorLog };
        Script(link);
        Created.Add(link);
        return link;
    }

    public void WaitBetweenPasses(TimeSpan gap, CancellationToken cancel)
    {
        _waiting.Release();
        try
        {
            _goOn.Wait(cancel);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Blocks until a worker has finished a pass and waits.</summary>
    public void AwaitWorkerWaiting() => Assert.True(_waiting.Wait(Patience), "the worker never reached its wait");

    /// <summary>Lets one waiting worker go on to its next pass.</summary>
    public void LetWorkerGoOn() => _goOn.Release();
}
