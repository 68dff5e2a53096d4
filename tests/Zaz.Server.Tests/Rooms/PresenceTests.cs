/*
 * Checks how a room treats a seat whose player has lost his connection, and what he is told when
 * he comes back. The room runs inside TableFixture without a network, and the test moves the
 * clock, so a timeout can be met to the second. Disconnected marks a player as away, and sending
 * GHZEnterRoom again brings him back to his seat. The effects are read from the messages kept for
 * each player and from ViewOf, which is null while no round is running.
 */
using Zaz.Protocol;
using Zaz.Server.Rules;
using static Zaz.Server.Tests.Rooms.TableFixture;

namespace Zaz.Server.Tests.Rooms;

public sealed class PresenceTests
{
    /// <summary>
    /// The same request serves to enter and to return: a player who already has a seat gets it
    /// back, with the state of the table in the reply.
    /// </summary>
    private static TypedObject Enter() => new TypedObject().PutInt("no", Number);

    [Fact]
    public void An_away_players_turn_is_played_after_the_timeout_and_his_return_rebuilds_the_table()
    {
        var table = new TableFixture(deal: Positions.KanAndChi).Seated();

        table.Room.Disconnected(Owner.Id);
        // The pair is seat and status: 0 means away, and 1, seen further down, means back.
        Assert.Equal((0, 0), Status(Assert.Single(table.To(Guest, "GHZStatus"))));
        // Stops one second short of the timeout, where nothing may be played yet. The next second
        // completes it.
        table.Advance(Timing.TurnTimeout - TimeSpan.FromSeconds(1));
        Assert.Empty(table.To(Guest, "GHZOutCard"));
        table.Advance(TimeSpan.FromSeconds(1));

        var discard = Assert.Single(table.To(Guest, "GHZOutCard"));
        Assert.Equal(0, discard.GetInt("seat"));
        // The owner holds 7, 7, 7, 3, 19. The three sevens may not be discarded, which leaves the
        // 3 and the 19.
        Assert.Contains(discard.GetInt("card"), new[] { 3, 19 });
        // Played for him, so even his own client, if it still listens, is told.
        Assert.Equal(discard.GetInt("card"), Assert.Single(table.To(Owner, "GHZOutCard")).GetInt("card"));

        var reply = Ok(table.Send(Owner, "GHZEnterRoom", Enter()));

        Assert.Equal((0, 1), Status(table.To(Guest, "GHZStatus")[^1]));
        // The reply is checked against the room's own view and not against fixed values, because
        // the card played for the owner, and all that follows from it, may differ.
        var view = table.Room.ViewOf(0)!;
        Assert.Equal(0, reply.GetInt("seat"));
        Assert.Equal(view.Hand.ToArray(), reply.GetIntArray("handcards"));
        // The blocked cards are listed by value, so three sevens give a single 7.
        Assert.Equal([7], reply.GetIntArray("blacks"));
        // Without an open board the reply still carries a selectboard object, with -1 as its seat.
        Assert.Equal(view.Board?.Seat ?? -1, reply.GetObject("selectboard")!.GetInt("seat"));
        var room = reply.GetObject("room")!;
        Assert.Equal((true, true, 1, 0), (room.GetBool("allstart"), room.GetBool("currentstart"), room.GetInt("currentround"), room.GetInt("owner")));
        Assert.Equal(view.WallLeft, room.GetInt("left"));
        Assert.Equal((view.ShownSeat, view.ShownCard, view.ShownIsDraw), (room.GetInt("lastseat"), room.GetInt("lastcard"), room.GetBool("lastmo")));
        Assert.Equal(view.Expected == ExpectKind.Discard ? 0 : -1, room.GetInt("order"));
        var players = room.GetObjectArray("players");
        for (var s = 0; s < 3; s++)
        {
            Assert.Equal(s, players[s].GetInt("seat"));
            Assert.Equal(view.DeadRows[s].ToArray(), players[s].GetIntArray("badcards"));
            Assert.Equal(view.Melds[s].Length, players[s].GetObjectArray("downhuas").Length);
            Assert.Equal(1, players[s].GetInt("state"));
        }
        Assert.Equal(Guest.Id, players[1].GetLong("id"));
    }

