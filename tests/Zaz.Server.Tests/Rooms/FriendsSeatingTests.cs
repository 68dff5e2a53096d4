/*
 * Checks who may take an empty seat, when the deal starts and what happens to seats whose people
 * are away. The tests send commands to a TableFixture as its owner, guest or another user, move
 * its time forward where waiting matters, and read back replies, messages sent to each user,
 * charges and the room's seats. Most use settings without a computer fill delay, so a seat stays
 * empty until a person enters or the owner fills it.
 */
using Zaz.Protocol;
using Zaz.Server.Rooms;
using Zaz.Server.Rules;
using static Zaz.Server.Tests.Rooms.TableFixture;

namespace Zaz.Server.Tests.Rooms;

/// <summary>Rooms whose empty seats wait for friends, and the owner's way to give one to a computer player.</summary>
public sealed class FriendsSeatingTests
{
    /// <summary>
    /// With a null BotDelay no timer fills the seats; a room that asks for computers is still
    /// filled on opening.
    /// </summary>
    private static readonly RoomSettings Waiting = Timing with { BotDelay = null };
    private static readonly RoomUser Third = new(100004, "三号", "", 2, "10.0.0.4");

    private static TypedObject Enter() => new TypedObject().PutInt("no", Number);

    /// <summary>
    /// A null seat leaves the key out altogether, which tests a request that names no seat.
    /// </summary>
    private static TypedObject FillSeat(int? seat) => seat is { } s ? new TypedObject().PutInt("seat", s) : new TypedObject();

    [Fact]
    public void Seats_wait_for_friends_for_as_long_as_it_takes_and_the_card_is_charged_once_at_the_deal()
    {
        var table = new TableFixture(deal: Positions.KanAndChi, cost: 2, settings: Waiting);
        table.Open();
        table.Advance(TimeSpan.FromHours(1));
        Assert.Equal([false, true, true], table.Room.Seats.Select(s => s is null));

        // The guest takes seat 1 and frees it by leaving before the deal. The third person then
        // gets seat 1, and the returning guest gets 2, the last one free.
        Assert.Equal(1, Ok(table.Send(Guest, "GHZEnterRoom", Enter())).GetInt("seat"));
        Ok(table.Send(Guest, "GHZLeaveRoom"));
        table.Advance(TimeSpan.FromHours(1));
        Assert.Null(table.Room.Seats[1]);

        Assert.Equal(1, Ok(table.Send(Third, "GHZEnterRoom", Enter())).GetInt("seat"));
        Assert.Equal(2, Ok(table.Send(Guest, "GHZEnterRoom", Enter())).GetInt("seat"));

        Assert.All(new[] { Owner, Third, Guest }, u => Assert.Single(table.To(u, "GHZSendCards")));
        // One charge of the full cost, 2, to the owner alone: neither the hours of waiting nor the
        // guest's leaving and returning adds another.
        Assert.Equal([(Owner.Id, 2)], table.Charges);
        Assert.Equal("房间已满", table.Send(Stranger, "GHZEnterRoom", Enter())!.GetUtfString("reason"));
    }

    [Fact]
    public void The_owner_seats_a_computer_player_and_the_round_starts()
    {
        var table = new TableFixture(deal: Positions.KanAndChi, settings: Waiting);
        table.Open();
        Ok(table.Send(Guest, "GHZEnterRoom", Enter()));

        // The guest holds seat 1, so filling seat 2 completes the table and the deal follows
        // without any time passing.
        Ok(table.Send(Owner, "GHZFillSeat", FillSeat(2)));

        Assert.True(table.Room.Seats[2]!.IsBot);
        var bot = table.To(Guest, "GHZPlayerIn")[^1];
        Assert.Equal(2, bot.GetInt("seat"));
        Assert.True(bot.GetLong("id") > 99999);
        Assert.Single(table.To(Guest, "GHZSendCards"));
        Assert.Equal([(Owner.Id, 1)], table.Charges);
    }

    public enum Moment { BeforeDeal, AfterDeal, NoComputers }

