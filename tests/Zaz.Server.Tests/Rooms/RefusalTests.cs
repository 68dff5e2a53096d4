/*
 * Sends commands that the rules forbid at a given point of the game and checks the reason in the
 * reply, word for word as the player reads it. TableFixture brings a room to one of three stages
 * with fixed hands from Positions, so it is known beforehand which cards are held, blocked or
 * offered. A refusal must leave no trace: the snapshots of all seats stay equal, and no message
 * goes out. Two further tests cover moves that come after the round was won, and a board that is
 * still open after wrong answers.
 */
using Zaz.Protocol;
using static Zaz.Server.Tests.Rooms.TableFixture;

namespace Zaz.Server.Tests.Rooms;

public sealed class RefusalTests
{
    public enum Stage
    {
        /// <summary>Only the owner sits; nothing is dealt.</summary>
        Open,
        /// <summary>Dealt; seat 0 must discard.</summary>
        Dealt,
        /// <summary>Seat 0 discarded its three; seat 1 holds a board with the chi 3,4,5.</summary>
        Offered,
    }

    private static TypedObject Card(int card) => new TypedObject().PutInt("card", card);

    /// <summary>
    /// A chi names both the card it takes and the three cards it would form, so this builds on Card
    /// and adds the option as text.
    /// </summary>
    private static TypedObject Chi(int card, string option) => Card(card).PutUtfString("chi", option);

