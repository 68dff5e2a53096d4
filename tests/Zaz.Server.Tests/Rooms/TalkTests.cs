/*
 * Plays table talk through a dealt room: one person sends GHZInteraction, and the tests compare
 * the answer he gets with what the outbox holds for the other person. Each test builds its own
 * table, with the owner in seat 0, the guest in seat 1 and a computer player in seat 2.
 */
using Zaz.Protocol;
using static Zaz.Server.Tests.Rooms.TableFixture;

namespace Zaz.Server.Tests.Rooms;

public sealed class TalkTests
{
    /// <summary>
    /// The content is cleaned before it is shown: control characters, outer spaces and direction
    /// marks such as U+202E are dropped, which leaves 你好吗 in both chat rows that carry them.
    /// </summary>
    [Theory]
    [InlineData(0, 12, "", "")]
    [InlineData(1, 0, "快点啊", "快点啊")]
    [InlineData(1, 0, " 你好\u0007\n吗 ", "你好吗")]
    [InlineData(1, 0, "\u202E你好\u2066吗\u2069\u200F", "你好吗")]
    [InlineData(2, 10, "", "")]
    [InlineData(3, 0, "v_100002-1746100000.wav", "v_100002-1746100000.wav")]
    [InlineData(4, 3, "1", "1")]
    public void A_message_goes_to_the_others_with_the_senders_seat(int type, int num, string content, string shown)
    {
        var table = new TableFixture(deal: Positions.KanAndChi).Seated();

        var reply = Ok(table.Send(Owner, "GHZInteraction",
            new TypedObject().PutInt("type", type).PutInt("num", num).PutUtfString("content", content)));

        var relayed = Assert.Single(table.To(Guest, "GHZInteraction"));
        foreach (var message in new[] { reply, relayed })
            Assert.Equal((type, num, shown, 0),
                (message.GetInt("type"), message.GetInt("num"), message.GetUtfString("content"), message.GetInt("seat")));
        // The sender gets his message back as the command's answer, not through the outbox as
        // well.
        Assert.Empty(table.To(Owner, "GHZInteraction"));
    }

    /// <summary>
    /// Type 1 is refused when cleaning leaves nothing, while types 0 and 2 may be empty. Type 4
    /// needs another seat's number as its content.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "")]
    [InlineData(1, 0, " \u0001 ")]
    [InlineData(1, 0, "\u202E\u200F")]
    [InlineData(3, 0, "../../zaz.db")]
    [InlineData(3, 0, "")]
    [InlineData(4, 1, "0")]      // to oneself
    [InlineData(4, 1, "5")]
    [InlineData(4, 1, "-1")]
    [InlineData(0, -3, "")]
    [InlineData(9, 0, "")]
    public void A_message_the_table_cannot_show_is_refused(int type, int num, string content)
    {
        var table = new TableFixture(deal: Positions.KanAndChi).Seated();

        var reply = table.Send(Owner, "GHZInteraction",
            new TypedObject().PutInt("type", type).PutInt("num", num).PutUtfString("content", content))!;

        Assert.Equal("消息不正确", reply.GetUtfString("reason"));
        Assert.Empty(table.To(Guest, "GHZInteraction"));
    }

    [Fact]
    public void A_long_chat_line_is_cut_without_splitting_a_character()
    {
        var table = new TableFixture(deal: Positions.KanAndChi).Seated();
        // Each 😀 is a surrogate pair, so the 60 that are kept take 120 UTF-16 units, and a cut at
        // an odd unit would leave half a character.
        var line = string.Concat(Enumerable.Repeat("😀", 100));

        var reply = Ok(table.Send(Guest, "GHZInteraction",
            new TypedObject().PutInt("type", 1).PutInt("num", 0).PutUtfString("content", line)));

        Assert.Equal(string.Concat(Enumerable.Repeat("😀", 60)), reply.GetUtfString("content"));
    }
}
