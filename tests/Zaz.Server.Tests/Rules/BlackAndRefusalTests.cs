/*
 * Checks which cards a seat is barred from discarding, called blacks, and that a refused command
 * leaves the round as it was. Kan cards and a card just taken by chi become black, and the tests
 * read them from the seat's view. Refusals go through AssertRefused, which compares a text
 * snapshot of all three seats before and after the command. Valid moves first bring the round to
 * the position under test.
 */
using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

/// <summary>Cards a seat may not discard, and every command refused with its reason and nothing changed.</summary>
public sealed class BlackAndRefusalTests
{
    [Fact]
    public void Kan_cards_may_not_be_discarded()
    {
        var play = Play.Start("6*3 1 B9", "B4", "B8", "B1");

        Assert.Equal([6], play.View(0).Blacks.ToArray());
        AssertRefused(play, p => p.Round.Discard(0, 6), RoundReason.CannotDiscard);
        // The refusal did not use up the turn: the same seat may still discard a card that is not
        // black.
        play.Discard(0, "1");
    }

    [Fact]
    public void The_card_taken_by_chi_becomes_black_for_the_taker()
    {
        // Seat 1 takes the 4 with its 3 and 5 but holds another 4, which it could otherwise throw
        // straight back. An answer names the taken card first, then the two from the hand.
        var play = Play.Start("4 B1", "3 5 4 B7 B8 B9 B10", "B2", "B3").Discard(0, "4")
            .Answer(1, RoundAction.Chi, "4,3,5");

        Assert.Equal(new BlackAdded(1, 4), play.Single<BlackAdded>());
        Assert.Equal([4], play.View(1).Blacks.ToArray());
        AssertRefused(play, p => p.Round.Discard(1, 4), RoundReason.CannotDiscard);
        play.Discard(1, "B10");
    }

    [Fact]
    public void A_hand_of_nothing_but_blacks_may_still_discard()
    {
        // After the chi only 4 4 is left and both are black. Without this exception the seat would
        // have no legal discard and the round could not go on.
        var play = Play.Start("4 B1", "3 5 4*2", "B2", "B3").Discard(0, "4").Answer(1, RoundAction.Chi, "4,3,5");

        Assert.Equal("4 4", play.HandOf(1));
        play.Discard(1, "4");
    }

    // Seat 1 holds a kan of sixes and takes a four by chi: every card left is black.
    [Theory]
    [InlineData("6", "4", "", true)]
    [InlineData("4", "6 4", "6", false)]
    public void A_discard_from_a_hand_of_only_blacks_breaks_a_kan_it_takes_from(
        string discard, string blacksAfter, string kansAfter, bool resent)
    {
        // The chi uses the 3 and 5, leaving two fours that are black through the chi and three
        // sixes that are black through the kan.
        var play = Play.Start("4 B1", "3 5 4*2 6*3", "B2", "B3").Discard(0, "4").Answer(1, RoundAction.Chi, "4,3,5");
        Assert.Equal("4 4 6 6 6", play.HandOf(1));

        play.Discard(1, discard);

        var view = play.View(1);
        // Throwing a 6 leaves two sixes, no longer a kan, so 6 stops being black and only 4
        // remains. Throwing a 4 leaves the kan whole and both blacks in place.
        Assert.Equal(Hand.Of(blacksAfter), view.Blacks.ToArray());
        Assert.Equal(Hand.Of(kansAfter), view.Kans.ToArray());
        // The new list is announced only when a kan breaks, and it names the freed card.
        var replaced = play.All<BlacksReplaced>().SingleOrDefault();
        Assert.Equal(resent, replaced is not null);
        if (replaced is not null)
            Assert.Equal((1, Hand.C(discard), blacksAfter), (replaced.Seat, replaced.Freed, Hand.Text(replaced.Blacks)));
    }

    /// <summary>
    /// Seats 1 and 2 name cards they do hold, so only the turn can refuse them. Seats 3 and -1
    /// don't exist and get the same reason, while the card numbers 0, 21 and -5 are refused like a
    /// card that is not in the hand.
    /// </summary>
    public static TheoryData<int, int, string> BadDiscards => new()
    {
        { 1, 1, RoundReason.NotYourTurn },
        { 2, Hand.C("B8"), RoundReason.NotYourTurn },
        { 0, 2, RoundReason.NoSuchCard },
        { 0, 0, RoundReason.NoSuchCard },
        { 0, 21, RoundReason.NoSuchCard },
        { 0, -5, RoundReason.NoSuchCard },
        { 3, 1, RoundReason.NotYourTurn },
        { -1, 1, RoundReason.NotYourTurn },
    };

