using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

/// <summary>Passing binds for the rest of the round.</summary>
public sealed class PassingTests
{
    [Fact]
    public void A_passed_peng_is_not_offered_again()
    {
        // Seat 1 lets seat 0's four go, then seat 2 draws the other four.
        var play = Play.Start("4 B9", "4*2 B5 B7", "B8", "B1 4").Discard(0, "4").Cancel(1);

        Assert.Empty(play.All<BoardsOffered>());
        Assert.Contains(new CardDiscardedDead(2, 4), play.Events);
    }

    [Fact]
    public void A_passed_chi_is_not_offered_again()
    {
        var play = Play.Start("4 B9", "3 5 B7 B8", "B2", "4").Discard(0, "4").Cancel(1);

        Assert.Empty(play.All<BoardsOffered>());
        Assert.Contains(new CardDiscardedDead(1, 4), play.Events);
    }

    [Fact]
    public void A_passed_chi_of_one_card_leaves_the_chi_of_another()
    {
        var play = Play.Start("4 B9", "3 5 6 B7", "B2", "7").Discard(0, "4").Cancel(1);

        Assert.Equal(["7,5,6"], play.Board(1)!.Chis.ToArray());
    }

    [Fact]
    public void A_cancelled_hu_marks_the_seat_and_it_never_wins_this_round()
    {
        var play = Play.Start("4 B9", "B1 B2 B3 4", "B8", "4").Discard(0, "4").Cancel(1);

        Assert.Equal(new HuRefused(1), play.Single<HuRefused>());
        Assert.Equal([false, true, false], play.View(0).NoHu.ToArray());
        // His own draw of the last four would have won.
        Assert.Empty(play.All<BoardsOffered>());
        Assert.Contains(new CardDiscardedDead(1, 4), play.Events);
    }

    [Fact]
    public void Taking_a_peng_over_an_offered_hu_gives_up_the_hu()
    {
        // Seat 2 could win with 3-4-5, 4-4-B4, big 1-2-3 and its pair of big sixes.
        var play = Play.Start("4 B9", "B8", "4*2 B4 3 5 B1 B2 B3 B6*2", "B5").Discard(0, "4");
        Assert.True(play.Board(2)!.Hu);

        play.Answer(2, RoundAction.Peng);

        Assert.Equal(new HuRefused(2), play.Single<HuRefused>());
        Assert.True(play.View(2).NoHu[2]);
    }
}
