using System.Net.Sockets;

namespace Zaz.Bench;

/// <summary>
/// Two loopback sockets and a thread that answers every request of <c>request</c> bytes with <c>reply</c>
/// bytes: the least a round trip of those sizes can cost on this machine.
/// </summary>
internal sealed class RawPingPong : IDisposable
{
    private readonly Socket _client;
    private readonly Socket _server;
    private readonly Thread _echo;
    private readonly byte[] _request;
    private readonly byte[] _reply;

    public RawPingPong(int request, int reply)
    {
        _request = new byte[request];
        _reply = new byte[reply];
        (_client, _server) = LoopbackSocketPair.Open();
        _echo = new Thread(Echo) { IsBackground = true, Name = "raw echo" };
        _echo.Start();
    }

    public void RoundTrip()
    {
        _client.Send(_request);
        Receive(_client, _reply.Length);
    }

    public void Dispose()
    {
        _client.Dispose();
        _echo.Join();
        _server.Dispose();
    }

    private void Echo()
    {
        try
        {
            while (Receive(_server, _request.Length)) _server.Send(_reply);
        }
        catch (SocketException)
        {
            // The client side closed.
        }
    }

    private static bool Receive(Socket socket, int count) => Receive(socket, stackalloc byte[count]);

    /// <summary>Fills <paramref name="buffer"/>; false when the peer closed first.</summary>
    public static bool Receive(Socket socket, Span<byte> buffer)
    {
        for (var got = 0; got < buffer.Length;)
        {
            var read = socket.Receive(buffer[got..]);
            if (read == 0) return false;
            got += read;
        }
        return true;
    }
}