    [Theory]
    [MemberData(nameof(BadDiscards))]
    public void A_discard_out_of_turn_or_of_a_card_not_held_is_refused(int seat, int card, string reason)
    {
        var play = Play.Start("1 B9", "1 B4", "B8", "B1");

        AssertRefused(play, p => p.Round.Discard(seat, card), reason);
    }

    /// <summary>
    /// After seat 0 discards the 4, only seat 1 has a board, and its one chi is 4 with 3 and 5.
    /// Seat 2 is therefore refused even with that chi, and 5,3,4 fails because the shown card must
    /// come first. An undefined action counts as no board.
    /// </summary>
    public static TheoryData<int, RoundAction, string?, string> BadAnswers => new()
    {
        { 0, RoundAction.Cancel, null, RoundReason.NoBoard },
        { 2, RoundAction.Chi, "4,3,5", RoundReason.NoBoard },
        { 7, RoundAction.Cancel, null, RoundReason.NoBoard },
        { 1, RoundAction.Peng, null, RoundReason.CannotPeng },
        { 1, RoundAction.Hu, null, RoundReason.CannotHu },
        { 1, RoundAction.Chi, "4,3,6", RoundReason.BadChi },
        { 1, RoundAction.Chi, "5,3,4", RoundReason.BadChi },
        { 1, RoundAction.Chi, "4,3", RoundReason.BadChi },
        { 1, RoundAction.Chi, null, RoundReason.BadChi },
        { 1, (RoundAction)42, null, RoundReason.NoBoard },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void An_answer_not_offered_is_refused(int seat, RoundAction action, string? chi, string reason)
    {
        var play = Play.Start("4 B9", "3 5 B7 B8", "B2", "B1").Discard(0, "4");

        AssertRefused(play, p => p.Round.Answer(seat, action, chi), reason);
    }

    [Fact]
    public void A_chi_option_is_accepted_with_its_hand_cards_in_either_order()
    {
        // Only the two hand cards may swap places; the meld laid still equals the one written
        // 4,3,5.
        var play = Play.Start("4 B9", "3 5 B7 B8", "B2", "B1").Discard(0, "4").Answer(1, RoundAction.Chi, "4,5,3");

        Assert.Equal(Hua.Of(MeldType.Chi, 4, 3, 5), play.Single<MeldLaid>().Meld);
    }

    [Fact]
    public void A_second_answer_and_a_discard_while_boards_are_open_are_refused()
    {
        // Seat 2 holds a pair of fours and may still peng, so seat 1's chi is kept waiting and no
        // meld is settled yet.
        var play = Play.Start("4 B9", "3 5 B7 B8", "4*2 B5 B6", "B1").Discard(0, "4").Answer(1, RoundAction.Chi, "4,3,5");

        AssertRefused(play, p => p.Round.Answer(1, RoundAction.Cancel, null), RoundReason.AlreadyAnswered);
        AssertRefused(play, p => p.Round.Discard(0, Hand.C("B9")), RoundReason.NotYourTurn);
    }

    [Fact]
    public void Commands_after_the_end_are_refused()
    {
        // The discarded 4 pairs with seat 1's own, and B1 B2 B3 completes the hand, so the hu ends
        // the round.
        var play = Play.Start("4 B9", "B1 B2 B3 4", "B8", "B5").Discard(0, "4").Answer(1, RoundAction.Hu);

        AssertRefused(play, p => p.Round.Discard(0, Hand.C("B9")), RoundReason.RoundOver);
        AssertRefused(play, p => p.Round.Answer(1, RoundAction.Hu, null), RoundReason.RoundOver);
        // Begin on a finished round returns no events, so it can't deal or draw again.
        Assert.Empty(play.Round.Begin());
    }

    /// <summary>
    /// The command runs between two snapshots, so a refusal that changed a hand, board or wall
    /// count fails even when its reason is right.
    /// </summary>
    private static void AssertRefused(Play play, Func<Play, RoundOutcome> command, string reason)
    {
        var before = Snapshot(play);
        var outcome = command(play);

        Assert.False(outcome.Accepted);
        Assert.Equal(reason, outcome.Reason);
        Assert.Empty(outcome.Events);
        Assert.Equal(before, Snapshot(play));
    }

    /// <summary>
    /// Reads each seat through its own view, since a hand and a board belong to the seat that is
    /// looking.
    /// </summary>
    private static string Snapshot(Play play) => string.Join(" / ", Enumerable.Range(0, 3).Select(s =>
    {
        var v = play.View(s);
        return $"{Hand.Text(v.Hand)} {string.Join(",", v.Melds[s])} {string.Join(",", v.DeadRows[s])} "
            + $"{(v.Board is { } b ? Describe.Board(b) : "-")} {v.Expected} {v.WallLeft} {v.IsOver}";
    }));
}
