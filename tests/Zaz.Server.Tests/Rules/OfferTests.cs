using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

/// <summary>Who is offered what on a shown card, and every chi option as "X,a,b".</summary>
public sealed class OfferTests
{
    [Theory]
    // Runs of three with the card anywhere in them, then 2-7-10, then the two mixed sets.
    [InlineData("5", "3 4 6 7 5 B5*2", "5,3,4 5,4,6 5,6,7 5,5,15 5,15,15")]
    [InlineData("B2", "B1 B3 B4 B7 B10 2", "12,11,13 12,13,14 12,17,20")]
    [InlineData("1", "2 3 1 B1*2", "1,2,3 1,1,11 1,11,11")]
    [InlineData("10", "8 9 2 7", "10,8,9 10,2,7")]
    [InlineData("B10", "B8 B9 10*2 B2 B7", "20,18,19 20,12,17 20,10,10")]
    // A run never crosses from small to big.
    [InlineData("B1", "9 10 B2", "")]
    [InlineData("10", "B1 B2 9", "")]
    // Each option once, however many ways the hand holds it.
    [InlineData("5", "5*2 B5*2 4*2 6*2", "5,4,6 5,5,15 5,15,15")]
    [InlineData("5", "B9", "")]
    public void Every_distinct_option_is_listed(string card, string hand, string expected)
    {
        var options = ChiOptions.For(Hand.C(card), CardCounts.Of(Hand.Of(hand)));

        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), options.ToArray());
    }

    [Theory]
    [InlineData("4,3,5", true, 4, 3, 5)]
    [InlineData("4,5,3", true, 4, 3, 5)]
    [InlineData(" 4, 3 ,5", true, 4, 3, 5)]
    [InlineData("4,3", false, 0, 0, 0)]
    [InlineData("4,3,5,6", false, 0, 0, 0)]
    [InlineData("4,3,21", false, 0, 0, 0)]
    [InlineData("4,0,5", false, 0, 0, 0)]
    [InlineData("a,b,c", false, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0)]
    [InlineData(null, false, 0, 0, 0)]
    public void An_option_is_read_back_only_in_its_own_form(string? text, bool ok, int card, int a, int b)
    {
        Assert.Equal(ok, ChiOptions.TryParse(text, out var x, out var first, out var second));
        Assert.Equal((card, a, b), (x, first, second));
    }

    [Fact]
    public void A_discard_offers_chi_to_the_next_seat_only()
    {
        var play = Play.Start("4 B9", "3 5 B6 B7", "3 5 B6 B7", "B1");
        play.Discard(0, "4");

        Assert.Equal(new ChoiceBoard(1, 4, false, false, ["4,3,5"]), play.Board(1));
        Assert.Null(play.Board(2));
        Assert.Null(play.Board(0));
    }

    [Fact]
    public void A_drawn_card_offers_chi_to_the_drawer_and_the_next_seat()
    {
        var play = Play.Start("3 5 B6 B9", "3 5 B6 B7", "B4 B5 B8 B10", "4");

        var offered = play.Single<BoardsOffered>().Boards;
        Assert.Equal([0, 1], offered.Select(b => b.Seat));
        Assert.All(offered, b => Assert.Equal(["4,3,5"], b.Chis.ToArray()));
        var seen = play.View(2);
        Assert.Equal((4, 0, true), (seen.ShownCard, seen.ShownSeat, seen.ShownIsDraw));
    }

    [Fact]
    public void Kan_cards_are_never_offered_for_a_chi()
    {
        // The only fours and sixes around the five are the kan's.
        var play = Play.Start("5 B9", "4*3 6 B1", "B8", "B2");
        play.Discard(0, "5");

        Assert.Null(play.Board(1));
    }

    [Fact]
    public void Peng_is_offered_to_any_seat_holding_a_pair_but_not_to_the_discarder()
    {
        var play = Play.Start("4 B9", "B1", "4*2 B6 B7", "B2");
        play.Discard(0, "4");

        Assert.Equal(new ChoiceBoard(2, 4, false, true, []), play.Board(2));
        Assert.Null(play.Board(1));
    }

    [Fact]
    public void Peng_of_a_drawn_card_is_offered_to_the_other_seats()
    {
        var play = Play.Start("B9", "4*2 B6 B7", "B1", "4");

        Assert.Equal(new ChoiceBoard(1, 4, false, true, []), play.Board(1));
        Assert.Equal(["peng"], play.Board(1)!.Actions.ToArray());
        Assert.Equal([4], play.Board(1)!.Cards.ToArray());
    }

    [Fact]
    public void The_drawer_is_offered_a_hu_on_his_own_draw()
    {
        var play = Play.Start("B1 B2 B3 4", "B9", "B8", "4");

        Assert.Equal(new ChoiceBoard(0, 4, true, false, []), play.Board(0));
    }

    [Fact]
    public void The_discarder_is_never_offered_his_own_discard()
    {
        // After his peng the rest of seat 1's hand would win with the four he lets go.
        var play = Play.Start("9 B9", "B1 B2 B3 4*2 9*2", "B8", "B5");
        play.Discard(0, "9").Answer(1, RoundAction.Peng).Discard(1, "4");

        Assert.Empty(play.All<BoardsOffered>());
        Assert.Contains(new CardDiscardedDead(1, 4), play.Events);
    }

    [Fact]
    public void One_board_per_seat_carries_every_action_hu_first()
    {
        // Seat 1 may win with the four, peng it, or eat it with its three and five.
        var play = Play.Start("4 B9", "4*2 B4 3 5 B1 B2 B3 B6*2", "B8", "B5");
        play.Discard(0, "4");

        var board = play.Board(1)!;
        Assert.Equal(["hu", "peng", "chi"], board.Actions.ToArray());
        Assert.Equal([4, 4, 4], board.Cards.ToArray());
        Assert.Equal(["4,3,5", "4,4,14"], board.Chis.ToArray());
        Assert.Equal([1], play.Answering);
    }
}
