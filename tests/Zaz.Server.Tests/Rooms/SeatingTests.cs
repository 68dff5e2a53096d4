/*
 * Follows a room from its opening to the first deal: who takes which seat, what each person is
 * told, when the room cards are charged and what happens when someone leaves early. Each test
 * opens the room through TableFixture, which seats the owner, then sends commands as a user and
 * moves the manual clock. Advance also ticks the room on the calling thread, so the recorded
 * messages, charges and releases can be checked straight afterwards.
 */
using Zaz.Protocol;
using Zaz.Server.Rooms;
using Zaz.Server.Rules;
using static Zaz.Server.Tests.Rooms.TableFixture;

namespace Zaz.Server.Tests.Rooms;

public sealed class SeatingTests
{
    private static TypedObject Enter() => new TypedObject().PutInt("no", Number).PutFloat("x", 30_500f).PutFloat("y", 120_100f);

    [Fact]
    public void Seats_fill_with_people_then_computers_and_the_room_card_is_charged_at_the_deal()
    {
        // The fixture gives the owner 5 cards, so a cost of 2 can be paid when the deal comes.
        var table = new TableFixture(deal: Positions.KanAndChi, cost: 2);
        var created = Ok(table.Open());
        Assert.Equal(0, created.GetInt("seat"));
        Assert.Empty(created.GetIntArray("handcards"));
        // Nothing is dealt yet, which shows as an empty hand and a select board that names seat
        // -1.
        Assert.Equal(-1, created.GetObject("selectboard")!.GetInt("seat"));
        var room = created.GetObject("room")!;
        Assert.Equal((Number, 0, false, false), (room.GetInt("no"), room.GetInt("owner"), room.GetBool("allstart"), room.GetBool("currentstart")));
        // An empty seat is listed as a player with id 0, so the list keeps its three places.
        Assert.Equal([Owner.Id, 0L, 0L], room.GetObjectArray("players").Select(p => p.GetLong("id")));

        var entered = Ok(table.Send(Guest, "GHZEnterRoom", Enter()));
        Assert.Equal(1, entered.GetInt("seat"));
        var guestIn = Assert.Single(table.To(Owner, "GHZPlayerIn"));
        // Nicknames travel percent-encoded, so the expected name is escaped before comparing.
        Assert.Equal((Guest.Id, 1, Uri.EscapeDataString("客人")), (guestIn.GetLong("id"), guestIn.GetInt("seat"), guestIn.GetUtfString("nickname")));
        Assert.Equal((30_500f, 120_100f), (guestIn.GetFloat("x"), guestIn.GetFloat("y")));
        Assert.Empty(table.Charges);

        // Four of the five seconds pass and seat 2 stays empty; the fifth fills it and brings the
        // deal with it.
        table.Advance(FillDelay - TimeSpan.FromSeconds(1));
        Assert.Null(table.Room.Seats[2]);
        table.Advance(TimeSpan.FromSeconds(1));

        var bot = table.To(Guest, "GHZPlayerIn")[^1];
        Assert.Equal(2, bot.GetInt("seat"));
        Assert.True(bot.GetLong("id") > 99999);
        // Charged once and to the owner only; the list was still empty after the guest had
        // entered.
        Assert.Equal([(Owner.Id, 2)], table.Charges);
        Assert.Equal([3, 7, 7, 7, 19], Assert.Single(table.To(Owner, "GHZSendCards")).GetIntArray("handcards"));
        Assert.Equal([4, 5, 12, 16], Assert.Single(table.To(Guest, "GHZSendCards")).GetIntArray("handcards"));
        // The owner's hand holds three 7s and the guest's has no such set, so only the owner gets
        // this message.
        Assert.Equal(7, Assert.Single(table.To(Owner, "GHZBlack")).GetInt("card"));
        Assert.Empty(table.To(Guest, "GHZBlack"));
        Assert.Equal(0, Assert.Single(table.To(Guest, "GHZOutHint")).GetInt("order"));

        var late = table.Send(Stranger, "GHZEnterRoom", Enter())!;
        Assert.Equal("房间已满", late.GetUtfString("reason"));
        // A refused entry also releases the user, so he is not left tied to a room he never
        // joined.
        Assert.Equal([Stranger.Id], table.Released);
    }

    [Fact]
    public void An_owner_without_the_cards_at_the_deal_sends_everyone_back_to_the_lobby()
    {
        // A cost of 9 is more than the owner's 5 cards, so the charge fails. That comes to light
        // only at the deal, after the fill delay has seated computer players.
        var table = new TableFixture(deal: Positions.KanAndChi, cost: 9);
        table.Open();
        table.Advance(FillDelay);

        Assert.True(table.Closed);
        Assert.Equal("房卡不足", Assert.Single(table.To(Owner, "GHZPlayerOut")).GetUtfString("hint"));
        Assert.Empty(table.To(Owner, "GHZSendCards"));
    }

