/*
 * Carries protocol frames over a WebSocket, where the message boundary rather than the length
 * prefix ends each read. Receiving gathers the fragments of one message in a pooled buffer,
 * bounded by the configured frame limit, and then hands the whole to the frame decoder. Closing
 * happens in two halves: the output side is closed first, and draining then reads until the peer's
 * close message arrives.
 */
using System.Buffers;
using System.Net.WebSockets;

namespace Zaz.Protocol;

/// <summary>Frames over a WebSocket: one binary message holds one whole frame, length prefix included.</summary>
internal sealed class WebSocketFrameTransport : IFrameTransport
{
    // Drained bytes are thrown away, so every connection may scribble on the same buffer.
    private static readonly byte[] Discard = new byte[4096];

    private readonly WebSocket _socket;
    private readonly ProtocolLimits _limits;

    public WebSocketFrameTransport(WebSocket socket, ProtocolLimits limits)
    {
        _socket = socket;
        _limits = limits;
    }

    public async ValueTask<ProtocolMessage?> ReceiveAsync(CancellationToken cancellation)
    {
        var limit = _limits.MaxFrameBytes + FrameCodec.LengthPrefixBytes;
        // Starts small and grows on demand, so a large limit costs memory only when a message
        // really needs it. Decoding must finish before the buffer goes back to the pool.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(limit, 4096));
        try
        {
            var length = 0;
            while (true)
            {
                // One byte past the limit is enough to know a message is too long.
                var room = Math.Min(buffer.Length, limit + 1);
                // Full without an end of message: a 4096-byte buffer grows to at least 8192, or to
                // one byte past the limit if that is less. Without this the next receive would get
                // an empty slice and make no progress.
                if (length == room) buffer = PooledBuffer.Grow(buffer, Math.Min(limit + 1, buffer.Length * 2));
                room = Math.Min(buffer.Length, limit + 1);
                var result = await _socket.ReceiveAsync(buffer.AsMemory(length, room - length), cancellation);
                if (result.MessageType == WebSocketMessageType.Close) return null;
                if (result.MessageType != WebSocketMessageType.Binary) throw new ProtocolException("bad frame: text message on the tunnel");
                length += result.Count;
                if (length > limit) throw new ProtocolException($"bad frame: tunnel message above {limit} bytes");
                if (result.EndOfMessage) break;
            }
            return FrameCodec.DecodeFrame(buffer.AsSpan(0, length), _limits);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public ValueTask SendAsync(ReadOnlyMemory<byte> frame, CancellationToken cancellation) =>
        _socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, cancellation);

    public async Task CloseOutputAsync(CancellationToken cancellation)
    {
        // In any other state the close was already sent or the socket is finished, and closing the
        // output again would throw.
        if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancellation);
    }

    public async Task DrainAsync(CancellationToken cancellation)
    {
        // After our own close the state is CloseSent, in which the peer's messages can still be
        // read.
        while (_socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            var result = await _socket.ReceiveAsync(Discard.AsMemory(), cancellation);
            if (result.MessageType == WebSocketMessageType.Close) return;
        }
    }

    public void Abort() => _socket.Abort();

    public ValueTask DisposeAsync()
    {
        _socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
