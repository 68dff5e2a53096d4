using System.Threading.Channels;

namespace Zaz.Protocol;

/// <summary>
/// Encoded frames waiting for one connection's writer, bounded by count and by bytes. A peer that stops
/// reading fills it, and its owner then drops the connection instead of buffering without end.
/// </summary>
internal sealed class OutboundQueue
{
    private readonly Channel<PooledFrame> _frames = Channel.CreateUnbounded<PooledFrame>(new UnboundedChannelOptions
    {
        SingleReader = true,
        AllowSynchronousContinuations = false,
    });
    private readonly int _maxFrames;
    private readonly long _maxBytes;
    private int _queuedFrames;
    private long _queuedBytes;
    private volatile bool _completed;

    public OutboundQueue(int maxFrames, long maxBytes)
    {
        _maxFrames = maxFrames;
        _maxBytes = maxBytes;
    }

    /// <summary>Queues a frame within the bounds.</summary>
    public EnqueueResult TryEnqueue(byte[] frame) => TryEnqueue(PooledFrame.Of(frame));

    /// <summary>Queues a frame within the bounds; the queue disposes of it once written or refused.</summary>
    public EnqueueResult TryEnqueue(PooledFrame frame)
    {
        if (_completed)
        {
            frame.Dispose();
            return EnqueueResult.Closed;
        }
        var frames = Interlocked.Increment(ref _queuedFrames);
        var bytes = Interlocked.Add(ref _queuedBytes, frame.Length);
        if (frames > _maxFrames || bytes > _maxBytes)
        {
            Release(frame);
            frame.Dispose();
            return EnqueueResult.Full;
        }
        if (_frames.Writer.TryWrite(frame)) return EnqueueResult.Queued;
        Release(frame);
        frame.Dispose();
        return EnqueueResult.Closed;
    }

    /// <summary>
    /// Queues the connection's last frame (its close message) past the bounds, so a full queue still says
    /// why it ends, and lets the writer finish after it. False when the queue was already completed.
    /// </summary>
    public bool CompleteWith(byte[] lastFrame) => CompleteWith(PooledFrame.Of(lastFrame));

    /// <inheritdoc cref="CompleteWith(byte[])"/>
    public bool CompleteWith(PooledFrame lastFrame)
    {
        Interlocked.Increment(ref _queuedFrames);
        Interlocked.Add(ref _queuedBytes, lastFrame.Length);
        var written = _frames.Writer.TryWrite(lastFrame);
        if (!written)
        {
            Release(lastFrame);
            lastFrame.Dispose();
        }
        Complete();
        return written;
    }

    /// <summary>Ends the queue without a last frame.</summary>
    public void Complete()
    {
        _completed = true;
        _frames.Writer.TryComplete();
    }

    /// <summary>Writes every frame, in order, until the queue is completed and empty.</summary>
    public async Task DrainToAsync(IFrameTransport transport, CancellationToken cancellation)
    {
        var reader = _frames.Reader;
        while (await reader.WaitToReadAsync(cancellation))
        {
            while (reader.TryRead(out var frame))
            {
                Release(frame);
                try
                {
                    await transport.SendAsync(frame.Memory, cancellation);
                }
                finally
                {
                    frame.Dispose();
                }
            }
        }
    }

    private void Release(PooledFrame frame)
    {
        Interlocked.Decrement(ref _queuedFrames);
        Interlocked.Add(ref _queuedBytes, -frame.Length);
    }
}
