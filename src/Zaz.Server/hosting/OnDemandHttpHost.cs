using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;

namespace Zaz.Server.Hosting;

/// <summary>
/// The HTTP port bound at once and its web host started by the first connection to it: the port is known (and
/// announced to the players) from the start, while the web stack's code and memory wait until a voice file, a
/// picture or the web tunnel is asked for, which a player alone in the lobby never does.
/// </summary>
internal sealed class OnDemandHttpHost : IAsyncDisposable
{
    readonly Socket listening;
    readonly Func<IConnectionListenerFactory, Task<WebApplication>> start;
    readonly ILogger logger;
    readonly CancellationTokenSource stopping = new();
    readonly Task<WebApplication?> started;

    OnDemandHttpHost(Socket listening, Func<IConnectionListenerFactory, Task<WebApplication>> start, ILogger logger)
    {
        this.listening = listening;
        this.start = start;
        this.logger = logger;
        started = StartAtFirstConnection();
    }

    /// <summary>Binds the port (throws when it cannot be bound); <paramref name="start"/> makes the web host on the listeners given.</summary>
    public static OnDemandHttpHost Bind(IPEndPoint at, Func<IConnectionListenerFactory, Task<WebApplication>> start, ILogger logger)
    {
        var socket = new Socket(at.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(at);
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return new OnDemandHttpHost(socket, start, logger);
    }

    public int Port => ((IPEndPoint)listening.LocalEndPoint!).Port;

    async Task<WebApplication?> StartAtFirstConnection()
    {
        Socket first;
        try
        {
            first = await listening.AcceptAsync(stopping.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
            listening.Dispose();
            return null;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var app = await start(new PreboundListeners(listening, first, logger));
            logger.LogInformation("Web host started for the first connection to the HTTP port ({Milliseconds} ms)", clock.ElapsedMilliseconds);
            return app;
        }
        catch (Exception e)
        {
            // The game goes on without voice files and pictures; the port closes rather than hold connections unanswered.
            logger.LogError(e, "The web host could not start; the HTTP port is closed");
            first.Dispose();
            listening.Dispose();
            return null;
        }
    }

    /// <summary>Stops the web host if it started (waiting for one still starting), or closes the port.</summary>
    public async Task StopAsync()
    {
        stopping.Cancel();
        if (await started is { } app) await app.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (await started is { } app) await app.DisposeAsync();
        stopping.Dispose();
    }

    /// <summary>Kestrel's listener on the socket bound already: the connection that started the host first, then those after it.</summary>
    sealed class PreboundListeners(Socket listening, Socket first, ILogger logger) : IConnectionListenerFactory
    {
        public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
            ValueTask.FromResult<IConnectionListener>(new Listener(listening, first, new SocketConnectionContextFactory(new SocketConnectionFactoryOptions(), logger)));
    }

    sealed class Listener(Socket listening, Socket? first, SocketConnectionContextFactory contexts) : IConnectionListener
    {
        public EndPoint EndPoint => listening.LocalEndPoint!;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                try
                {
                    var socket = Interlocked.Exchange(ref first, null) ?? await listening.AcceptAsync(cancellationToken);
                    socket.NoDelay = true;
                    return contexts.Create(socket);
                }
                catch (ObjectDisposedException)
                {
                    return null;
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.OperationAborted or SocketError.Interrupted)
                {
                    return null;
                }
                catch (SocketException)
                {
                    // A connection reset before it was accepted: take the next one.
                }
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            listening.Dispose();
            return ValueTask.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            listening.Dispose();
            Interlocked.Exchange(ref first, null)?.Dispose();
            contexts.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
