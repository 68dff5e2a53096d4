/*
 * Checks the outbound queue: producers call TryEnqueue, one DrainToAsync call writes the frames to
 * a transport, and Complete or CompleteWith ends the queue so that the drain can finish. Two
 * nested transports take the place of a socket. One records each write and completes at once; the
 * other also detects overlapping writes, yields on some calls and can fail on a chosen one.
 */
namespace Zaz.Protocol.Tests;

public class OutboundQueueTests
{
    /// <summary>
    /// In the first row the frame count refuses the fourth frame. In the second, two frames make 20
    /// bytes and a third would make 30, above the bound of 25.
    /// </summary>
    [Theory]
    [InlineData(3, 1000, 10, 3)]
    [InlineData(100, 25, 10, 2)]
    public void A_queue_takes_frames_until_either_bound_is_reached(int maxFrames, long maxBytes, int frameBytes, int fits)
    {
        var queue = new OutboundQueue(maxFrames, maxBytes);

        for (var i = 0; i < fits; i++) Assert.Equal(EnqueueResult.Queued, queue.TryEnqueue(new byte[frameBytes]));
        Assert.Equal(EnqueueResult.Full, queue.TryEnqueue(new byte[frameBytes]));
    }

    [Fact]
    public async Task A_full_queue_still_ends_with_its_close_frame_and_takes_nothing_after()
    {
        var queue = new OutboundQueue(maxFrames: 1, maxBytes: 100);
        byte[] first = [1], last = [2];
        queue.TryEnqueue(first);

        // The close frame gets in although first already uses up maxFrames. From here on the queue
        // answers Closed, not Full.
        Assert.True(queue.CompleteWith(last));
        Assert.Equal(EnqueueResult.Closed, queue.TryEnqueue([3]));

        var sink = new RecordingTransport();
        await queue.DrainToAsync(sink, CancellationToken.None);
        Assert.Equal([first, last], sink.Sent);
    }

    [Fact]
    public async Task Written_frames_free_their_room()
    {
        var queue = new OutboundQueue(maxFrames: 2, maxBytes: 100);
        queue.TryEnqueue([1]);
        queue.TryEnqueue([2]);
        Assert.Equal(EnqueueResult.Full, queue.TryEnqueue([3]));

        var sink = new RecordingTransport();
        var drain = queue.DrainToAsync(sink, CancellationToken.None);
        await Waits.Until(() => sink.Sent.Count == 2, "the writer");

        // Nothing has completed the queue yet, so the drain is still running, and the third frame
        // fits only because the written ones gave back their places.
        Assert.Equal(EnqueueResult.Queued, queue.TryEnqueue([3]));
        queue.Complete();
        await drain.Within("the drain");
        Assert.Equal(3, sink.Sent.Count);
    }

    [Fact]
    public async Task Frames_from_many_threads_go_out_one_write_at_a_time_each_thread_in_its_order_none_lost()
    {
        const int threads = 8, perThread = 500;
        // Room for all 4,000 frames, so no producer can meet Full however slowly the sink writes.
        var queue = new OutboundQueue(maxFrames: threads * perThread, maxBytes: long.MaxValue);
        var sink = new SometimesSlowTransport();
        var drain = queue.DrainToAsync(sink, CancellationToken.None);

        await Task.WhenAll(Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            // The first byte names the thread and the next two hold the counter: i = 300 goes out
            // as 1 and 44, and is read back as 1 << 8 | 44 = 300.
            for (var i = 0; i < perThread; i++)
                Assert.Equal(EnqueueResult.Queued, queue.TryEnqueue([(byte)t, (byte)(i >> 8), (byte)i]));
        })));
        queue.CompleteWith([255]);
        await drain.Within("the drain");

        Assert.False(sink.Overlapped, "two writes ran at once");
        Assert.Equal([255], sink.Sent[^1]);
        // GroupBy keeps the order of writing, so a frame lost, repeated or moved within a thread's
        // group breaks the comparison with 0 to 499.
        foreach (var thread in sink.Sent.SkipLast(1).GroupBy(f => f[0]))
            Assert.Equal(Enumerable.Range(0, perThread), thread.Select(f => f[1] << 8 | f[2]));
    }

    [Fact]
    public async Task A_failed_write_fails_the_drain_and_nothing_is_written_after_it()
    {
        var queue = new OutboundQueue(maxFrames: 10, maxBytes: 100);
        // Call 0 succeeds and call 1 throws, so the sink records only the first frame; the third
        // must not reach it.
        var sink = new SometimesSlowTransport { FailAt = 1 };
        var drain = queue.DrainToAsync(sink, CancellationToken.None);

        queue.TryEnqueue([0]);
        queue.TryEnqueue([1]);
        queue.TryEnqueue([2]);

        await Assert.ThrowsAsync<IOException>(() => drain.Within("the drain"));
        Assert.Single(sink.Sent);
    }

    /// <summary>Completes every third write later, on another thread, as a socket with a full buffer does.</summary>
    private sealed class SometimesSlowTransport : IFrameTransport
    {
        private int _inside;
        private int _calls;

        public List<byte[]> Sent { get; } = [];
        public bool Overlapped { get; private set; }
        /// <summary>
        /// Zero-based number of the call that throws; -1 matches no call.
        /// </summary>
        public int FailAt { get; init; } = -1;

        public async ValueTask SendAsync(ReadOnlyMemory<byte> frame, CancellationToken cancellation)
        {
            // The flag is set on entry and cleared after the frame is recorded, so finding it
            // already set means an earlier send has not finished.
            if (Interlocked.Exchange(ref _inside, 1) == 1) Overlapped = true;
            var call = _calls++;
            if (call == FailAt) throw new IOException("connection reset");
            var bytes = frame.ToArray();
            if (call % 3 == 0) await Task.Yield();
            lock (Sent) Sent.Add(bytes);
            Volatile.Write(ref _inside, 0);
        }

        public ValueTask<ProtocolMessage?> ReceiveAsync(CancellationToken cancellation) => throw new NotSupportedException();
        public Task CloseOutputAsync(CancellationToken cancellation) => Task.CompletedTask;
        public Task DrainAsync(CancellationToken cancellation) => Task.CompletedTask;
        public void Abort() { }
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    private sealed class RecordingTransport : IFrameTransport
    {
        public List<byte[]> Sent { get; } = [];

        public ValueTask SendAsync(ReadOnlyMemory<byte> frame, CancellationToken cancellation)
        {
            lock (Sent) Sent.Add(frame.ToArray());
            return ValueTask.CompletedTask;
        }

        public ValueTask<ProtocolMessage?> ReceiveAsync(CancellationToken cancellation) => throw new NotSupportedException();
        public Task CloseOutputAsync(CancellationToken cancellation) => Task.CompletedTask;
        public Task DrainAsync(CancellationToken cancellation) => Task.CompletedTask;
        public void Abort() { }
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
