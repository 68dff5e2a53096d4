/*
 * Pins the wire format to fixed hex frames and checks how the decoder treats names. Frames and
 * Sample are tied by the row name: one holds the expected bytes, the other builds the object that
 * must produce them. The remaining tests cover the reuse of catalog strings, the refusal of a
 * repeated key, and the agreement between the catalog constants and KnownStrings.
 */
using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Tests;

/// <summary>
/// The exact bytes of the wire format. The expected frames were written by the first encoder of this format,
/// so any change to the encoder that changes a byte fails here, whatever the round trips say.
/// </summary>
public class WireFormatTests
{
    /// <summary>
    /// A frame is a four-byte length, the kind, the command name, the entry count, then key, tag
    /// and value per entry. In "emoji key", 1E is a body of 30 bytes, 04 the key's length, 05 the
    /// string tag and 0A the ten bytes of the value. The length rows straddle the step from one
    /// varint byte to two: 42 characters of three bytes give 126, or 7E, and 43 give 129, or 81 01.
    /// </summary>
    public static TheoryData<string, string> Frames => new()
    {
        { "every kind", "96000000060A47485A4F7574436172640A066661746865720101026964028E9E0C017803CD88DC46077375636365737304010866756E6374696F6E050C47485A456E746572526F6F6D0563617264730604022805FEFFFFFF0F0773656C656374730702010007616374696F6E730803036368690003E883A108646F776E687561730902010474797065013E0004726F6F6D0A01026E6F01C2F93A" },
        { "42 Chinese chars", "93000000060A47485A4F7574436172640105776F726473057E" + Repeat("E688BF", 42) },
        { "43 Chinese chars", "97000000060A47485A4F7574436172640105776F726473058101" + Repeat("E688BF", 43) },
        { "127 and 128 bytes", "15010000060A47485A4F757443617264020161057F" + Repeat("61", 127) + "0162058001" + Repeat("62", 128) },
        { "emoji key", "1E000000060A47485A4F7574436172640104F09F8CB8050AE998BFE7BAA2F09F8CB8" },
        { "long extremes", "36000000060A47485A4F75744361726403036D696E02FFFFFFFFFFFFFFFFFF01036D617802FEFFFFFFFFFFFFFFFF0104696D696E01FFFFFFFF0F" },
        { "twenty keys, one removed, one replaced", "96000000060A47485A4F75744361726413026B30010D026B3101C20F026B3201921F026B3401B23E026B35050466697665026B3601D25D026B3701A26D026B3801F27C026B3901C28C01036B313001929C01036B313101E2AB01036B313201B2BB01036B31330182CB01036B313401D2DA01036B313501A2EA01036B313601F2F901036B313701C28902036B313801929902036B313901E2A802" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Objects_encode_to_the_same_bytes_as_ever_and_decode_back_to_them(string name, string hex)
    {
        var data = Sample(name);
        var frame = FrameCodec.Encode(new CommandMessage(GameCommands.GHZOutCard, data));
        // The pooled path must give the same bytes as Encode. The result is disposed when the
        // method ends, after its Span was last read.
        using var pooled = FrameCodec.EncodeCommand(GameCommands.GHZOutCard, data);

        Assert.Equal(hex, Convert.ToHexString(frame));
        Assert.Equal(hex, Convert.ToHexString(pooled.Span));
        var decoded = (CommandMessage)FrameCodec.DecodeFrame(Convert.FromHexString(hex));
        Assert.True(data.ContentEquals(decoded.Data), $"sent {data}, got {decoded.Data}");
        // Encoding the decoded message again also proves that the decoder kept the order of the
        // keys.
        Assert.Equal(hex, Convert.ToHexString(FrameCodec.Encode(decoded)));
    }

    [Fact]
    public void Decoded_catalog_names_are_the_catalog_own_strings_and_other_names_are_still_read_right()
    {
        // "fatherX" extends a catalog name and "GHZEnterRoo" cuts one short, so a lookup matching
        // only a prefix would return the wrong string.
        var sent = new TypedObject().PutInt(GameKeys.Father, 3).PutUtfString(GameKeys.Function, GameCommands.GHZEnterRoom)
            .PutUtfString("fatherX", "GHZEnterRoo").PutUtfString(GameKeys.Nickname, "小明");

        var decoded = (CommandMessage)FrameCodec.DecodeFrame(FrameCodec.Encode(new CommandMessage(GameCommands.GHZEnterRoom, sent)));

        var keys = decoded.Data.Keys.ToArray();
        // Same compares references: a freshly built string with equal text would fail. Line by
        // line this covers the command, the keys and also a string value.
        Assert.Same(GameCommands.GHZEnterRoom, decoded.Command);
        Assert.Same(GameKeys.Father, keys[0]);
        Assert.Same(GameKeys.Function, keys[1]);
        Assert.Same(GameCommands.GHZEnterRoom, decoded.Data.GetUtfString(GameKeys.Function));
        Assert.Equal(["father", "function", "fatherX", "nickname"], keys);
        Assert.Equal("GHZEnterRoo", decoded.Data.GetUtfString("fatherX"));
        Assert.Equal("小明", decoded.Data.GetUtfString(GameKeys.Nickname));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(300)]
    public void A_repeated_key_is_refused_however_many_keys_come_before_it(int before)
    {
        // TypedObject replaces the value when a key is put twice, so a repeated key has to be made
        // by editing the encoded bytes. The count must be at least 11, or there is no "k10" to
        // collide with.
        var data = new TypedObject();
        for (var i = 0; i < before; i++) data.PutInt("k" + i, i);
        var frame = FrameCodec.Encode(new CommandMessage("c", data.PutInt("dup", 1)));
        // Renaming the last key to an earlier one keeps every length as it is.
        var text = Convert.ToHexString(frame);
        // "dup" is put last, so its last occurrence in the hex is the key itself. "k10" is also
        // three bytes long, which is why the prefix and the key length still hold.
        var last = Convert.ToHexString("dup"u8);
        var renamed = text[..text.LastIndexOf(last, StringComparison.Ordinal)] + Convert.ToHexString("k10"u8) + text[(text.LastIndexOf(last, StringComparison.Ordinal) + last.Length)..];

        var error = Assert.Throws<ProtocolException>(() => FrameCodec.DecodeFrame(Convert.FromHexString(renamed)));
        Assert.Contains("key \"k10\" appears twice", error.Message);
    }

    [Fact]
    public void Every_catalog_name_is_known_to_the_decoder()
    {
        // Reflection picks up new string constants by itself: one added to either class but
        // missing from KnownStrings.All fails here. Extra entries in KnownStrings.All are not
        // noticed.
        var names = typeof(GameKeys).GetFields().Concat(typeof(GameCommands).GetFields())
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!);

        Assert.Empty(names.Except(KnownStrings.All));
    }

    /// <summary>
    /// The order of the Put calls is the order of the entries on the wire, so reordering them
    /// changes the bytes. For example, the long 100231 is doubled by zigzag to 200462 and written
    /// as 8E9E0C, while the float takes four fixed bytes.
    /// </summary>
    private static TypedObject Sample(string name) => name switch
    {
        "every kind" => new TypedObject().PutInt("father", -1).PutLong("id", 100_231L).PutFloat("x", 28_228.4f).PutBool("success", true)
            .PutUtfString("function", "GHZEnterRoom").PutIntArray("cards", [1, 20, -3, int.MaxValue]).PutBoolArray("selects", [true, false])
            .PutUtfStringArray("actions", ["chi", "", "胡"]).PutObjectArray("downhuas", [new TypedObject().PutInt("type", 31), new TypedObject()])
            .PutObject("room", new TypedObject().PutInt("no", 482913)),
        "42 Chinese chars" => new TypedObject().PutUtfString("words", new string('房', 42)),
        "43 Chinese chars" => new TypedObject().PutUtfString("words", new string('房', 43)),
        "127 and 128 bytes" => new TypedObject().PutUtfString("a", new string('a', 127)).PutUtfString("b", new string('b', 128)),
        "emoji key" => new TypedObject().PutUtfString("🌸", "阿红🌸"),
        "long extremes" => new TypedObject().PutLong("min", long.MinValue).PutLong("max", long.MaxValue).PutInt("imin", int.MinValue),
        "twenty keys, one removed, one replaced" => TwentyKeys(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Leaves 19 entries, the 13 in the expected hex. The replaced "k5" keeps its place between
    /// "k4" and "k6" although its kind changes from int to string, and the removed "k3" leaves no
    /// gap.
    /// </summary>
    private static TypedObject TwentyKeys()
    {
        var many = new TypedObject();
        for (var i = 0; i < 20; i++) many.PutInt("k" + i, i * 1000 - 7);
        many.Remove("k3");
        many.PutUtfString("k5", "five");
        return many;
    }

    private static string Repeat(string hex, int times) => string.Concat(Enumerable.Repeat(hex, times));
}
