/*
 * Starts a GameListener over a fresh EchoZone and a collecting logger, and exposes all three so
 * tests can inspect what the server did. StartAsync returns after the listener has started, which
 * is when Port can be read.
 */
using Microsoft.Extensions.Time.Testing;

namespace Zaz.Protocol.Tests;

/// <summary>A listener with an <see cref="EchoZone"/> on an ephemeral loopback port.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private TestServer(GameListener listener, EchoZone zone, ListLogger<GameListener> log)
    {
        Listener = listener;
        Zone = zone;
        Log = log;
    }

    public GameListener Listener { get; }
    public EchoZone Zone { get; }
    public ListLogger<GameListener> Log { get; }
    public int Port => Listener.LocalEndPoint!.Port;

    public static async Task<TestServer> StartAsync(GameListenerOptions? options = null, FakeTimeProvider? time = null)
    {
        var zone = new EchoZone();
        var log = new ListLogger<GameListener>();
        // Port 0 replaces whatever port the caller's options carry and lets the system choose a
        // free one.
        var listener = new GameListener(zone, (options ?? new GameListenerOptions()) with { Port = 0 }, log, time);
        await listener.StartAsync(CancellationToken.None);
        return new TestServer(listener, zone, log);
    }

    /// <summary>
    /// Takes the entry out of the zone's queue, so the next call waits for another disconnect.
    /// </summary>
    public Task<(long Session, string Reason)> NextDisconnect() => Task.Run(async () =>
    {
        (long, string) found = default;
        await Waits.Until(() => Zone.Disconnects.TryDequeue(out found), "a session to end");
        return found;
    });

    public async ValueTask DisposeAsync() => await Listener.StopAsync(CancellationToken.None).Within("the listener to stop");
}
