using System.Buffers;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Zaz.Protocol;

/// <summary>Frames over a byte stream (a TCP socket): the length prefix tells where each frame ends.</summary>
/// <remarks>
/// Reads go into a small buffer of the connection's own, so a frame that fits arrives with its prefix in one
/// read, and frames sent back to back come out of one read one after the other without another. A frame too
/// large for the buffer is read on into a body of its own.
/// </remarks>
internal sealed class StreamFrameTransport : IFrameTransport
{
    /// <summary>What a server connection keeps for the commands it reads: they are short.</summary>
    public const int ServerBufferBytes = 512;

    /// <summary>What the client's one connection keeps: table messages are larger.</summary>
    public const int ClientBufferBytes = 16 * 1024;

    // The body of a large frame grows with the bytes that actually arrive, so a prefix that promises a large
    // frame costs nothing until the peer really sends it.
    private const int FirstChunkBytes = 16 * 1024;

    private const int PrefixBytes = FrameCodec.LengthPrefixBytes;

    // Drained bytes are thrown away, so every connection may scribble on the same buffer.
    private static readonly byte[] Discard = new byte[4096];

    private readonly Stream _stream;
    private readonly Socket? _socket;
    private readonly ProtocolLimits _limits;
    // Bytes read and not yet decoded are those from _start to _end.
    private readonly byte[] _buffer;
    private int _start;
    private int _end;

    public StreamFrameTransport(Socket socket, ProtocolLimits limits, int bufferBytes = ServerBufferBytes)
        : this(new NetworkStream(socket, ownsSocket: true), limits, socket, bufferBytes)
    {
        socket.NoDelay = true;
    }

    /// <summary>Over any stream; <paramref name="socket"/>, when given, is the one under it.</summary>
    public StreamFrameTransport(Stream stream, ProtocolLimits limits, Socket? socket = null, int bufferBytes = ServerBufferBytes)
    {
        _stream = stream;
        _socket = socket;
        _limits = limits;
        _buffer = new byte[Math.Max(bufferBytes, PrefixBytes + 1)];
    }

    public ValueTask<ProtocolMessage?> ReceiveAsync(CancellationToken cancellation)
    {
        try
        {
            return TakeBuffered() is { } message ? ValueTask.FromResult<ProtocolMessage?>(message) : ReceiveMoreAsync(cancellation);
        }
        catch (ProtocolException e)
        {
            return ValueTask.FromException<ProtocolMessage?>(e);
        }
    }

    /// <summary>The next frame when the buffer holds all of it; null when more must be read first.</summary>
    private ProtocolMessage? TakeBuffered()
    {
        var held = _end - _start;
        if (held < PrefixBytes) return null;
        var length = FrameCodec.ReadBodyLength(_buffer.AsSpan(_start, PrefixBytes), _limits);
        if (held - PrefixBytes < length) return null;
        var message = FrameCodec.DecodeBody(_buffer.AsSpan(_start + PrefixBytes, length), _limits);
        _start += PrefixBytes + length;
        if (_start == _end) _start = _end = 0;
        return message;
    }

    /// <remarks>
    /// A connection waits here between every two frames, mostly for a second or more, and what waits outlives
    /// young collections, each time a new object an old socket points to: the waiting state comes from a pool.
    /// </remarks>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<ProtocolMessage?> ReceiveMoreAsync(CancellationToken cancellation)
    {
        while (true)
        {
            var held = _end - _start;
            if (held >= PrefixBytes)
            {
                var length = FrameCodec.ReadBodyLength(_buffer.AsSpan(_start, PrefixBytes), _limits);
                if (PrefixBytes + length > _buffer.Length) return await ReceiveLargeAsync(length, cancellation);
            }
            if (_start > 0)
            {
                // What is left of the buffer may not hold the rest of the frame; the frame moves to its start.
                _buffer.AsSpan(_start, held).CopyTo(_buffer);
                _start = 0;
                _end = held;
            }
            var read = await _stream.ReadAsync(_buffer.AsMemory(_end), cancellation);
            if (read == 0)
            {
                if (held == 0) return null;
                throw new ProtocolException("connection ended inside a frame");
            }
            _end += read;
            if (TakeBuffered() is { } message) return message;
        }
    }

    /// <summary>A frame larger than the buffer: what the buffer holds of it, then the rest read into its own body.</summary>
    private async ValueTask<ProtocolMessage> ReceiveLargeAsync(int length, CancellationToken cancellation)
    {
        var body = ArrayPool<byte>.Shared.Rent(Math.Min(length, FirstChunkBytes));
        try
        {
            // The buffer is smaller than the frame, so all it holds after the prefix is this frame's.
            var got = _end - _start - PrefixBytes;
            _buffer.AsSpan(_start + PrefixBytes, got).CopyTo(body);
            _start = _end = 0;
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
