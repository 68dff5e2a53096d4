/*
 * Opens or wraps a TCP connection and drives the protocol by hand. Writes go straight to the
 * network stream, past the frame transport, so malformed bytes can be sent; reads go through a
 * StreamFrameTransport over that same stream. A receive that takes longer than Waits.Limit throws
 * TimeoutException.
 */
using System.Net;
using System.Net.Sockets;

namespace Zaz.Protocol.Tests;

/// <summary>A bare TCP peer that writes any bytes and reads frames, for speaking the protocol wrongly.</summary>
internal sealed class RawPeer : IAsyncDisposable
{
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly StreamFrameTransport _frames;

    private RawPeer(Socket socket)
    {
        _socket = socket;
        _stream = new NetworkStream(socket, ownsSocket: true);
        _frames = new StreamFrameTransport(_stream, ProtocolLimits.Default, socket);
    }

    public static async Task<RawPeer> ConnectAsync(int port, int? receiveBuffer = null)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        // Set before connecting, because TCP agrees on its window scaling while the connection is
        // being opened.
        if (receiveBuffer is { } size) socket.ReceiveBufferSize = size;
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return new RawPeer(socket);
    }

    public static RawPeer Over(Socket accepted) => new(accepted);

    public Task SendBytes(byte[] bytes) => _stream.WriteAsync(bytes).AsTask();

    public Task Send(ProtocolMessage message) => SendBytes(FrameCodec.Encode(message));

    public async Task HandshakeAndLogin(string user = "raw")
    {
        // Each reply is read and checked before the next step, so the caller's first Receive
        // afterwards gives what follows the login.
        await Send(new HandshakeMessage(ProtocolVersion.Current));
        Assert.IsType<HandshakeAcceptedMessage>(await Receive());
        await Send(new LoginRequestMessage(user, "", "zaz"));
        Assert.IsType<LoginAcceptedMessage>(await Receive());
    }

    /// <summary>The next frame, or null when the peer has closed.</summary>
    public Task<ProtocolMessage?> Receive() =>
        _frames.ReceiveAsync(CancellationToken.None).AsTask().Within("a frame from the peer");

    /// <summary>Reads until the peer closes; returns the reason of its close frame.</summary>
    public async Task<string> ReceiveClose()
    {
        string? reason = null;
        // Frames of other kinds are dropped, and with several close frames the last reason wins.
        while (await Receive() is { } message)
            if (message is CloseMessage close) reason = close.Reason;
        return reason ?? "(closed without a reason)";
    }

    public async ValueTask DisposeAsync() => await _frames.DisposeAsync();
}
