using System.Collections.Concurrent;

namespace Zaz.Protocol;

/// <summary>
/// Encoded frames waiting for one connection's transport, bounded by count and by bytes. A peer that stops
/// reading fills it, and its owner then drops the connection instead of buffering without end.
/// </summary>
/// <remarks>
/// There is no writer thread: whoever queues a frame while nobody is writing writes it at once, on its own
/// thread. A socket send that fits the kernel's buffer completes there and then, so a reply leaves without
/// waiting for another thread to wake; a send that must wait goes on asynchronously, and frames queued
/// meanwhile follow it in order. One write at a time, always.
/// </remarks>
internal sealed class OutboundQueue
{
    private readonly ConcurrentQueue<PooledFrame> _frames = new();
    private readonly TaskCompletionSource _drained = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly int _maxFrames;
    private readonly long _maxBytes;
    private IFrameTransport? _transport;
    private CancellationToken _cancellation;
    private int _queuedFrames;
    private long _queuedBytes;
    private int _writing;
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
        _frames.Enqueue(frame);
        WriteIfIdle();
        return EnqueueResult.Queued;
    }

    /// <summary>
    /// Queues the connection's last frame (its close message) past the bounds, so a full queue still says
    /// why it ends, and lets the writing finish after it. False when the queue was already completed.
    /// </summary>
    public bool CompleteWith(byte[] lastFrame) => CompleteWith(PooledFrame.Of(lastFrame));

    /// <inheritdoc cref="CompleteWith(byte[])"/>
    public bool CompleteWith(PooledFrame lastFrame)
    {
        if (_completed)
        {
            lastFrame.Dispose();
            return false;
        }
        Interlocked.Increment(ref _queuedFrames);
        Interlocked.Add(ref _queuedBytes, lastFrame.Length);
        _frames.Enqueue(lastFrame);
        Complete();
        return true;
    }

    /// <summary>Ends the queue without a last frame; what is queued is still written.</summary>
    public void Complete()
    {
        _completed = true;
        WriteIfIdle();
    }

    /// <summary>
    /// Writes every frame, in order, on <paramref name="transport"/> from now on; completes once the queue is
    /// completed and all of it written, and fails with the first failed write or the cancellation.
    /// </summary>
    public Task DrainToAsync(IFrameTransport transport, CancellationToken cancellation)
    {
        _cancellation = cancellation;
        Volatile.Write(ref _transport, transport);
        cancellation.Register(() => _drained.TrySetCanceled(cancellation));
        WriteIfIdle();
        return _drained.Task;
    }

    private void WriteIfIdle()
    {
        if (Volatile.Read(ref _transport) is null || Interlocked.CompareExchange(ref _writing, 1, 0) != 0) return;
        _ = WriteAsync();
    }

    /// <summary>Runs while holding the write turn; synchronous for as long as every send completes at once.</summary>
    private async Task WriteAsync()
    {
        try
        {
            while (true)
            {
                while (_frames.TryDequeue(out var frame))
                {
                    Release(frame);
                    try
                    {
                        await _transport!.SendAsync(frame.Memory, _cancellation);
                    }
                    finally
                    {
                        frame.Dispose();
                    }
                }
                if (_completed && _frames.IsEmpty)
                {
                    // The turn is kept: nothing is written after the end.
                    _drained.TrySetResult();
                    return;
                }
                Volatile.Write(ref _writing, 0);
                // A frame queued after the last look but before the turn was given back has nobody to write it.
                if ((_frames.IsEmpty && !_completed) || Interlocked.CompareExchange(ref _writing, 1, 0) != 0) return;
            }
        }
        catch (Exception e)
        {
            // The turn is kept here too: the connection is broken and its owner ends it.
            _drained.TrySetException(e);
        }
    }

    private void Release(PooledFrame frame)
    {
        Interlocked.Decrement(ref _queuedFrames);
        Interlocked.Add(ref _queuedBytes, -frame.Length);
    }
}
