using Zaz.Server.Bots;
using Zaz.Server.Rules;
using Zaz.Server.Tests.Rules;

namespace Zaz.Server.Tests.Bots;

public sealed class BotBrainTests
{
    private static readonly RoomOptions ModeFive = new();

    [Theory]
    // The card no other card of the hand can ever join goes first.
    [InlineData("1 2 3 B4 B5 B6 4 4 9 9 B10", "B10")]
    // A card whose partners all sit in whole groups goes before a two-card start.
    [InlineData("1 2 3 B4 B5 B6 4 4 9 10 B3", "B3")]
    // Two pairs of nines, small and big: one small nine given up leaves a mixed set, worth more than two pairs.
    [InlineData("1 2 3 B4 B5 B6 4 4 9 9 5 6 B9 B9", "9")]
    public void The_discard_is_the_card_that_hurts_the_hand_least(string hand, string expected)
    {
        var play = Play.Start(hand, "B7", "B8", "B1");

        Assert.Equal(Hand.C(expected), BotBrain.ChooseDiscard(play.View(0)));
    }

    [Fact]
    public void A_black_card_is_never_chosen_while_another_may_go()
    {
        // After eating the four with 3-5 the lone four would be the natural discard, but it is black.
        var play = Play.Start("4 B9", "3 5 4 B1 B2 B3 B7 B8 B9 B10", "B6", "B5").Discard(0, "4")
            .Answer(1, RoundAction.Chi, "4,3,5");

        var card = BotBrain.ChooseDiscard(play.View(1));

        Assert.Contains(card, new[] { Hand.C("B7"), Hand.C("B10") });
        Assert.True(play.Round.Discard(1, card).Accepted);
    }

    [Fact]
    public void Kan_cards_stay_and_a_hand_of_blacks_still_discards()
    {
        var kan = Play.Start("6*3 1 2 3 B9 B9 B4", "B7", "B8", "B1");
        Assert.Equal(Hand.C("B4"), BotBrain.ChooseDiscard(kan.View(0)));

        var blacks = Play.Start("4 B1", "3 5 4*2", "B2", "B3").Discard(0, "4").Answer(1, RoundAction.Chi, "4,3,5");
        Assert.Equal(4, BotBrain.ChooseDiscard(blacks.View(1)));
    }

    [Fact]
    public void The_seed_only_breaks_ties()
    {
        // Big ten and small one are equally useless; everything else is whole.
        var view = Play.Start("B4 B5 B6 4 5 6 8 8 B10 1 B3 B3 B3", "B7", "B8", "B1").View(0);

        var choices = Enumerable.Range(0, 40).Select(seed => BotBrain.ChooseDiscard(view, seed)).ToArray();

        Assert.All(choices, c => Assert.Contains(c, new[] { 1, Hand.C("B10") }));
        Assert.Equal(2, choices.Distinct().Count());
        Assert.Equal(choices, Enumerable.Range(0, 40).Select(seed => BotBrain.ChooseDiscard(view, seed)));
    }

    [Fact]
    public void A_hu_is_always_taken()
    {
        // Seat 1 could also peng or eat the four; the hu comes first.
        var play = Play.Start("4 B9", "4*2 B4 3 5 B1 B2 B3 B6*2", "B8", "B5").Discard(0, "4");

        Assert.Equal(new BotAnswer(RoundAction.Hu), BotBrain.Answer(play.View(1), play.Board(1)!));
    }

    public static TheoryData<string, string, RoomOptions, BotAnswer> Answers => new()
    {
        // A peng raises the xi.
        { "4*2 B5 B6", "4", ModeFive, new BotAnswer(RoundAction.Peng) },
        // A peng that breaks a kan loses xi and leaves as many useless cards: no.
        { "4*3 B5 B5 B6 B6", "4", ModeFive, new BotAnswer(RoundAction.Cancel) },
        // 1-2-3 raises the xi.
        { "1 3 B4 B5 B6 B8 B8", "2", ModeFive, new BotAnswer(RoundAction.Chi, "2,1,3") },
        // 3-4-5 brings no xi and the hand has no useless card to lose: no.
        { "3 5 B4 B5 B6 B8 B8", "4", ModeFive, new BotAnswer(RoundAction.Cancel) },
        // 3-4-5 lets the lone nine go: yes.
        { "3 5 B1 B2 B3 9 B10", "4", ModeFive, new BotAnswer(RoundAction.Chi, "4,3,5") },
        // Of two chis the one that leaves fewer useless cards: 4-5-6 keeps the three beside the big three.
        { "3 5 6 9 B1 B2 B3", "4", ModeFive, new BotAnswer(RoundAction.Chi, "4,5,6") },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_peng_or_chi_is_taken_when_it_improves_the_hand(string hand, string card, RoomOptions options, BotAnswer expected)
    {
        var play = Play.Start($"{card} B10", hand, "B7", "B9", options: options).Discard(0, card);
        var board = play.Board(1);
        Assert.NotNull(board);

        Assert.Equal(expected, BotBrain.Answer(play.View(1), board));
    }
}