    /// <summary>
    /// Seats run from 0 to 2, so 3, -1 and a missing seat get the same answer. The guest's row
    /// names a seat that is free, leaving the sender as the sole ground for refusal. After the deal
    /// seat 2 is taken as well, yet the reason given is the started round, so that check must come
    /// before the one for an occupied seat.
    /// </summary>
    [Theory]
    [InlineData("guest", 2, Moment.BeforeDeal, "只有房主可以安排电脑玩家")]
    [InlineData("owner", 1, Moment.BeforeDeal, "这个座位已经有人了")]
    [InlineData("owner", 0, Moment.BeforeDeal, "这个座位已经有人了")]
    [InlineData("owner", 3, Moment.BeforeDeal, "座位不正确")]
    [InlineData("owner", -1, Moment.BeforeDeal, "座位不正确")]
    [InlineData("owner", null, Moment.BeforeDeal, "座位不正确")]
    [InlineData("owner", 2, Moment.AfterDeal, "牌局已经开始")]
    [InlineData("owner", 2, Moment.NoComputers, "这个服务器没有电脑玩家")]
    public void A_fill_that_is_not_the_owners_to_make_changes_no_seat(string sender, int? seat, Moment moment, string reason)
    {
        var settings = moment == Moment.NoComputers ? Waiting with { BotsEnabled = false } : Waiting;
        var table = new TableFixture(deal: Positions.KanAndChi, settings: settings);
        table.Open();
        Ok(table.Send(Guest, "GHZEnterRoom", Enter()));
        if (moment == Moment.AfterDeal)
            Ok(table.Send(Third, "GHZEnterRoom", Enter()));
        var before = table.Room.Seats.Select(s => s?.User.Id).ToArray();
        // Taken after the setup, so that just the messages caused by the refused fill are looked
        // at; the refusal itself comes back as the reply.
        var mark = table.Sent.Count;

        var reply = table.Send(sender == "owner" ? Owner : Guest, "GHZFillSeat", FillSeat(seat))!;

        Assert.Equal((false, reason), (reply.GetBool("success"), reply.GetUtfString("reason")));
        Assert.Equal(before, table.Room.Seats.Select(s => s?.User.Id));
        Assert.Empty(table.SentAfter(mark));
    }

    [Fact]
    public void A_room_filled_by_computers_deals_at_once_on_a_server_with_no_fill_delay()
    {
        var table = new TableFixture(new RoomOptions(ComputersFill: true), deal: Positions.KanAndChi, settings: Waiting);
        table.Open();

        Assert.True(table.Room.Seats[1]!.IsBot && table.Room.Seats[2]!.IsBot);
        Assert.Single(table.To(Owner, "GHZSendCards"));
    }

    [Fact]
    public void With_three_people_away_their_turns_are_played_and_each_comes_back_to_his_own_seat()
    {
        var table = new TableFixture(firstSeed: 5, settings: Waiting);
        table.Open();
        Ok(table.Send(Guest, "GHZEnterRoom", Enter()));
        Ok(table.Send(Third, "GHZEnterRoom", Enter()));
        Assert.Equal([Owner.Id, Guest.Id, Third.Id], table.Room.Seats.Select(s => s!.User.Id));

        // The owner goes last, so he is still there to hear seats 1 and 2 go away.
        foreach (var user in new[] { Guest, Third, Owner })
            table.Room.Disconnected(user.Id);
        Assert.Equal([(1, 0), (2, 0)], table.To(Owner, "GHZStatus").Select(Status));
        Assert.True(table.RunUntil(() => table.Rounds.Count == 1), "the round stalled on the away seats");
        // The next round is not dealt while people are away: the owner has his first hand and no
        // second, even once he and the third person are back. The guest's return completes the
        // table, and his count of hands goes to two.
        Assert.Empty(table.To(Owner, "GHZSendCards").Skip(1));

        Assert.Equal(2, Ok(table.Send(Third, "GHZEnterRoom", Enter())).GetInt("seat"));
        Assert.Equal(0, Ok(table.Send(Owner, "GHZEnterRoom", Enter())).GetInt("seat"));
        Assert.Single(table.To(Owner, "GHZSendCards"));
        Assert.Equal(1, Ok(table.Send(Guest, "GHZEnterRoom", Enter())).GetInt("seat"));

        Assert.Equal(2, table.To(Guest, "GHZSendCards").Count);
        // Past the first two entries come the returns, in the order they happened: seat 2, then
        // seat 0, with status 1 where going away gave 0.
        Assert.Equal([(2, 1), (0, 1)], table.To(Guest, "GHZStatus").Skip(2).Select(Status));
        Assert.False(table.Closed);
    }

    private static (int Seat, int Status) Status(TypedObject body) => (body.GetInt("seat"), body.GetInt("status"));
}
