/*
 * Encodes messages with FrameCodec and checks that decoding gives equal ones back, from chosen
 * edge values and from seeded random objects. Commands are compared through
 * TypedObject.ContentEquals, the other messages through their own equality. Further tests pin the
 * frame header and the size of small numbers, and check that the encoder applies the same limits
 * as the decoder. A mistake made alike in both directions passes a round trip, so these tests
 * alone do not fix the byte format.
 */
namespace Zaz.Protocol.Tests;

public class RoundTripTests
{
    /// <summary>
    /// The rows aim at edges: the extremes of the zigzag numbers, a NaN that is not equal to itself
    /// under ==, empty strings, arrays, objects and keys, and text holding a surrogate pair and a
    /// NUL, which must not end the string early.
    /// </summary>
    public static TheoryData<string, TypedObject> Values => new()
    {
        { "int zero", new TypedObject().PutInt("v", 0) },
        { "int -1 (no requester)", new TypedObject().PutInt("father", -1) },
        { "int min", new TypedObject().PutInt("v", int.MinValue) },
        { "int max", new TypedObject().PutInt("v", int.MaxValue) },
        { "long user id", new TypedObject().PutLong("id", 100_000L) },
        { "long min", new TypedObject().PutLong("v", long.MinValue) },
        { "long max", new TypedObject().PutLong("v", long.MaxValue) },
        { "float", new TypedObject().PutFloat("x", 28_228.123f) },
        { "float NaN", new TypedObject().PutFloat("v", float.NaN) },
        { "float -0", new TypedObject().PutFloat("v", -0f) },
        { "float infinity", new TypedObject().PutFloat("v", float.NegativeInfinity) },
        { "bool", new TypedObject().PutBool("success", true).PutBool("piao", false) },
        { "empty string", new TypedObject().PutUtfString("reason", "") },
        { "Chinese string", new TypedObject().PutUtfString("reason", "房间号错误") },
        { "emoji and escapes", new TypedObject().PutUtfString("content", "😀\"\\\n\0") },
        { "int array", new TypedObject().PutIntArray("handcards", [1, 11, 20, -1, int.MaxValue]) },
        { "empty int array", new TypedObject().PutIntArray("blacks", []) },
        { "bool array", new TypedObject().PutBoolArray("flags", [true, false, true]) },
        { "string array", new TypedObject().PutUtfStringArray("lines", ["欢迎", "", "b"]) },
        { "object array", new TypedObject().PutObjectArray("players", [new TypedObject().PutInt("seat", 0), new TypedObject()]) },
        { "nested object", new TypedObject().PutObject("room", new TypedObject().PutObject("rule", new TypedObject().PutInt("round", 8))) },
        { "empty object", new TypedObject() },
        { "empty key", new TypedObject().PutInt("", 3) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_kind_comes_back_the_same(string name, TypedObject data)
    {
        // The row name becomes part of the command, so the command string varies as well and goes
        // through the same encoding, spaces included.
        var decoded = Assert.IsType<CommandMessage>(FrameCodec.DecodeFrame(FrameCodec.Encode(new CommandMessage("GHZ" + name, data))));

        Assert.Equal("GHZ" + name, decoded.Command);
        Assert.True(data.ContentEquals(decoded.Data), $"sent {data}, got {decoded.Data}");
    }

    public static TheoryData<ProtocolMessage> Messages => new()
    {
        new HandshakeMessage(ProtocolVersion.Current),
        new HandshakeAcceptedMessage(ProtocolVersion.Current),
        new LoginRequestMessage("device 123", "secret", "zaz"),
        new LoginAcceptedMessage("device 123", "zaz"),
        new LoginRefusedMessage(LoginErrorCode.AddressFrozen, "此IP被冻结"),
        new LoginRefusedMessage(short.MinValue, ""),
        new CloseMessage("server stopping"),
        new PingMessage(long.MaxValue),
        new PongMessage(-5),
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_kind_comes_back_the_same(ProtocolMessage message)
    {
        // The decoder builds a new object, so this passes only while the message types compare by
        // value; a new message type needs that too.
        Assert.Equal(message, FrameCodec.DecodeFrame(FrameCodec.Encode(message)));
    }

    [Fact]
    public void Thousands_of_random_objects_come_back_the_same()
    {
        // The fixed seed makes a failing case repeatable. The cases share one generator, so case i
        // is reached only by running those before it.
        var random = new Random(20_240_601);
        for (var i = 0; i < 3000; i++)
        {
            var data = RandomObjects.Next(random);
            var decoded = (CommandMessage)FrameCodec.DecodeFrame(FrameCodec.Encode(new CommandMessage("c", data)));
            Assert.True(data.ContentEquals(decoded.Data), $"case {i}: sent {data}, got {decoded.Data}");
        }
    }

    [Fact]
    public void The_frame_starts_with_the_little_endian_body_length_and_the_kind()
    {
        // The length 2 counts the kind and the number but not the four prefix bytes, so the whole
        // frame is 6 bytes long.
        var frame = FrameCodec.Encode(new PingMessage(1));

        // body: kind 8, then 1 as a zigzag varint (2).
        Assert.Equal(new byte[] { 2, 0, 0, 0, (byte)MessageKind.Ping, 2 }, frame);
    }

    [Fact]
    public void Small_numbers_stay_small_on_the_wire()
    {
        var one = FrameCodec.Encode(new CommandMessage("c", new TypedObject().PutInt("k", 1)));
        var big = FrameCodec.Encode(new CommandMessage("c", new TypedObject().PutInt("k", int.MaxValue)));

        // Zigzag turns 1 into 2, which takes one varint byte, and int.MaxValue into 4294967294,
        // which takes five. The length prefix has a fixed size and adds nothing to the difference.
        Assert.Equal(4, big.Length - one.Length);
    }

    [Fact]
    public void A_password_never_shows_in_the_text_of_a_login_request()
    {
        // This concerns the text form only: the frame itself must carry the password, as the round
        // trip of the login request shows.
        Assert.DoesNotContain("hunter2", new LoginRequestMessage("u", "hunter2", "zaz").ToString());
    }

    /// <summary>
    /// Each value breaks one limit, named by the message fragment beside it. An 'x' is one byte in
    /// UTF-8, so the first string is exactly one byte too long. The twenty strings of 60,000 bytes
    /// are each allowed, but together they come to 1,200,000 bytes and exceed the frame limit.
    /// </summary>
    public static TheoryData<string, TypedObject> TooBig => new()
    {
        { "cannot send a string of", new TypedObject().PutUtfString("s", new string('x', ProtocolLimits.Default.MaxStringBytes + 1)) },
        { "items", new TypedObject().PutIntArray("a", new int[ProtocolLimits.Default.MaxArrayLength + 1]) },
        { "cannot send a frame", new TypedObject().PutUtfStringArray("a", Enumerable.Repeat(new string('x', 60_000), 20).ToArray()) },
        { "nested deeper", SelfContaining() },
    };

    [Theory]
    [MemberData(nameof(TooBig))]
    public void The_encoder_refuses_what_the_peer_would_refuse(string why, TypedObject data)
    {
        var error = Assert.Throws<ProtocolException>(() => FrameCodec.Encode(new CommandMessage("c", data)));
        Assert.Contains(why, error.Message);
    }

    [Fact]
    public void What_the_encoder_accepts_at_the_limits_the_decoder_accepts_too()
    {
        // String, array and depth sit exactly at their limits, the root, "d2" and "d3" making
        // depth 3, so an off-by-one on either side fails. The frame is only about 1.1 KB, well
        // below its own limit.
        var limits = new ProtocolLimits { MaxFrameBytes = 4096, MaxStringBytes = 1000, MaxArrayLength = 100, MaxDepth = 3 };
        var data = new TypedObject()
            .PutUtfString("s", new string('x', 1000))
            .PutIntArray("a", new int[100])
            .PutObject("d2", new TypedObject().PutObject("d3", new TypedObject()));

        var frame = FrameCodec.Encode(new CommandMessage("c", data), limits);

        Assert.True(data.ContentEquals(((CommandMessage)FrameCodec.DecodeFrame(frame, limits)).Data));
    }

    private static TypedObject SelfContaining()
    {
        var obj = new TypedObject();
        // The cycle exists because PutObject keeps the reference it is given. Only the depth limit
        // ends the encoder's walk through it.
        obj.PutObject("self", obj);
        return obj;
    }
}
