using System.Buffers;
using System.Net.Sockets;

namespace Zaz.Protocol;

/// <summary>Frames over a TCP socket: the length prefix tells where each frame ends.</summary>
internal sealed class StreamFrameTransport : IFrameTransport
{
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly ProtocolLimits _limits;
    private readonly byte[] _prefix = new byte[FrameCodec.LengthPrefixBytes];

    public StreamFrameTransport(Socket socket, ProtocolLimits limits)
    {
        _socket = socket;
        _socket.NoDelay = true;
        _stream = new NetworkStream(socket, ownsSocket: true);
        _limits = limits;
    }

    public async ValueTask<ProtocolMessage?> ReceiveAsync(CancellationToken cancellation)
    {
        var got = await _stream.ReadAtLeastAsync(_prefix, _prefix.Length, throwOnEndOfStream: false, cancellation);
        if (got == 0) return null;
        if (got < _prefix.Length) throw new ProtocolException("connection ended inside a frame");
        var length = FrameCodec.ReadBodyLength(_prefix, _limits);
        var body = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            got = await _stream.ReadAtLeastAsync(body.AsMemory(0, length), length, throwOnEndOfStream: false, cancellation);
            if (got < length) throw new ProtocolException("connection ended inside a frame");
            return FrameCodec.DecodeBody(body.AsSpan(0, length), _limits);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }
    }

    public ValueTask SendAsync(ReadOnlyMemory<byte> frame, CancellationToken cancellation) =>
        _stream.WriteAsync(frame, cancellation);

    public Task CloseOutputAsync(CancellationToken cancellation)
    {
        _socket.Shutdown(SocketShutdown.Send);
        return Task.CompletedTask;
    }

    public void Abort() => _socket.Close(0);

    public ValueTask DisposeAsync() => _stream.DisposeAsync();
}
