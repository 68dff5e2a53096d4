/*
 * Binds a listener to a free loopback port, connects a client to it and returns both ends, which
 * the caller must dispose.
 */
using System.Net;
using System.Net.Sockets;

namespace Zaz.Bench;

/// <summary>Two connected TCP sockets on loopback, Nagle off, for the socket baselines.</summary>
internal static class LoopbackSocketPair
{
    public static (Socket Client, Socket Server) Open()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Connecting before accepting works on one thread, because the kernel completes the
        // handshake and holds the connection in the backlog.
        client.Connect(listener.LocalEndPoint!);
        var server = listener.Accept();
        server.NoDelay = true;
        return (client, server);
    }
}
