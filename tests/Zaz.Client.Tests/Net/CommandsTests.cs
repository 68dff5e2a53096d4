/*
 * Pins down the argument lists that the command builders produce for the server: flat arrays in
 * which a key is followed by its value. Builders pairs a built array with the expected one, and
 * the single test compares order, values and runtime types.
 */
using Zaz.Client.Net;

namespace Zaz.Client.Tests.Net;

public class CommandsTests
{
    /// <summary>
    /// Numbers are written with their exact C# type, as in 1f or 100001L, because the type is part
    /// of what is checked. A gift's second argument travels as text: GiftInteraction(3, 2) ends in
    /// "content", "2".
    /// </summary>
    public static TheoryData<object[], object[]> Builders => new()
    {
        { Commands.CreateRoom(8, 5, true, 100, false, 1.5f, 2.5f, true, false, true, fill: true, botlevel: 2, learning: true),
            ["round", 8, "mode", 5, "piao", true, "up", 100, "diao", false, "x", 1.5f, "y", 2.5f,
             "dui0dui1", true, "choupengnowei", false, "wuxiping", true, "fill", true, "botlevel", 2, "learning", true] },
        { Commands.EnterRoom(123456, 1f, 2f), ["no", 123456, "x", 1f, "y", 2f] },
        { Commands.CardOnly(14), ["card", 14] },
        { Commands.ChiCard("1,2,3", 3), ["chi", "1,2,3", "card", 3] },
        { Commands.BreakBoard(false), ["choose", false] },
        { Commands.EmojiInteraction(6), ["type", 0, "num", 6, "content", ""] },
        { Commands.ChatInteraction("快点"), ["type", 1, "num", 0, "content", "快点"] },
        { Commands.PhraseInteraction(2), ["type", 2, "num", 2, "content", ""] },
        // The voice message alone lists its content before its number.
        { Commands.VoiceInteraction("v123.wav"), ["type", 3, "content", "v123.wav", "num", 0] },
        { Commands.GiftInteraction(3, 2), ["type", 4, "num", 3, "content", "2"] },
        { Commands.Record(100001L), ["id", 100001L] },
        { Commands.Detail(9, 654321, "2024-05-01"), ["mili", 9, "room", 654321, "time", "2024-05-01"] },
        { Commands.Video(9, 654321, "2024-05-01", 2), ["mili", 9, "room", 654321, "time", "2024-05-01", "round", 2] },
        { Commands.None, [] },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Each_command_s_pairs_come_in_wire_order_with_their_wire_kinds(object[] built, object[] expected)
    {
        Assert.Equal(expected, built);
        // The sender picks the wire kind from the runtime type, so an int where a long belongs
        // would reach the server as another kind even though the number is the same.
        Assert.Equal(expected.Select(v => v.GetType()), built.Select(v => v.GetType()));
    }
}
