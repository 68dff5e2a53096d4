using System.Net.Sockets;

namespace Zaz.Bench;

/// <summary>
/// The same exchange as <see cref="RawPingPong"/> with the echo end reading as the game server does:
/// asynchronous socket reads finished on the thread pool. The asking end either does the same (as the protocol
/// library's client reads) or has a thread of its own blocked in <c>recv</c>; the caller spins until the answer
/// is in. What costs more than this is the library's own.
/// </summary>
internal sealed class AsyncPingPong : IDisposable
{
    private readonly Socket _client;
    private readonly Socket _server;
    private readonly byte[] _request;
    private readonly byte[] _reply;
    private readonly Task _echo;
    private readonly Task _reader;
    private int _replies;

    public AsyncPingPong(int request, int reply, bool clientReadsAsync = true)
    {
        _request = new byte[request];
        _reply = new byte[reply];
        (_client, _server) = LoopbackSocketPair.Open();
        _echo = Task.Run(EchoAsync);
        // A socket that never had an asynchronous call stays blocking in the kernel; after one, .NET waits for
        // its reads through the socket engine's thread even when they are called synchronously.
        _reader = clientReadsAsync
            ? Task.Run(ReadRepliesAsync)
            : Task.Factory.StartNew(ReadRepliesBlocking, TaskCreationOptions.LongRunning);
    }

    public void RoundTrip()
    {
        var expected = Volatile.Read(ref _replies) + 1;
        _client.Send(_request);
        var spin = new SpinWait();
        while (Volatile.Read(ref _replies) < expected) spin.SpinOnce(sleep1Threshold: -1);
    }

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        Task.WaitAll([_echo, _reader], TimeSpan.FromSeconds(5));
    }

    private async Task EchoAsync()
    {
        var buffer = new byte[_request.Length];
        try
        {
            while (await ReceiveAsync(_server, buffer)) await _server.SendAsync(_reply);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closed.
        }
    }

    private async Task ReadRepliesAsync()
    {
        var buffer = new byte[_reply.Length];
        try
        {
            while (await ReceiveAsync(_client, buffer)) Interlocked.Increment(ref _replies);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closed.
        }
    }

    private void ReadRepliesBlocking()
    {
        var buffer = new byte[_reply.Length];
        try
        {
            while (RawPingPong.Receive(_client, buffer)) Interlocked.Increment(ref _replies);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closed.
        }
    }

    private static async ValueTask<bool> ReceiveAsync(Socket socket, byte[] buffer)
    {
        for (var got = 0; got < buffer.Length;)
        {
            var read = await socket.ReceiveAsync(buffer.AsMemory(got));
            if (read == 0) return false;
            got += read;
        }
        return true;
    }
}
