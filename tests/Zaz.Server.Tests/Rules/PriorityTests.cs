/*
 * Checks how competing answers to one shown card are settled, whatever order they arrive in. An
 * answer is held while an open board could still beat it, and is applied as soon as none can.
 * Since Play keeps just the events of the last command, an empty event check right after an answer
 * proves it was held, and the meld or win must then appear in the events of the command that
 * settles it.
 */
using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

/// <summary>Hu over peng over chi; equal actions to the seat nearest after the card's source.</summary>
public sealed class PriorityTests
{
    // Seat 0 discards a small four: seat 1 (next) may eat it with 3-5, seat 2 may peng it.
    private static Play ChiAgainstPeng() => Play.Start("4 B9", "3 5 B7 B8", "4*2 B5 B6", "B1").Discard(0, "4");

    [Fact]
    public void A_chi_answered_first_waits_for_the_peng_that_could_beat_it()
    {
        var play = ChiAgainstPeng().Answer(1, RoundAction.Chi, "4,3,5");

        Assert.Empty(play.All<MeldLaid>());
        // The chi is recorded but not laid; the round now waits on seat 2 alone.
        Assert.Equal([2], play.Answering);

        play.Answer(2, RoundAction.Peng);
        Assert.Equal(new MeldLaid(2, Hua.Of(MeldType.Peng, 4, 4, 4), null, 0, 4), play.Single<MeldLaid>());
        // The losing chi costs seat 1 nothing: its three and five are still in hand.
        Assert.Equal("3 5 B7 B8", play.HandOf(1));
        Assert.Equal(2, play.Discarding);
    }

    [Fact]
    public void A_peng_answered_first_is_applied_at_once_and_the_chi_board_closes()
    {
        // Seat 1 could answer with no more than a chi, which cannot beat a peng, so there is
        // nothing to wait for.
        var play = ChiAgainstPeng().Answer(2, RoundAction.Peng);

        Assert.Equal([1], play.Single<BoardsClosed>().Seats.ToArray());
        Assert.Equal(2, play.Single<MeldLaid>().Seat);
        Assert.Null(play.Board(1));
        Assert.Equal(2, play.Discarding);
    }

    [Fact]
    public void A_chi_goes_through_when_the_better_board_cancels()
    {
        var play = ChiAgainstPeng().Answer(1, RoundAction.Chi, "4,3,5").Cancel(2);

        Assert.Equal(new MeldLaid(1, Hua.Of(MeldType.Chi, 4, 3, 5), null, 0, 4), play.Single<MeldLaid>());
        // The eaten four becomes black for the seat that ate it.
        Assert.Equal(new BlackAdded(1, 4), play.Single<BlackAdded>());
        Assert.Equal("B7 B8", play.HandOf(1));
        // Two cards are left after the chi, 3k + 2, so seat 1 owes a discard.
        Assert.Equal(1, play.Discarding);
    }

    [Fact]
    public void Every_board_cancelled_sends_the_card_to_its_source_and_the_next_seat_plays()
    {
        var play = ChiAgainstPeng().Cancel(2).Cancel(1);

        // First is needed because the B1 drawn next suits nobody and goes dead in the same
        // command.
        Assert.Equal(new CardDiscardedDead(0, 4), play.All<CardDiscardedDead>().First());
        Assert.Equal([4], play.View(1).DeadRows[0].ToArray());
        Assert.Equal(new CardShown(1, Hand.C("B1"), true), play.Single<CardShown>());
    }

    [Theory]
    [InlineData(RoundAction.Peng)]
    [InlineData(RoundAction.Cancel)]
    public void A_hu_beats_a_peng_answered_before_it(RoundAction first)
    {
        // Seat 1 may peng the four; seat 2 wins with it (big 1-2-3 and a pair of fours).
        var play = Play.Start("4 B9", "4*2 B8 B9", "B1 B2 B3 4", "B5").Discard(0, "4").Answer(1, first);
        // Whether seat 1 pengs or passes, seat 2's possible hu keeps the card undecided.
        Assert.Equal([2], play.Answering);

        play.Answer(2, RoundAction.Hu);
        var result = play.Single<RoundEnded>().Result;
        Assert.Equal((2, 0), (result.HuSeat, result.Discarder));
        Assert.True(play.Round.IsOver);
        Assert.Empty(play.Round.Expecting);
    }

    [Fact]
    public void A_cancelled_hu_lets_the_waiting_peng_through()
    {
        var play = Play.Start("4 B9", "4*2 B8 B9", "B1 B2 B3 4", "B5").Discard(0, "4")
            .Answer(1, RoundAction.Peng).Cancel(2);

        Assert.Equal(1, play.Single<MeldLaid>().Seat);
        // Passing the hu both marks seat 2 and releases the held peng, within one command.
        Assert.Equal(new HuRefused(2), play.Single<HuRefused>());
    }

    [Theory]
    // Both seats win on seat 0's four; seat 1 sits nearer after the discarder.
    [InlineData(RoundAction.Hu, 1)]
    [InlineData(RoundAction.Cancel, 2)]
    public void Of_two_hus_the_seat_nearest_after_the_source_wins(RoundAction nearer, int winner)
    {
        var play = Play.Start("4 B9", "B1 B2 B3 4", "B2 B7 B10 4", "B5").Discard(0, "4");
        Assert.Equal([1, 2], play.Answering);

        // Seat 2 is two seats from the source and seat 1 is one, so this hu waits until seat 1 has
        // decided.
        play.Answer(2, RoundAction.Hu);
        Assert.Empty(play.All<RoundEnded>());
        play.Answer(1, nearer);

        Assert.Equal(winner, play.Single<RoundEnded>().Result.HuSeat);
    }

    [Fact]
    public void Of_two_chis_on_a_drawn_card_the_drawer_comes_first()
    {
        // Seat 0 starts with four cards, a resting size, so it draws the four; as the drawer it
        // stands at distance 0, ahead of seat 1.
        var play = Play.Start("3 5 B6 B9", "3 5 B6 B7", "B4 B5 B8 B10", "4").Answer(1, RoundAction.Chi, "4,3,5");
        Assert.Empty(play.All<MeldLaid>());

        play.Answer(0, RoundAction.Chi, "4,3,5");

        Assert.Equal(0, play.Single<MeldLaid>().Seat);
        Assert.Equal("3 5 B6 B7", play.HandOf(1));
        Assert.Equal(0, play.Discarding);
    }
}
