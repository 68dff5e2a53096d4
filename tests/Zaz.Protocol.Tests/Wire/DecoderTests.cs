/*
 * Feeds hand-built bytes to FrameCodec.DecodeFrame and checks that malformed or oversized input
 * ends in a ProtocolException. The frames come from the Bytes helpers and from Nested, not from
 * the encoder, so a mistake shared by encoder and decoder cannot hide here. Two tests pass smaller
 * ProtocolLimits to reach a limit with few bytes.
 */
using static Zaz.Protocol.Tests.Bytes;

namespace Zaz.Protocol.Tests;

public class DecoderTests
{
    private const byte Command = (byte)MessageKind.Command;
    private const byte Close = (byte)MessageKind.Close;
    private const byte Ping = (byte)MessageKind.Ping;

    /// <summary>
    /// Pairs a fragment of the expected message with the frame that must cause it. In the 64-bit
    /// row nine 0xFF bytes already carry 63 bits, so the tenth may add one bit and 0x02 overflows;
    /// 0x80 0x00 is zero spelled in two bytes. The invalid UTF-8 rows are a broken sequence, an
    /// encoded surrogate and a two-byte NUL. The counts 1000 and 60000 pass the array limit and
    /// fail against the bytes left, while 70000 must be reported as over the limit although no
    /// items follow.
    /// </summary>
    public static TheoryData<string, byte[]> BadFrames => new()
    {
        { "empty body", Frame() },
        { "above the limit", LengthPrefix(int.MaxValue) },
        { "above the limit", LengthPrefix(uint.MaxValue) },
        { "cut short", [1, 0] },
        { "prefix says 10 bytes, 1 follow", [.. LengthPrefix(10), Ping] },
        { "unknown message kind 238", Frame(0xEE) },
        { "unknown message kind 0", Frame(0) },
        { "magic", Frame((byte)MessageKind.Handshake, (byte)'H', (byte)'T', (byte)'T', (byte)'P', 1, 0) },
        { "after the end", Frame(Ping, 2, 0) },
        { "over-long number", Frame(Ping, 0x80, 0x00) },
        { "64-bit number too large", Frame(Ping, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x02) },
        { "32-bit number too large", CommandWithValue((byte)TypedKind.Int, VarInt(1UL << 32)) },
        { "ends too early", Frame(Ping) },
        { "bool byte 2", CommandWithValue((byte)TypedKind.Bool, 2) },
        { "unknown value tag 0", CommandWithValue(0, 0) },
        { "unknown value tag 11", CommandWithValue(11, 0) },
        { "key \"k\" appears twice", Frame(Command, 1, (byte)'c', 2, 1, (byte)'k', 1, 0, 1, (byte)'k', 1, 0) },
        { "not valid UTF-8", Frame(Close, 2, 0xC3, 0x28) },
        { "not valid UTF-8", Frame(Close, 3, 0xED, 0xA0, 0x80) },
        { "not valid UTF-8", Frame(Close, 2, 0xC0, 0x80) },
        { "string of 65537 bytes above the limit", Frame([Close, .. VarInt(65_537)]) },
        { "ends too early", Frame(Close, 5, (byte)'a') },
        { "larger than the remaining bytes", CommandWithValue((byte)TypedKind.IntArray, [.. VarInt(1000), 1]) },
        { "larger than the remaining bytes", CommandWithValue((byte)TypedKind.ObjectArray, [.. VarInt(60_000), 0]) },
        { "count 70000 above the limit", CommandWithValue((byte)TypedKind.BoolArray, VarInt(70_000)) },
        { "nested deeper than 32", Nested(32) },
        { "ends too early", Frame(Command, 1, (byte)'c') },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void A_bad_frame_is_refused_with_a_reason(string reason, byte[] frame)
    {
        // Throws accepts exactly this type, so an index or overflow exception escaping the decoder
        // fails the test.
        var error = Assert.Throws<ProtocolException>(() => FrameCodec.DecodeFrame(frame));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Nesting_up_to_the_limit_is_accepted()
    {
        var decoded = (CommandMessage)FrameCodec.DecodeFrame(Nested(31));

        // The outermost object counts as level 1, so 31 nested ones reach 32; Nested(32) in
        // BadFrames is the first depth refused.
        var depth = 1;
        for (var obj = decoded.Data; obj.GetObject("k") is { } inner; obj = inner) depth++;
        Assert.Equal(32, depth);
    }

    [Fact]
    public void A_frame_with_more_values_than_the_budget_is_refused()
    {
        var limits = new ProtocolLimits { MaxValues = 10 };
        // The ten zero items alone would fit a budget of 10; the refusal requires something beyond
        // them, such as the array itself, to be counted too.
        var frame = CommandWithValue((byte)TypedKind.IntArray, [10, .. new byte[10]]);

        var error = Assert.Throws<ProtocolException>(() => FrameCodec.DecodeFrame(frame, limits));
        Assert.Contains("more than 10 values", error.Message);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(1 << 20)]
    public void A_length_prefix_claiming_too_much_is_refused_before_allocating(int claimed)
    {
        var limits = new ProtocolLimits { MaxFrameBytes = 1 << 19 };
        var frame = LengthPrefix((uint)claimed);
        Assert.Throws<ProtocolException>(() => FrameCodec.DecodeFrame(frame, limits));

        // The unmeasured call above has already paid for one-time costs such as JIT compilation
        // and static setup. What is left to measure is the exception and its message, for which 16
        // KB leaves room.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<ProtocolException>(() => FrameCodec.DecodeFrame(frame, limits));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 16 * 1024, $"allocated {allocated} bytes for a refused prefix");
    }

    /// <summary>A command whose object nests <paramref name="levels"/> objects below it under "k".</summary>
    private static byte[] Nested(int levels)
    {
        var body = new List<byte> { Command, 1, (byte)'c' };
        // One level is a count of 1, the key "k" with its length, and the Object tag; the next
        // level's bytes are its value. The final 0 is the innermost object's count, and no end
        // markers are needed.
        for (var i = 0; i < levels; i++) body.AddRange([1, 1, (byte)'k', (byte)TypedKind.Object]);
        body.Add(0);
        return Frame([.. body]);
    }
}