    [Fact]
    public void A_guest_leaving_before_the_deal_frees_his_seat_for_a_computer_player()
    {
        // The longer delay replaces the usual five seconds, so the wait at the end shows that the
        // seat is filled by this room's own setting.
        var table = new TableFixture(deal: Positions.KanAndChi, settings: Timing with { BotDelay = TimeSpan.FromSeconds(30) });
        table.Open();
        Ok(table.Send(Guest, "GHZEnterRoom", Enter()));

        Ok(table.Send(Guest, "GHZLeaveRoom"));

        Assert.Equal(1, Assert.Single(table.To(Guest, "GHZPlayerOut")).GetInt("seat"));
        Assert.Equal(1, Assert.Single(table.To(Owner, "GHZPlayerOut")).GetInt("seat"));
        // Only the guest is released; the owner keeps his seat and the room stays open.
        Assert.Equal([Guest.Id], table.Released);
        Assert.Null(table.Room.Seats[1]);
        Assert.Equal("您不在这个房间中", table.Send(Guest, "GHZOutCard")!.GetUtfString("reason"));
        table.Advance(TimeSpan.FromSeconds(30));
        Assert.True(table.Room.Seats[1]!.IsBot);
        Assert.NotNull(table.Room.ViewOf(0));
    }

    [Fact]
    public void The_owner_leaving_before_the_deal_dissolves_the_room_for_free()
    {
        var table = new TableFixture(deal: Positions.KanAndChi);
        table.Open();
        Ok(table.Send(Guest, "GHZEnterRoom", Enter()));

        Ok(table.Send(Owner, "GHZLeaveRoom"));

        Assert.True(table.Closed);
        Assert.Equal("房主已解散房间", Assert.Single(table.To(Guest, "GHZPlayerOut")).GetUtfString("hint"));
        Assert.Equal(0, Assert.Single(table.To(Owner, "GHZPlayerOut")).GetInt("seat"));
        // A minute is well past the fill delay, so a room still alive would have seated a computer
        // player, dealt and charged by now.
        table.Advance(TimeSpan.FromMinutes(1));
        Assert.Empty(table.Charges);
        Assert.Null(table.Room.Seats[2]);
        Assert.Equal("房间号错误", table.Send(Guest, "GHZEnterRoom", Enter())!.GetUtfString("reason"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30_500f, 120_100f)]
    public void Computer_players_have_addresses_of_their_own_and_no_position_whatever_the_owners(float x, float y)
    {
        // No guest enters in this test, so both other seats go to computer players and their
        // addresses can be compared with each other. The two rows cover an owner without a
        // position and one with.
        var table = new TableFixture(deal: Positions.KanAndChi);
        table.Open(new TypedObject().PutFloat("x", x).PutFloat("y", y));
        table.Advance(FillDelay);

        var bots = table.To(Owner, "GHZPlayerIn");
        Assert.Equal(2, bots.Count);
        Assert.NotEqual(bots[0].GetUtfString("ip"), bots[1].GetUtfString("ip"));
        Assert.DoesNotContain(bots, b => b.GetUtfString("ip") == Owner.Ip);
        // A computer player is nowhere: a distance to it would be made up.
        Assert.All(bots, b => Assert.Equal((0f, 0f), (b.GetFloat("x"), b.GetFloat("y"))));
        // The owner's own position is kept as sent, so the zeros above belong to the computer
        // players and are not a general reset.
        Assert.Equal((x, y), (table.Room.Seats[0]!.X, table.Room.Seats[0]!.Y));
    }

    [Theory]
    [InlineData(0, "简单")]
    [InlineData(1, "普通")]
    [InlineData(2, "困难")]
    public void A_computer_players_plate_shows_the_rooms_level(int level, string label)
    {
        var table = new TableFixture(new RoomOptions(BotLevel: level));
        table.Open();
        table.Advance(FillDelay);

        var bots = table.To(Owner, "GHZPlayerIn");
        Assert.Equal(2, bots.Count);
        // The name is unescaped first, since the dot and the label are percent-encoded in the
        // message. Only the ending is compared, so the rest of the name is free to vary.
        Assert.All(bots, b => Assert.EndsWith("·" + label, Uri.UnescapeDataString(b.GetUtfString("nickname"))));
    }
}
