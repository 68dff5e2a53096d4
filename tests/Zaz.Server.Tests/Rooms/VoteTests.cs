/*
 * Follows the vote that starts when a person leaves a dealt room: the others are asked, play
 * stops, and the room closes or carries on. GHZLeaveRoom opens the vote, GHZBreakBoard carries
 * both the answers and the state of the vote, and GHZResult goes out when the room ends. The
 * manual clock drives the vote's 300-second limit, so the tests reach it by advancing time.
 */
using Zaz.Protocol;
using static Zaz.Server.Tests.Rooms.TableFixture;

namespace Zaz.Server.Tests.Rooms;

public sealed class VoteTests
{
    private static TypedObject Choose(bool agree) => new TypedObject().PutBool("choose", agree);

    [Fact]
    public void Leaving_after_the_deal_asks_the_others_and_pauses_the_table()
    {
        var table = new TableFixture(deal: Positions.KanAndChi).Seated();

        Ok(table.Send(Owner, "GHZLeaveRoom"));

        foreach (var user in new[] { Owner, Guest })
        {
            // The asker is sent the board too. Its arrays are indexed by seat: selects tells who
            // has answered and chooses who agreed, so only the guest in seat 1 is still open.
            var board = Assert.Single(table.To(user, "GHZBreakBoard")).GetObject("breakboard")!;
            Assert.Equal(0, board.GetInt("seat"));
            Assert.Equal(300, board.GetInt("left"));
            // The asker agreed by asking, and the computer player agrees at once.
            Assert.Equal([true, false, true], board.GetBoolArray("selects"));
            Assert.Equal([true, false, true], board.GetBoolArray("chooses"));
            Assert.NotEmpty(board.GetUtfString("words"));
        }
        Assert.Equal("正在申请解散房间", table.Send(Owner, "GHZOutCard", new TypedObject().PutInt("card", 3))!.GetUtfString("reason"));
        Assert.Equal("正在申请解散房间", table.Send(Guest, "GHZLeaveRoom")!.GetUtfString("reason"));
        // Asking already counted as the owner's vote, so he can't change it to a refusal.
        Assert.Equal("您已经选择过了", table.Send(Owner, "GHZBreakBoard", Choose(false))!.GetUtfString("reason"));
        table.Advance(TimeSpan.FromSeconds(100));
        // Entering again during the vote returns its current state: 300 seconds less the 100 that
        // passed leaves 200.
        var entered = Ok(table.Send(Guest, "GHZEnterRoom", new TypedObject().PutInt("no", Number)));
        Assert.Equal(200, entered.GetObject("room")!.GetObject("breakboard")!.GetInt("left"));
    }

    public enum Ending { Agree, Refuse, Silence }

    [Theory]
    [InlineData(Ending.Agree)]
    [InlineData(Ending.Refuse)]
    [InlineData(Ending.Silence)]
    public void The_vote_ends_the_room_unless_someone_refuses(Ending ending)
    {
        var table = new TableFixture(deal: Positions.KanAndChi).Seated();
        Ok(table.Send(Owner, "GHZLeaveRoom"));
        // Taken after the vote has opened, so that SentAfter sees only what the ending sends.
        var mark = table.Sent.Count;

        if (ending == Ending.Silence)
        {
            // One second short of the limit the room must still be open; the next second reaches
            // 300 and closes it.
            table.Advance(TimeSpan.FromSeconds(299));
            Assert.False(table.Room.IsClosed);
            table.Advance(TimeSpan.FromSeconds(1));
        }
        else
        {
            // The guest's is the last missing answer, so the vote ends inside this command and his
            // reply already shows seat -1, the mark of no open vote.
            var reply = Ok(table.Send(Guest, "GHZBreakBoard", Choose(ending == Ending.Agree)));
            Assert.Equal(-1, reply.GetObject("breakboard")!.GetInt("seat"));
        }

        // Silence until the limit counts as agreement; only a refusal keeps the room.
        var dissolved = ending != Ending.Refuse;
        Assert.Equal(dissolved, table.Room.IsClosed);
        Assert.Equal(dissolved, table.Closed);
        Assert.Equal(-1, table.To(Owner, "GHZBreakBoard")[^1].GetObject("breakboard")!.GetInt("seat"));
        var results = table.SentAfter(mark).Where(s => s.Message == "GHZResult").ToList();
        if (dissolved)
        {
            // Only the two people get a result, though its players array still covers all three
            // seats.
            Assert.Equal([Owner.Id, Guest.Id], results.Select(r => r.UserId));
            var result = results[0].Body;
            Assert.Equal((true, false, 0, -1), (result.GetBool("big"), result.GetBool("small"), result.GetInt("breakseat"), result.GetInt("seat")));
            Assert.Equal(3, result.GetObjectArray("players").Length);
            // Nothing was charged back, and no unfinished round was recorded.
            Assert.Empty(table.Rounds);
        }
        else
        {
            Assert.Empty(results);
            // The vote is over, and its answers say who refused.
            var closing = table.To(Owner, "GHZBreakBoard")[^1].GetObject("breakboard")!;
            Assert.Equal([true, true, true], closing.GetBoolArray("selects"));
            Assert.Equal([true, false, true], closing.GetBoolArray("chooses"));
            // This discard is refused while a vote is open, so its success shows that play has
            // resumed. The owner may then ask again.
            Ok(table.Send(Owner, "GHZOutCard", new TypedObject().PutInt("card", 3)));
            Ok(table.Send(Owner, "GHZLeaveRoom"));
        }
    }

    [Fact]
    public void With_only_computer_players_to_ask_the_room_ends_at_once()
    {
        // The guest never enters, so after the fill delay computer players hold seats 1 and 2.
        // They agree at once, and the vote is over before the leave command returns.
        var table = new TableFixture(deal: Positions.KanAndChi);
        table.Open();
        table.Advance(FillDelay);
        Assert.NotNull(table.Room.ViewOf(0));

        Ok(table.Send(Owner, "GHZLeaveRoom"));

        Assert.True(table.Room.IsClosed);
        Assert.Equal(0, Assert.Single(table.To(Owner, "GHZResult")).GetInt("breakseat"));
    }
}
