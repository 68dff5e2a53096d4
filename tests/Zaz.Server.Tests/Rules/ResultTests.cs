/*
 * Checks the result a round ends with: winner, discarder, patterns, and the scores of the three
 * seats. Each test plays a short position to its end and reads the single RoundEnded event of the
 * last command. The score is the base, 1 + (xi - 5) / 3 rounded down, times every multiple; a
 * discarder pays it twice alone, while on a drawn card or a dealt win both others pay it once.
 */
using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

/// <summary>How a round ends: who pays whom, the special wins, the drawn round and the one-short hand.</summary>
public sealed class ResultTests
{
    /// <summary>
    /// Works only right after the command that ended the round, because Play replaces its events
    /// with each command.
    /// </summary>
    private static RoundResult Ended(Play play) => play.Single<RoundEnded>().Result;

    private static string Patterns(RoundResult result) =>
        string.Join(" ", result.Patterns.Select(p => $"{p.Name}{p.Multiple}"));

    [Fact]
    public void A_win_on_a_discard_is_paid_twice_by_the_discarder_alone()
    {
        // Seat 1 pengs the nines, lets a four go; seat 2 wins on it with big 1-2-3 and a pair (one red: 点胡).
        var play = Play.Start("9 1", "9*2 4 B5", "B1 B2 B3 4", "B8").Discard(0, "9").Answer(1, RoundAction.Peng)
            .Discard(1, "4").Answer(2, RoundAction.Hu);

        var result = Ended(play);
        Assert.Equal((2, 1, 4), (result.HuSeat, result.Discarder, result.Card));
        Assert.Equal("点胡2", Patterns(result));
        // Big 1-2-3 gives 6 xi, so the base is 1 + (6 - 5) / 3 = 1, and the one red card doubles
        // it to 2.
        Assert.Equal((6, 1, 2), (result.Xi, result.BaseScore, result.Score));
        Assert.Equal([0, -4, 4], result.Seats.Select(s => s.Score));
        Assert.Equal("30[11,12,13] 0[4,4]", string.Join(" ", result.Seats[2].Huas));
        Assert.Equal(6, result.Seats[2].Xi);
        // Losers have their table melds and xi listed too: a peng of small nines is worth 1.
        Assert.Equal("32[9,9,9]", string.Join(" ", result.Seats[1].Huas));
        Assert.Equal((1, "B5"), (result.Seats[1].Xi, Hand.Text(result.Seats[1].Hand)));
        Assert.Equal([Hand.C("B8")], result.Wall.ToArray());
    }

    [Fact]
    public void A_win_on_ones_own_draw_is_paid_by_both_others()
    {
        // The B5 under the four keeps this from being a win on the last card.
        var play = Play.Start("1 B9", "B1 B2 B3 4", "B8", "4 B5").Discard(0, "1");
        Assert.True(play.Board(1)!.Hu);
        play.Answer(1, RoundAction.Hu);

        var result = Ended(play);
        Assert.Equal((1, -1), (result.HuSeat, result.Discarder));
        Assert.Equal("自摸2 点胡2", Patterns(result));
        // Base 1 times 2 times 2 is 4, paid by each of the two others.
        Assert.Equal([-4, 8, -4], result.Seats.Select(s => s.Score));
    }

    [Fact]
    public void A_win_on_the_last_card_of_the_wall_is_haidi()
    {
        var play = Play.Start("1 B9", "B1 B2 B3 4", "B8", "4").Discard(0, "1").Answer(1, RoundAction.Hu);

        Assert.Equal("自摸2 点胡2 海底胡2", Patterns(Ended(play)));
        Assert.Empty(Ended(play).Wall);
    }

    [Fact]
    public void A_win_on_the_dealers_first_discard_is_dihu()
    {
        var play = Play.Start("4 B9", "B1 B2 B3 4", "B8", "B5").Discard(0, "4").Answer(1, RoundAction.Hu);

        Assert.Equal("点胡2 地胡2", Patterns(Ended(play)));
        // The score is 1 x 2 x 2 = 4, and the discarder pays it twice.
        Assert.Equal([-8, 8, 0], Ended(play).Seats.Select(s => s.Score));
    }

