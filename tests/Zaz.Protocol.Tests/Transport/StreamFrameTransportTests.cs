/*
 * Feeds StreamFrameTransport from in-memory streams and checks how ReceiveAsync turns bytes into
 * messages: frames come back in order, an end between frames gives null, and a cut or oversized
 * frame throws ProtocolException. Valid input comes from FrameCodec.Encode; broken input is cut
 * short or put together from a length prefix and a few bytes. One nested stream limits how much a
 * read yields, the other counts reads.
 */
namespace Zaz.Protocol.Tests;

public class StreamFrameTransportTests
{
    [Fact]
    public async Task Frames_arriving_in_arbitrary_pieces_are_put_back_together()
    {
        var random = new Random(5);
        // ToList fixes the messages. Left lazy, the sequence would draw different objects for the
        // encoding than for the comparison.
        var sent = Enumerable.Range(0, 300).Select(_ => new CommandMessage("c", RandomObjects.Next(random))).ToList();
        var stream = new PiecewiseStream(sent.SelectMany(m => FrameCodec.Encode(m)).ToArray(), random);
        await using var transport = new StreamFrameTransport(stream, ProtocolLimits.Default);

        foreach (var expected in sent)
        {
            var got = Assert.IsType<CommandMessage>(await transport.ReceiveAsync(CancellationToken.None));
            Assert.True(expected.Data.ContentEquals(got.Data));
        }
        Assert.Null(await transport.ReceiveAsync(CancellationToken.None));
    }

    [Fact]
    public async Task Frames_sent_back_to_back_come_out_of_one_read_and_a_large_one_among_them_whole()
    {
        var small = Enumerable.Range(0, 8).Select(i => new CommandMessage("c", new TypedObject().PutInt("i", i))).ToList();
        // Three times the buffer size, so this frame cannot fit into the buffer whole and must be
        // gathered from several reads.
        var large = new CommandMessage("c", new TypedObject().PutUtfString("text", new string('x', 3 * StreamFrameTransport.ServerBufferBytes)));
        List<CommandMessage> sent = [.. small[..4], large, .. small[4..]];
        var stream = new CountingStream(sent.SelectMany(m => FrameCodec.Encode(m)).ToArray());
        await using var transport = new StreamFrameTransport(stream, ProtocolLimits.Default);

        foreach (var expected in sent)
        {
            var got = Assert.IsType<CommandMessage>(await transport.ReceiveAsync(CancellationToken.None));
            Assert.True(expected.Data.ContentEquals(got.Data));
            // The four small frames ahead of the large one all come out of the first buffer fill,
            // so the count is still 1 after the fourth.
            if (ReferenceEquals(expected, small[3])) Assert.Equal(1, stream.Reads);
        }
        Assert.Null(await transport.ReceiveAsync(CancellationToken.None));
    }

    /// <summary>
    /// The last row promises 1 &lt;&lt; 20 = 1,048,576 bytes and delivers two, so the end comes
    /// long before the promised length.
    /// </summary>
    public static TheoryData<string, byte[]> CutStreams => new()
    {
        { "inside the prefix", [5, 0] },
        { "inside the body", [.. FrameCodec.Encode(new CloseMessage("bye"))[..^1]] },
        { "a whole frame promised, a few bytes sent", [.. Bytes.LengthPrefix(1 << 20), (byte)MessageKind.Close, 1] },
    };

    [Theory]
    [MemberData(nameof(CutStreams))]
    public async Task A_stream_ending_inside_a_frame_is_a_protocol_error(string where, byte[] bytes)
    {
        await using var transport = new StreamFrameTransport(new MemoryStream(bytes), ProtocolLimits.Default);

        var error = await Assert.ThrowsAsync<ProtocolException>(() => transport.ReceiveAsync(CancellationToken.None).AsTask());
        // The row's name is appended so that a failure shows which row it was; no name contains
        // the expected words, so the error message alone decides.
        Assert.Contains("ended inside a frame", error.Message + " " + where);
    }

    [Fact]
    public async Task A_promised_large_frame_costs_only_what_actually_arrives()
    {
        byte[] promise = [.. Bytes.LengthPrefix(1 << 20), (byte)MessageKind.Close, 1];
        // A first transport goes through the same refusal, so that one-time costs are paid before
        // the measurement starts.
        await using var warm = new StreamFrameTransport(new MemoryStream(promise), ProtocolLimits.Default);
        await Assert.ThrowsAsync<ProtocolException>(() => warm.ReceiveAsync(CancellationToken.None).AsTask());

        await using var transport = new StreamFrameTransport(new MemoryStream(promise), ProtocolLimits.Default);
        // This counter covers the current thread only. Reads from a MemoryStream complete at once,
        // so the receive can run to its end here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        await Assert.ThrowsAsync<ProtocolException>(() => transport.ReceiveAsync(CancellationToken.None).AsTask());
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The bound is 64 KiB against a promised 1 MiB, so a buffer sized from the prefix would
        // exceed it sixteen times over.
        Assert.True(allocated < 64 * 1024, $"allocated {allocated} bytes for a frame that never came");
    }

    [Fact]
    public async Task A_prefix_above_the_limit_is_refused_without_reading_further()
    {
        // Bytes follow the prefix, so a transport that went on reading would move the position
        // further.
        var stream = new MemoryStream([.. Bytes.LengthPrefix(int.MaxValue), .. new byte[64 * 1024]]);
        await using var transport = new StreamFrameTransport(stream, ProtocolLimits.Default);

        await Assert.ThrowsAsync<ProtocolException>(() => transport.ReceiveAsync(CancellationToken.None).AsTask());
        // One read of the connection's own buffer, and not a byte of the promised body after it.
        Assert.Equal(StreamFrameTransport.ServerBufferBytes, stream.Position);
    }

    /// <summary>Hands out its bytes a few at a time, as a slow network does.</summary>
    private sealed class PiecewiseStream(byte[] data, Random random) : Stream
    {
        private int _position;

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Gives 1 to 8 bytes, or fewer at the caller's count or the end of the data; once the
            // data is used up it gives 0, which readers take as the end. Stream's default span and
            // async reads come through this overload too.
            var n = Math.Min(Math.Min(count, random.Next(1, 9)), data.Length - _position);
            data.AsSpan(_position, n).CopyTo(buffer.AsSpan(offset));
            _position += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => data.Length;
        public override long Position { get => _position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Hands out as much as asked, and counts the reads.</summary>
    private sealed class CountingStream(byte[] data) : MemoryStream(data, writable: false)
    {
        public int Reads { get; private set; }

        /// <summary>
        /// MemoryStream's async reads go through its synchronous overloads, so they are counted as
        /// well.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Reads++;
            return base.Read(buffer, offset, count);
        }

        public override int Read(Span<byte> buffer)
        {
            Reads++;
            return base.Read(buffer);
        }
    }
}
