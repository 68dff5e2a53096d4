/*
 * Checks the melds a round lays without asking anyone when a shown card matches cards a seat
 * already holds or has laid. Each test deals a fixed position through Play.Start, with three hands
 * in seat order and then the wall, and reads the resulting events, hands and the seat that must
 * discard. The event queries cover the latest command only, so a meld laid during the start no
 * longer counts after a discard. The tables of room options show where a mode or flag changes the
 * outcome.
 */
using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

/// <summary>The moves that happen by themselves on a shown card: wei, the two fours and piao.</summary>
public sealed class AutomaticMoveTests
{
    private static readonly RoomOptions ModeFive = new();
    private static readonly RoomOptions ModeFivePiao = new(Piao: true);
    private static readonly RoomOptions ModeEight = new(Mode: 8, Cap: 1000);

    /// <summary>
    /// Seat 0 holds four cards and so starts by drawing the 5. The wei uses his pair, and the two
    /// cards left mean that he owes a discard.
    /// </summary>
    [Fact]
    public void A_drawn_card_matching_a_pair_makes_a_wei_and_the_drawer_discards()
    {
        var play = Play.Start("5*2 1 9", "B4", "B8", "5 B1");

        // The arguments after the meld are the index of the laid meld it grows from, null for a
        // new one, then the seat the card came from, and the card.
        Assert.Equal(new MeldLaid(0, Hua.Of(MeldType.Wei, 5, 5, 5), null, 0, 5), play.Single<MeldLaid>());
        Assert.Equal("1 9", play.HandOf(0));
        // The card went into the wei: nobody is offered it and it does not go dead.
        Assert.Equal(0, play.Discarding);
        Assert.Empty(play.All<BoardsOffered>());
        Assert.Empty(play.All<CardDiscardedDead>());
        Assert.Equal(0, play.View(1).ShownCard);
    }

    [Fact]
    public void A_one_short_drawer_makes_his_wei_and_does_not_discard()
    {
        // Three cards after a dealt four: the wei brings him back to one card, the resting size.
        var play = Play.Start("B3*4 5*2 1", "B4 B9", "B8", "5");

        Assert.Contains(play.All<MeldLaid>(), m => m.Meld.Type == MeldType.Wei);
        Assert.Equal("1", play.HandOf(0));
        // Seat 1 holds two cards, so it discards without drawing; the wall is already empty here.
        Assert.Equal(1, play.Discarding);
    }

    [Fact]
    public void A_drawn_card_matching_a_kan_lays_a_four_with_the_drawn_card_shown_and_the_next_seat_plays()
    {
        var play = Play.Start("5*3 1", "B4 B9", "B8", "5");

        Assert.Equal(new MeldLaid(0, Hua.Of(MeldType.FourFromThree, 5, 5, 5, 5), null, 0, 5), play.Single<MeldLaid>());
        Assert.Equal("1", play.HandOf(0));
        Assert.Equal(1, play.Discarding);
    }

    [Fact]
    public void A_drawn_card_matching_the_drawers_wei_turns_it_into_a_four()
    {
        // Seat 0 draws the first 5 for the wei and discards the 1. B1 and B2 pass unused through
        // seats 1 and 2, so the second 5 reaches seat 0 again.
        var play = Play.Start("5*2 1 9", "B4", "B8", "5 B1 B2 5 B3");
        play.Discard(0, "1");

        var four = Assert.Single(play.All<MeldLaid>());
        // Index 0 says that the four replaces the wei, so the seat ends with one meld, not two.
        Assert.Equal(new MeldLaid(0, Hua.Of(MeldType.FourFromThree, 5, 5, 5, 5), 0, 0, 5), four);
        Assert.Equal([Hua.Of(MeldType.FourFromThree, 5, 5, 5, 5)], play.Melds(0));
        // No discard after a four: seat 1 drew the next card.
        Assert.Contains(new CardShown(1, Hand.C("B3"), true), play.Events);
    }

    /// <summary>
    /// Mode 8 allows piao without the flag, while the default room needs Piao set.
    /// </summary>
    public static TheoryData<RoomOptions, bool> PiaoRooms => new()
    {
        { ModeFive, false },
        { ModeFivePiao, true },
        { ModeEight, true },
    };

