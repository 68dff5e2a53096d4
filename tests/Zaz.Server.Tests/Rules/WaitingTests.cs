using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

/// <summary>The cards a resting hand waits on, from the seat's own cards only.</summary>
public sealed class WaitingTests
{
    [Theory]
    // Big 1-2-3 and a lone four: only the other four makes the pair (6 xi).
    [InlineData("B1 B2 B3 4", "4:6")]
    // Big 2-3 and a pair: B1 makes 1-2-3 (6 xi); B4 would make a run with no xi, short of five.
    [InlineData("B2 B3 4 4", "B1:6")]
    // Two ways in, each with the xi of its own split.
    [InlineData("2 7 B1 B2 B3 5 5", "10:9")]
    [InlineData("1 2 B1 B2 B3 6 6", "3:9")]
    // Far from winning.
    [InlineData("1 4 7 B3 B9 B10 6", "")]
    public void A_resting_hand_lists_the_cards_it_wins_with_and_their_xi(string hand, string expected)
    {
        var play = Play.Start("9 B9", hand, "B8", "B5");

        Assert.Equal(expected, Text(play.Round.WaitingFor(1)));
    }

    [Fact]
    public void A_hand_that_must_discard_or_gave_up_a_hu_waits_on_nothing()
    {
        var play = Play.Start("4 9 B6 B7 B10", "B1 B2 B3 4", "B8", "B5");
        // Seat 0 must discard: no resting hand, nothing listed; seat 1 waits on the four.
        Assert.Empty(play.Round.WaitingFor(0));
        Assert.Equal("4:6", Text(play.Round.WaitingFor(1)));

        play.Discard(0, "4");
        Assert.True(play.Board(1)!.Hu);
        play.Cancel(1);

        Assert.Empty(play.Round.WaitingFor(1));
    }

    private static string Text(IEnumerable<WaitingCard> waiting) =>
        string.Join(" ", waiting.Select(w => $"{Hand.Text([w.Card])}:{w.Xi}"));
}