    /// <summary>
    /// The hands explain the reasons. The owner holds 7, 7, 7, 3, 19: a 5 is not there, and a 7 is
    /// there but blocked. A discard without a card is answered like one he does not hold. Seat 1
    /// holds 4, 5, 12, 16, so it has the cards for 3,4,12, but only 3,4,5 is on offer.
    /// </summary>
    public static TheoryData<Stage, string, string, TypedObject, string> Cases => new()
    {
        { Stage.Open, "owner", "GHZOutCard", Card(3), "牌局还没有开始" },
        { Stage.Open, "owner", "GHZCancel", new TypedObject(), "牌局还没有开始" },
        { Stage.Dealt, "stranger", "GHZOutCard", Card(3), "您不在这个房间中" },
        { Stage.Dealt, "guest", "GHZOutCard", Card(4), "还没轮到你" },
        { Stage.Dealt, "owner", "GHZOutCard", Card(5), "没有这张牌" },
        { Stage.Dealt, "owner", "GHZOutCard", Card(99), "没有这张牌" },
        { Stage.Dealt, "owner", "GHZOutCard", new TypedObject(), "没有这张牌" },
        { Stage.Dealt, "owner", "GHZOutCard", Card(7), "这张牌不能打" },
        { Stage.Dealt, "guest", "GHZPengCard", Card(3), "现在没有可选的操作" },
        { Stage.Dealt, "owner", "GHZQingCard", Card(7), "未知的命令" },
        { Stage.Dealt, "guest", "GHZBreakBoard", new TypedObject().PutBool("choose", true), "没有正在进行的解散申请" },
        { Stage.Offered, "owner", "GHZOutCard", Card(19), "还没轮到你" },
        { Stage.Offered, "owner", "GHZCancel", new TypedObject(), "现在没有可选的操作" },
        { Stage.Offered, "guest", "GHZPengCard", Card(3), "不能碰" },
        { Stage.Offered, "guest", "GHZHuCard", Card(3), "不能胡" },
        { Stage.Offered, "guest", "GHZChiCard", Chi(3, "3,4,12"), "不能这样吃" },
        { Stage.Offered, "guest", "GHZChiCard", Chi(3, "三四五"), "不能这样吃" },
        { Stage.Offered, "guest", "GHZChiCard", Card(3), "不能这样吃" },
        // A press on a board for another card must not answer this one.
        { Stage.Offered, "guest", "GHZChiCard", Chi(5, "3,4,5"), "现在没有可选的操作" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_refused_command_gets_its_reason_and_changes_nothing(Stage stage, string sender, string command,
        TypedObject args, string reason)
    {
        var table = new TableFixture(deal: Positions.KanAndChi);
        if (stage == Stage.Open)
            table.Open();
        else
            table.Seated();
        if (stage == Stage.Offered)
        {
            Ok(table.Send(Owner, "GHZOutCard", Card(3)));
            // Checks the ground for the Offered rows: peng and hu can be refused as not possible
            // only if chi is the one action on the board.
            Assert.Equal(["chi"], table.Room.ViewOf(1)!.Board!.Actions.ToArray());
        }
        // Both are taken after the stage is set up, so that the messages and changes of the setup
        // do not count.
        var before = Enumerable.Range(0, 3).Select(table.Snapshot).ToArray();
        var mark = table.Sent.Count;

        // Any name other than owner and guest stands for the stranger, who has no seat.
        var reply = table.Send(sender switch { "owner" => Owner, "guest" => Guest, _ => Stranger }, command, args);

        Assert.NotNull(reply);
        Assert.False(reply.GetBool("success"));
        Assert.Equal(reason, reply.GetUtfString("reason"));
        // The reply comes back from Send and is not among the messages sent, so a clean refusal
        // leaves this list empty.
        Assert.Empty(table.SentAfter(mark));
        Assert.Equal(before, Enumerable.Range(0, 3).Select(table.Snapshot));
    }

    [Theory]
    [InlineData("owner", "GHZOutCard")]
    [InlineData("guest", "GHZCancel")]
    [InlineData("guest", "GHZPengCard")]
    public void A_move_that_arrives_after_the_round_was_won_is_told_the_round_is_over(string sender, string command)
    {
        // Seat 1 waits on a five, and the owner holds one. His discard lets seat 1 win at once,
        // which ends the round in two moves.
        var table = new TableFixture(deal: Positions.OwnerGivesTheWin).Seated();
        Ok(table.Send(Owner, "GHZOutCard", Card(5)));
        Ok(table.Send(Guest, "GHZHuCard", Card(5)));
        Assert.Equal(1, Assert.Single(table.To(Owner, "GHZResult")).GetInt("seat"));
        var mark = table.Sent.Count;

        // Sent before the result reached the player, it arrives once the round is over.
        var reply = table.Send(sender == "owner" ? Owner : Guest, command, Card(sender == "owner" ? 19 : 5));

        // No round is running now either, yet the reason differs from the one for a room where
        // nothing was dealt. The 19 is still in the owner's hand, so the card is not what is
        // refused.
        Assert.False(reply!.GetBool("success"));
        Assert.Equal("本局已经结束", reply.GetUtfString("reason"));
        Assert.Empty(table.SentAfter(mark));
    }

    [Fact]
    public void The_same_board_accepts_a_right_answer_after_wrong_ones()
    {
        var table = new TableFixture(deal: Positions.KanAndChi).Seated();
        Ok(table.Send(Owner, "GHZOutCard", Card(3)));
        // These two answers are wrong for different reasons, an action not offered and an option
        // not listed. Neither may use up the board.
        table.Send(Guest, "GHZPengCard", Card(3));
        table.Send(Guest, "GHZChiCard", Chi(3, "3,4,12"));

        Ok(table.Send(Guest, "GHZChiCard", Chi(3, "3,4,5")));

        var meld = Assert.Single(table.To(Owner, "GHZSelect"));
        Assert.Equal(1, meld.GetInt("seat"));
        Assert.Equal([3, 4, 5], meld.GetObject("hua")!.GetIntArray("cards"));
        // After the chi the turn has passed to seat 1, which must now discard.
        Assert.Equal((1, Zaz.Server.Rules.ExpectKind.Discard), (table.Room.ViewOf(1)!.Turn, table.Room.ViewOf(1)!.Expected));
    }
}