    [Theory]
    [MemberData(nameof(PiaoRooms))]
    public void A_discard_matching_another_seats_kan_makes_a_piao_where_the_room_allows_it(RoomOptions options, bool piao)
    {
        var play = Play.Start("5 1", "5*3 B4", "B8", "B1", options: options);
        play.Discard(0, "5");

        if (piao)
        {
            Assert.Equal(new MeldLaid(1, Hua.Of(MeldType.Piao, 5, 5, 5, 5), null, 0, 5), play.Single<MeldLaid>());
            Assert.Equal("B4", play.HandOf(1));
            // No discard after a piao: the seat after the piao plays.
            Assert.Contains(new CardShown(2, Hand.C("B1"), true), play.Events);
        }
        else
        {
            // Without piao the kan is not laid by itself: seat 1 is asked, and may take the
            // discard as a peng.
            Assert.Empty(play.All<MeldLaid>());
            var board = play.Board(1);
            Assert.NotNull(board);
            Assert.True(board.Peng);
        }
    }

    [Fact]
    public void A_drawn_card_matching_another_seats_peng_makes_a_piao()
    {
        var play = Play.Start("5 1", "5*2 B4 B7", "B8", "5 B1", options: ModeFivePiao);
        // Seat 1 pengs the discarded 5 and throws B7, then seat 2 draws the last 5. It goes to
        // seat 1's peng, and the turn passes to the seat after seat 1, so seat 2 draws again.
        play.Discard(0, "5").Answer(1, RoundAction.Peng).Discard(1, "B7");

        var piao = Assert.Single(play.All<MeldLaid>());
        Assert.Equal(new MeldLaid(1, Hua.Of(MeldType.Piao, 5, 5, 5, 5), 0, 2, 5), piao);
        Assert.Equal([Hua.Of(MeldType.Piao, 5, 5, 5, 5)], play.Melds(1));
        Assert.Contains(new CardShown(2, Hand.C("B1"), true), play.Events);
    }

    [Fact]
    public void A_discard_matching_another_seats_wei_makes_a_piao()
    {
        // Seat 1 weis its drawn five, discards; seat 2 draws and discards the last five.
        var play = Play.Start("1", "5*2 B4 B7", "5 B8", "B2 5 B5", options: ModeEight);
        Assert.Equal(new CardShown(0, Hand.C("B2"), true), play.All<CardShown>().First());
        Assert.Equal(1, play.Discarding);
        play.Discard(1, "B7");
        Assert.Equal(2, play.Discarding);
        // The wall's 5 went into seat 1's wei, so this one comes from seat 2's own hand. The piao
        // therefore grows from meld 0 with seat 2 as its source.
        play.Discard(2, "5");

        Assert.Equal(new MeldLaid(1, Hua.Of(MeldType.Piao, 5, 5, 5, 5), 0, 2, 5), play.Single<MeldLaid>());
    }

    /// <summary>
    /// Only mode 8 with RenPeng off makes a passed peng block the wei; mode 5 gives the same result
    /// with the flag off.
    /// </summary>
    public static TheoryData<RoomOptions, bool> WeiAfterPassedPeng => new()
    {
        { ModeFive, true },
        { new RoomOptions(Mode: 5, RenPeng: false), true },
        { ModeEight, true },
        { new RoomOptions(Mode: 8, Cap: 1000, RenPeng: false), false },
    };

    [Theory]
    [MemberData(nameof(WeiAfterPassedPeng))]
    public void A_passed_peng_stops_the_wei_only_where_the_room_says_so(RoomOptions options, bool wei)
    {
        var play = Play.Start("5 1", "5*2 B4 B7", "B8", "5 B1", options: options);
        // Seat 1 declines the peng, and as the next to play it draws the other 5 while still
        // holding its pair.
        play.Discard(0, "5").Cancel(1);

        if (wei)
        {
            Assert.Contains(new MeldLaid(1, Hua.Of(MeldType.Wei, 5, 5, 5), null, 1, 5), play.Events);
            Assert.Equal(1, play.Discarding);
        }
        else
        {
            Assert.Empty(play.All<MeldLaid>());
            // The blocked 5 goes dead in front of seat 1, and the pair stays in the hand.
            Assert.Contains(new CardDiscardedDead(1, 5), play.Events);
            Assert.Equal("5 5 B4 B7", play.HandOf(1));
        }
    }
}
