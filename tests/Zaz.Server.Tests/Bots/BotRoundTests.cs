/*
 * Drives rounds move by move. Step asks the player of the first expected seat for a move from that
 * seat's view and hands the move to the round. PlayOut repeats this with checks after each command
 * and a final check of the result, while Trace only records the events so that two runs can be
 * compared. Both call Begin themselves, so they must be given a freshly dealt round. The tests
 * share no state; a run is set up by its options, its seat number and its seeds.
 */
using Zaz.Server.Bots;
using Zaz.Server.Rules;
using Zaz.Server.Tests.Rules;

namespace Zaz.Server.Tests.Bots;

/// <summary>
/// Whole rounds of three computer players from many seeds: every round ends, every card is accounted for after
/// every command, hands never grow, and the result is consistent with the rules of payment.
/// </summary>
public sealed class BotRoundTests
{
    /// <summary>
    /// Also sets the bar for wins: a tenth of 750 is 75, so at least 76 rounds of each room must be
    /// won.
    /// </summary>
    private const int RoundsPerRoom = 750;
    /// <summary>
    /// Turns a round that would go on forever into a failure that names its seed.
    /// </summary>
    private const int MaxCommands = 2000;

    /// <summary>
    /// The last two rooms share mode and cap and differ only in their three switches, so each
    /// switch is played both on and off.
    /// </summary>
    public static TheoryData<RoomOptions> Rooms => new()
    {
        new RoomOptions(),
        new RoomOptions(Mode: 5, Cap: 10, Piao: true, Wxp: true),
        new RoomOptions(Mode: 8, Cap: 1000, Diao: true, DuiHu: true, RenPeng: true),
        new RoomOptions(Mode: 8, Cap: 1000, Diao: false, DuiHu: false, RenPeng: false),
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Seeded_rounds_of_three_computer_players_end_consistently(RoomOptions options)
    {
        var won = 0;
        for (var seed = 1L; seed <= RoundsPerRoom; seed++)
        {
            // The seat cycles 1, 2, 0, which gives each seat 250 of the 750 rounds. The deal and
            // the players get different seeds: round 2 is dealt from 15838 while its players use
            // 2.
            var round = Round.Deal(options, (int)(seed % 3), seed * 7919);
            var result = PlayOut(round, (int)seed);
            if (!result.Drawn)
                won++;
        }
        // Computer players that never won would be a sign they no longer play to win.
        Assert.True(won > RoundsPerRoom / 10, $"only {won} of {RoundsPerRoom} rounds won");
    }

    /// <summary>
    /// Both counts are multiples of three, so the player under test sits in each seat equally
    /// often. The hard one imagines deals to decide, hence its few rounds.
    /// </summary>
    public static TheoryData<string, int> Levels => new() { { "easy", 300 }, { "hard", 6 } };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_plays_whole_rounds_by_the_rules_beside_the_hand_shape_player(string level, int rounds)
    {
        // Few imagined deals: this is about the moves being legal, not good.
        IBotPlayer player = level == "hard" ? new HardBot(deals: 3) : new EasyBot();
        for (var seed = 1L; seed <= rounds; seed++)
        {
            IBotPlayer[] seats = [new NormalBot(), new NormalBot(), new NormalBot()];
            // The same index goes to Deal below, so the tested player's place moves together with
            // the seat the round is dealt for. His instance is reused for all rounds; the other
            // two are new each time.
            seats[seed % 3] = player;
            PlayOut(Round.Deal(new RoomOptions(Mode: 8, Cap: 1000, Diao: true), (int)(seed % 3), seed * 31), (int)seed, seats);
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_round()
    {
        var options = new RoomOptions(Mode: 8, Cap: 1000, Diao: true);
        for (var seed = 1L; seed <= 20; seed++)
        {
            // Each run needs its own Round, since playing uses it up. The lists are compared in
            // order, so a changed, missing or extra event fails.
            var first = Trace(Round.Deal(options, 0, seed), (int)seed);
            var again = Trace(Round.Deal(options, 0, seed), (int)seed);
            Assert.Equal(first, again);
        }
    }

    private static List<string> Trace(Round round, int seed)
    {
        var trace = round.Begin().Select(Describe.Event).ToList();
        while (!round.IsOver)
            trace.AddRange(Step(round, seed).Events.Select(Describe.Event));
        return trace;
    }

    /// <summary>
    /// Serves one seat per call; if several are expected, the others wait for later calls. Without
    /// seats, a new NormalBot is made for each move, so nothing is remembered from one move to the
    /// next.
    /// </summary>
    private static RoundOutcome Step(Round round, int seed, IBotPlayer[]? seats = null)
    {
        var expected = round.Expecting[0];
        var view = round.ViewFor(expected.Seat);
        var player = seats?[expected.Seat] ?? new NormalBot();
        if (expected.Kind == ExpectKind.Discard)
            return round.Discard(expected.Seat, player.ChooseDiscard(view, seed));
        // A seat expected to do anything but discard must have a board in its view, which is why
        // null is ruled out here.
        var answer = player.Answer(view, view.Board!, seed);
        return round.Answer(expected.Seat, answer.Action, answer.ChiOption);
    }

    private static RoundResult PlayOut(Round round, int seed, IBotPlayer[]? seats = null)
    {
        // Overwritten by each command, so after the loop it holds the last batch only. If the
        // round is already over after Begin, the loop is skipped and the opening events must end
        // with the result.
        var events = round.Begin();
        var sizes = Enumerable.Range(0, 3).Select(s => round.ViewFor(s).Hand.Length).ToArray();
        AssertCardsAccountedFor(round);
        var commands = 0;
        while (!round.IsOver)
        {
            Assert.True(++commands < MaxCommands, $"seed {seed}: the round did not end");
            Assert.NotEmpty(round.Expecting);
            var expected = round.Expecting[0];
            // A seat about to discard holds a multiple of three plus two cards, say 8, and is left
            // with one over, 7.
            if (expected.Kind == ExpectKind.Discard)
                Assert.Equal(2, round.ViewFor(expected.Seat).Hand.Length % 3);
            var outcome = Step(round, seed, seats);
            Assert.True(outcome.Accepted, $"seed {seed}: a computer player's move was refused: {outcome.Reason}");
            events = outcome.Events;

            AssertCardsAccountedFor(round);
            for (var s = 0; s < 3; s++)
            {
                var size = round.ViewFor(s).Hand.Length;
                Assert.True(size <= sizes[s], $"seed {seed}: seat {s}'s hand grew");
                // The next comparison is with this size, not the opening one, so a hand that
                // shrank may not grow back either.
                sizes[s] = size;
            }
        }
        var result = round.Result!;
        Assert.Equal(result, Assert.IsType<RoundEnded>(events[^1]).Result);
        AssertConsistent(round, result);
        return result;
    }

    private static void AssertCardsAccountedFor(Round round)
    {
        // Indexed by the card itself, hence one longer than the highest card.
        var counts = new int[Card.Max + 1];
        for (var s = 0; s < 3; s++)
        {
            // Each seat is read through its own view, the one that shows its hand.
            var own = round.ViewFor(s);
            // At the end the result's hands count: the winner's without the winning card, which is added once.
            var hand = round.Result?.Seats[s].Hand ?? own.Hand;
            foreach (var card in hand.Concat(own.Melds[s].SelectMany(m => m.Cards)).Concat(own.DeadRows[s]))
                counts[card]++;
        }
        foreach (var card in round.Wall)
            counts[card]++;
        // The open card lies in no hand, row or wall, so it is counted by itself; a value that is
        // not positive means there is none.
        if (round.ViewFor(0).ShownCard is > 0 and var shown)
            counts[shown]++;
        if (round.Result is { Drawn: false } result)
            counts[result.Card]++;
        // Checking for the exact number catches a lost card as well as a doubled one.
        Assert.All(Enumerable.Range(Card.Min, Card.Kinds), c => Assert.Equal(Card.CopiesEach, counts[c]));
    }

    private static void AssertConsistent(Round round, RoundResult result)
    {
        var scores = result.Seats.Select(s => s.Score).ToArray();
        Assert.Equal(0, scores.Sum());
        for (var s = 0; s < 3; s++)
            if (s != result.HuSeat)
                Assert.Equal(round.ViewFor(s).Hand.ToArray(), result.Seats[s].Hand.ToArray());
        // A draw is only right with an empty wall, and nobody pays. There are no groups to check
        // after that.
        if (result.Drawn)
        {
            Assert.All(scores, score => Assert.Equal(0, score));
            Assert.Empty(result.Patterns);
            Assert.Equal(0, round.WallLeft);
            return;
        }

        var winner = result.HuSeat;
        Assert.True(result.Score >= 1);
        Assert.Equal(2 * result.Score, scores[winner]);
        // With no discarder both losers pay the score; otherwise the discarder pays double and the
        // third seat nothing. A score of 6 gives 12, -6, -6 or 12, -12, 0.
        for (var s = 0; s < 3; s++)
            if (s != winner)
                Assert.Equal(result.Discarder < 0 ? -result.Score : s == result.Discarder ? -2 * result.Score : 0, scores[s]);
        // The multiples are multiplied together, not added: a base of 3 with multiples 2 and 4
        // scores 24.
        Assert.Equal(result.Patterns.Aggregate(result.BaseScore, (score, p) => score * p.Multiple), result.Score);

        // The winner's groups hold his melds, his hand and the winning card, which is the last card of the
        // last group with a type, or, when it completed the pair, of the pair that ends them (singles-and-one-pair
        // wins show the hand itself).
        var huas = result.Seats[winner].Huas;
        Assert.Equal(round.ViewFor(winner).Melds[winner].ToArray(), huas.Take(round.ViewFor(winner).Melds[winner].Length).ToArray());
        // The checks below need a group that is not a pair, as Last throws when it finds none.
        if (result.Patterns.Any(p => p.Name is PatternName.YiDuiHu or PatternName.WuDuiHu))
            return;
        var cards = result.Seats[winner].Hand.Concat(round.ViewFor(winner).Melds[winner].SelectMany(m => m.Cards))
            .Append(result.Card);
        // Sorting both sides compares the cards regardless of how they are grouped.
        Assert.Equal(cards.Order(), huas.SelectMany(h => h.Cards).Order());
        // The pair counts as completed only if the last other group lacks the card. With 4 won, a
        // last group of 4 5 6 and a pair 4 4, the group has to end with the 4, as in 5 6 4.
        var pairCompleted = huas[^1].Type == MeldType.Pair && huas[^1].Cards[^1] == result.Card
            && !huas.Last(h => h.Type != MeldType.Pair).Cards.Contains(result.Card);
        Assert.True(pairCompleted || huas.Last(h => h.Type != MeldType.Pair).Cards[^1] == result.Card,
            $"seed {round.Seed}: the winning card {result.Card} is not where it belongs in {string.Join(" ", huas)}");
    }
}
