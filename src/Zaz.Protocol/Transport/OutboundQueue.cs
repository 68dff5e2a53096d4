using System.Threading.Channels;

namespace Zaz.Protocol;

/// <summary>
/// Encoded frames waiting for one connection's writer, bounded by count and by bytes. A peer that stops
/// reading fills it, and its owner then drops the connection instead of buffering without end.
/// </summary>
internal sealed class OutboundQueue
{
    private readonly Channel<byte[]> _frames = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions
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
    public EnqueueResult TryEnqueue(byte[] frame)
    {
        if (_completed) return EnqueueResult.Closed;
        var frames = Interlocked.Increment(ref _queuedFrames);
        var bytes = Interlocked.Add(ref _queuedBytes, frame.Length);
        if (frames > _maxFrames || bytes > _maxBytes)
        {
            Release(frame);
            return EnqueueResult.Full;
        }
        if (_frames.Writer.TryWrite(frame)) return EnqueueResult.Queued;
        Release(frame);
        return EnqueueResult.Closed;
    }

    /// <summary>
    /// Queues the connection's last frame (its close message) past the bounds, so a full queue still says
    /// why it ends, and lets the writer finish after it. False when the queue was already completed.
    /// </summary>
    public bool CompleteWith(byte[] lastFrame)
    {
        Interlocked.Increment(ref _queuedFrames);
        Interlocked.Add(ref _queuedBytes, lastFrame.Length);
        var written = _frames.Writer.TryWrite(lastFrame);
        if (!written) Release(lastFrame);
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
                await transport.SendAsync(frame, cancellation);
            }
        }
    }

    private void Release(byte[] frame)
    {
        Interlocked.Decrement(ref _queuedFrames);
        Interlocked.Add(ref _queuedBytes, -frame.Length);
    }
}