    [Fact]
    public void A_player_back_before_the_timeout_keeps_his_turn()
    {
        var table = new TableFixture(deal: Positions.KanAndChi).Seated();
        table.Room.Disconnected(Owner.Id);
        table.Advance(TimeSpan.FromSeconds(10));

        Ok(table.Send(Owner, "GHZEnterRoom", Enter()));
        // Five minutes pass without a discard: his return has stopped the timeout, and a player
        // who is present is waited for. The turn is still his, so his own discard is accepted at
        // the end.
        table.Advance(TimeSpan.FromMinutes(5));

        Assert.Empty(table.To(Guest, "GHZOutCard"));
        Assert.Equal((0, ExpectKind.Discard), (table.Room.ViewOf(0)!.Turn, table.Room.ViewOf(0)!.Expected));
        Ok(table.Send(Owner, "GHZOutCard", new TypedObject().PutInt("card", 19)));
    }

    [Fact]
    public void The_computer_plays_a_whole_round_for_an_away_owner_who_then_sits_down_for_the_next()
    {
        var table = new TableFixture(firstSeed: 5);
        table.Open();
        // After this delay computers take the empty seats and the first hand is dealt.
        table.Advance(FillDelay);
        Assert.Single(table.To(Owner, "GHZSendCards"));

        table.Room.Disconnected(Owner.Id);
        Assert.True(table.RunUntil(() => table.Rounds.Count == 1), "the round stalled");
        // However long it waits, the room deals no second hand while the owner is away, so he
        // still has just one GHZSendCards.
        table.Advance(TimeSpan.FromMinutes(10));
        Assert.Single(table.To(Owner, "GHZSendCards"));

        var reply = Ok(table.Send(Owner, "GHZEnterRoom", Enter()));

        var room = reply.GetObject("room")!;
        // The reply describes the table before the next deal, hence no hand and a second round not
        // yet started. His entry makes the last seat ready, and the deal follows, which the second
        // GHZSendCards shows.
        Assert.Empty(reply.GetIntArray("handcards"));
        Assert.Equal((2, false, 80), (room.GetInt("currentround"), room.GetBool("currentstart"), room.GetInt("left")));
        Assert.All(room.GetObjectArray("players"), p => Assert.True(p.GetBool("ready")));
        Assert.Equal(table.Rounds[0].Seats[0].Total, room.GetObjectArray("players")[0].GetInt("score"));
        Assert.Equal(2, table.To(Owner, "GHZSendCards").Count);
        Assert.NotNull(table.Room.ViewOf(0));
    }

    [Fact]
    public void A_guest_who_has_not_sat_down_again_holds_the_next_round_and_his_return_is_announced()
    {
        var table = new TableFixture(firstSeed: 9).Seated();
        table.Room.Disconnected(Owner.Id);
        table.Room.Disconnected(Guest.Id);
        // With both people away, the round is played to its end for them.
        Assert.True(table.RunUntil(() => table.Rounds.Count == 1), "the round stalled");

        Ok(table.Send(Owner, "GHZEnterRoom", Enter()));
        // The owner alone is not enough: seat 1 is not ready, so no round begins.
        Assert.Null(table.Room.ViewOf(0));
        Assert.False(table.Room.Seats[1]!.Ready);

        Ok(table.Send(Guest, "GHZEnterRoom", Enter()));

        // The newest messages are read, since the owner may hold older ones of the same kind from
        // before.
        Assert.Equal(1, table.To(Owner, "GHZReady")[^1].GetInt("seat"));
        Assert.Equal(1, table.To(Owner, "GHZStatus")[^1].GetInt("status"));
        Assert.NotNull(table.Room.ViewOf(0));
    }

    private static (int Seat, int Status) Status(TypedObject message) => (message.GetInt("seat"), message.GetInt("status"));
}
