namespace Zaz.Protocol.Tests;

public class OutboundQueueTests
{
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

        Assert.Equal(EnqueueResult.Queued, queue.TryEnqueue([3]));
        queue.Complete();
        await drain.Within("the drain");
        Assert.Equal(3, sink.Sent.Count);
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
