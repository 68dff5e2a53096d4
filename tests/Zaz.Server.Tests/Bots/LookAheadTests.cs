using Zaz.Server.Bots;
using Zaz.Server.Rules;
using Zaz.Server.Tests.Rules;

namespace Zaz.Server.Tests.Bots;

/// <summary>
/// The looking-ahead player: it decides from its seat's view alone, the rounds it imagines continue as the real
/// one would, and the deals it imagines keep to what the seat has seen.
/// </summary>
public sealed class LookAheadTests
{
    private static readonly RoomOptions Options = new();

    /// <summary>
    /// The deal of <paramref name="seed"/>, and the same deal with the cards seat 0 cannot see (the other
    /// hands and the wall) shuffled among themselves.
    /// </summary>
    private static (Round Real, Round Other) TwinDeals(long seed)
    {
        var deck = Deck.Shuffled(seed);
        var twin = (int[])deck.Clone();
        var hidden = twin[Round.DealerCards..];
        new Random((int)seed).Shuffle(hidden);
        hidden.CopyTo(twin, Round.DealerCards);
        return (Round.FromDeck(Options, 0, deck), Round.FromDeck(Options, 0, twin));
    }

    [Fact]
    public void Deals_that_differ_only_in_what_the_seat_cannot_see_get_the_same_decision()
    {
        var bot = new HardBot(deals: 8);
        var compared = 0;
        for (var seed = 1L; compared < 4; seed++)
        {
            var (real, other) = TwinDeals(seed);
            real.Begin();
            other.Begin();
            var (view, twinView) = (real.ViewFor(0), other.ViewFor(0));
            // A dealt four or a dealt hu shows: that deal is no twin.
            if (SeatText(view) != SeatText(twinView) || view.Expected != ExpectKind.Discard)
                continue;
            Assert.NotEqual(HiddenText(real), HiddenText(other));
            Assert.Equal(bot.ChooseDiscard(view, 5), bot.ChooseDiscard(twinView, 5));
            compared++;
        }
    }

    [Fact]
    public void A_round_imagined_with_the_real_hidden_cards_goes_on_as_the_real_one()
    {
        var compared = 0;
        for (var seed = 1L; seed <= 40; seed++)
        {
            // Passes bind for the round but are not in the view, so the round is imagined at its last discard
            // before the first pass: found in one run, reached again in a second.
            var probe = Round.Deal(Options, (int)(seed % 3), seed);
            probe.Begin();
            var (steps, lastDiscard) = (0, -1);
            for (; !probe.IsOver; steps++)
            {
                if (probe.Expecting[0].Kind == ExpectKind.Discard)
                    lastDiscard = steps;
                if (Step(probe, (int)seed + steps))
                    break;
            }
            if (lastDiscard < 0)
                continue;
            var real = Round.Deal(Options, (int)(seed % 3), seed);
            real.Begin();
            for (var step = 0; step < lastDiscard; step++)
                Step(real, (int)seed + step);
            var seat = real.Expecting[0].Seat;
            var view = real.ViewFor(seat);
            var hands = Enumerable.Range(0, 3).Select(s => s == seat ? [] : real.ViewFor(s).Hand.ToArray()).ToArray();
            var fours = Enumerable.Range(0, 3).Where(s => s != seat)
                .SelectMany(s => real.ViewFor(s).Melds[s].Where(m => m.Type == MeldType.Four).Select(m => m.Cards[0]))
                .ToArray();
            var imagined = Round.Imagine(view, hands, [.. real.Wall], fours);

            Assert.Equal(SeatText(view), SeatText(imagined.ViewFor(seat)));
            Assert.Equal(PlayOut(real, (int)seed), PlayOut(imagined, (int)seed));
            compared++;
        }
        Assert.True(compared >= 5, $"only {compared} rounds compared");
    }

    [Fact]
    public void Imagined_deals_hold_exactly_the_cards_the_seat_has_not_seen()
    {
        var real = Round.Deal(Options, 0, 42);
        real.Begin();
        for (var step = 0; step < 15 && !real.IsOver; step++)
            Step(real, step);
        Assert.False(real.IsOver);
        var seat = real.Expecting[0].Seat;
        var view = real.ViewFor(seat);
        var unseen = new UnseenCards(view);
        // Another seat's concealed four is unseen too.
        var truth = CardCounts.Of(Enumerable.Range(0, 3).Where(s => s != seat)
            .SelectMany(s => real.ViewFor(s).Hand.Concat(real.ViewFor(s).Melds[s].Where(m => m.Type == MeldType.Four)
                .SelectMany(m => m.Cards)))
            .Concat(real.Wall));
        Assert.Equal(truth, unseen.Counts);

        var random = new SplitMix64(7);
        for (var i = 0; i < 20; i++)
        {
            var (hands, wall, fours) = unseen.Deal(ref random)!.Value;
            var dealt = CardCounts.Of(hands.SelectMany(h => h).Concat(wall).Concat(fours.SelectMany(c => new[] { c, c, c, c })));
            Assert.Equal(truth, dealt);
            for (var s = 0; s < 3; s++)
                Assert.Equal(s == seat ? 0 : view.HandCounts[s], hands[s].Length);
            Assert.Equal(view.WallLeft, wall.Length);
        }
    }

    /// <summary>One move of the hand-shape player; true when it passed on a peng or chi.</summary>
    private static bool Step(Round round, int seed)
    {
        var expected = round.Expecting[0];
        var view = round.ViewFor(expected.Seat);
        if (expected.Kind == ExpectKind.Discard)
        {
            Assert.True(round.Discard(expected.Seat, BotBrain.ChooseDiscard(view, seed)).Accepted);
            return false;
        }
        var board = view.Board!;
        var answer = BotBrain.Answer(view, board, seed);
        Assert.True(round.Answer(expected.Seat, answer.Action, answer.ChiOption).Accepted);
        return board.Peng && answer.Action != RoundAction.Peng || board.Chi && answer.Action != RoundAction.Chi;
    }

    private static string PlayOut(Round round, int seed)
    {
        for (var n = 0; !round.IsOver; n++)
            Step(round, seed + n);
        return Describe.Event(new RoundEnded(round.Result!));
    }

    /// <summary>Everything a view shows, spelled out.</summary>
    private static string SeatText(SeatView v) =>
        $"{v.Seat} {v.Dealer} {Hand.Text(v.Hand)} k{string.Join(",", v.Kans)} b{string.Join(",", v.Blacks)} "
        + string.Join("/", v.Melds.Select(m => string.Join(",", m))) + " "
        + string.Join("/", v.DeadRows.Select(d => string.Join(",", d))) + " "
        + $"{string.Join(",", v.NoHu)} {string.Join(",", v.HandCounts)} {v.ShownCard} {v.ShownSeat} {v.ShownIsDraw} "
        + $"{(v.Board is { } b ? Describe.Board(b) : "-")} {v.WallLeft} {v.Turn} {v.Expected} {v.IsOver}";

    private static string HiddenText(Round round) =>
        Hand.Text(round.ViewFor(1).Hand) + "|" + Hand.Text(round.ViewFor(2).Hand) + "|" + string.Join(",", round.Wall);
}
