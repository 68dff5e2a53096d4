using System.Buffers;
using System.Net.Sockets;

namespace Zaz.Protocol;

/// <summary>Frames over a byte stream (a TCP socket): the length prefix tells where each frame ends.</summary>
internal sealed class StreamFrameTransport : IFrameTransport
{
    // The body buffer grows with the bytes that actually arrive, so a prefix that promises a large frame
    // costs nothing until the peer really sends it.
    private const int FirstChunkBytes = 16 * 1024;

    // Drained bytes are thrown away, so every connection may scribble on the same buffer.
    private static readonly byte[] Discard = new byte[4096];

    private readonly Stream _stream;
    private readonly Socket? _socket;
    private readonly ProtocolLimits _limits;
    private readonly byte[] _prefix = new byte[FrameCodec.LengthPrefixBytes];

    public StreamFrameTransport(Socket socket, ProtocolLimits limits)
        : this(new NetworkStream(socket, ownsSocket: true), limits, socket)
    {
        socket.NoDelay = true;
    }

    /// <summary>Over any stream; <paramref name="socket"/>, when given, is the one under it.</summary>
    public StreamFrameTransport(Stream stream, ProtocolLimits limits, Socket? socket = null)
    {
        _stream = stream;
        _socket = socket;
        _limits = limits;
    }

    public async ValueTask<ProtocolMessage?> ReceiveAsync(CancellationToken cancellation)
    {
        var got = await _stream.ReadAtLeastAsync(_prefix, _prefix.Length, throwOnEndOfStream: false, cancellation);
        if (got == 0) return null;
        if (got < _prefix.Length) throw new ProtocolException("connection ended inside a frame");
        var length = FrameCodec.ReadBodyLength(_prefix, _limits);
        var body = ArrayPool<byte>.Shared.Rent(Math.Min(length, FirstChunkBytes));
        try
        {
            got = 0;
            while (got < length)
            {
                if (got == body.Length) body = PooledBuffer.Grow(body, Math.Min(length, body.Length * 2));
                var read = await _stream.ReadAsync(body.AsMemory(got, Math.Min(body.Length, length) - got), cancellation);
                if (read == 0) throw new ProtocolException("connection ended inside a frame");
                got += read;
            }
            return FrameCodec.DecodeBody(body.AsSpan(0, length), _limits);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }
    }

    public ValueTask SendAsync(ReadOnlyMemory<byte> frame, CancellationToken cancellation) =>
        _stream.WriteAsync(frame, cancellation);

    public async Task CloseOutputAsync(CancellationToken cancellation)
    {
        await _stream.FlushAsync(cancellation);
        _socket?.Shutdown(SocketShutdown.Send);
    }

    public async Task DrainAsync(CancellationToken cancellation)
    {
        while (await _stream.ReadAsync(Discard, cancellation) > 0)
        {
        }
    }

    public void Abort()
    {
        if (_socket is not null) _socket.Close(0);
        else _stream.Dispose();
    }

    public ValueTask DisposeAsync() => _stream.DisposeAsync();
}