    [Fact]
    public void A_dealer_whose_dealt_hand_wins_is_offered_tianhu_before_his_first_discard()
    {
        var play = Play.Start("B1 B2 B3 4 4", "B9", "B8", "B5");

        // No card has been shown yet, so the board carries card 0.
        Assert.Equal(new ChoiceBoard(0, 0, true, false, []), play.Board(0));
        Assert.Equal(0, play.View(1).ShownCard);
        play.Answer(0, RoundAction.Hu);

        var result = Ended(play);
        Assert.Equal("点胡2 天胡2", Patterns(result));
        Assert.Equal([8, -4, -4], result.Seats.Select(s => s.Score));
        Assert.Equal(-1, result.Discarder);
        // The winning card is shown once, in the last group, not also in the hand.
        Assert.Equal("4 4 B1 B2 B3", Hand.Text(result.Seats[0].Hand.Append(result.Card)));
        Assert.Equal(result.Card, result.Seats[0].Huas[^1].Cards[^1]);
    }

    [Fact]
    public void A_dealer_who_passes_his_dealt_win_discards_and_may_not_win_this_round()
    {
        var play = Play.Start("B1 B2 B3 4 4", "B9", "B8", "B5").Cancel(0);

        Assert.Equal(new HuRefused(0), play.Single<HuRefused>());
        // Five cards are 3k + 2, so once the win is passed the dealer owes a discard instead of
        // drawing.
        Assert.Equal(0, play.Discarding);
        Assert.True(play.View(0).NoHu[0]);
    }

    [Fact]
    public void A_round_whose_wall_runs_out_is_drawn_and_nobody_scores()
    {
        // Nobody can use the 1, and the B1 seat 1 then draws is the last card and fits no hand, so
        // the round ends within this command.
        var play = Play.Start("1 B9", "B4", "B8", "B1").Discard(0, "1");

        var result = Ended(play);
        Assert.True(result.Drawn);
        Assert.Equal((-1, -1, 0), (result.HuSeat, result.Discarder, result.Score));
        Assert.Empty(result.Patterns);
        Assert.All(result.Seats, s => Assert.Equal(0, s.Score));
        // The drawn B1 went dead, so it is in nobody's final hand.
        Assert.Equal(["B9", "B4", "B8"], result.Seats.Select(s => Hand.Text(s.Hand)));
        Assert.True(play.Round.IsOver);
        Assert.Same(result, play.Round.Result);
    }

    [Fact]
    public void A_hand_one_short_does_not_discard_after_its_peng_and_then_may_win()
    {
        // Seat 1 laid a dealt four of big fives and holds six cards: one short.
        var play = Play.Start("9 1", "B5*4 9*2 B1 B2 B3 4", "B8", "4 B6").Discard(0, "9").Answer(1, RoundAction.Peng);

        // The peng takes two of the six cards and leaves four, 3k + 1, which is already a resting
        // size.
        Assert.Equal("4 B1 B2 B3", play.HandOf(1));
        Assert.NotEqual(1, play.Discarding);
        // Seat 2 drew the next card at once; seat 1 wins on it (12 + 1 + 6 xi, base 5, one red).
        Assert.Contains(new CardShown(2, 4, true), play.Events);
        play.Answer(1, RoundAction.Hu);

        var result = Ended(play);
        Assert.Equal((19, 10), (result.Xi, result.Score));
        // The card was drawn, so both others pay, but by seat 2, so seat 1 gets no self-draw
        // multiple: 5 x 2 = 10 from each.
        Assert.Equal([-10, 20, -10], result.Seats.Select(s => s.Score));
        Assert.Equal("44[15,15,15,15] 32[9,9,9] 30[11,12,13] 0[4,4]", string.Join(" ", result.Seats[1].Huas));
    }
}
