using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>
/// One round of three seats, from the deal to the result. Pure state: commands return the events they caused,
/// and the automatic moves (draws, wei, fours, piao, dead cards, the next turn) run inside the command that
/// leads to them, so after <see cref="Begin"/> and after every accepted command the round waits for a seat.
/// </summary>
public sealed partial class Round
{
    public const int Seats = 3;
    public const int DealerCards = 20;
    public const int OtherCards = 19;

    private enum Phase { NotStarted, Discard, Offers, Over }

    private readonly int[][] _dealt;
    private readonly int[] _wall;
    private int _wallNext;
    private Phase _phase;
    private int _turn;
    private bool _dealerDiscarded;
    private readonly SeatState[] _seats = new SeatState[Seats];

    public RoomOptions Options { get; }
    public int Dealer { get; }
    public long Seed { get; }

    private Round(RoomOptions options, int dealer, long seed, int[][] dealt, int[] wall)
    {
        if (dealer is < 0 or >= Seats)
            throw new ArgumentOutOfRangeException(nameof(dealer));
        Options = options;
        Dealer = dealer;
        Seed = seed;
        _dealt = dealt;
        _wall = wall;
        for (var s = 0; s < Seats; s++)
            _seats[s] = new SeatState();
    }

    /// <summary>A new round dealt from the seeded shuffle.</summary>
    public static Round Deal(RoomOptions options, int dealer, long seed) =>
        FromDeck(options, dealer, Deck.Shuffled(seed), seed);

    /// <summary>
    /// A round dealt from a chosen deck order: the dealer takes the first 20 cards, the next seat 19, the seat
    /// after 19, and the last 22 form the wall, drawn from the front.
    /// </summary>
    internal static Round FromDeck(RoomOptions options, int dealer, int[] deck, long seed = 0)
    {
        var counts = CardCounts.Of(deck.Where(Card.IsValid));
        if (deck.Length != Card.Total || counts.Skip(Card.Min).Any(n => n != Card.CopiesEach))
            throw new ArgumentException("not the 80 cards", nameof(deck));
        var dealt = new int[Seats][];
        var at = 0;
        for (var i = 0; i < Seats; i++)
        {
            var n = i == 0 ? DealerCards : OtherCards;
            dealt[(dealer + i) % Seats] = deck[at..(at + n)];
            at += n;
        }
        return new Round(options, dealer, seed, dealt, deck[at..]);
    }

    /// <summary>
    /// A short position for trying one rule: hands of any size per seat and a wall, top first. Fours and kans
    /// in the hands count as dealt.
    /// </summary>
    internal static Round FromHands(RoomOptions options, int dealer, int[][] hands, int[] wall)
    {
        var counts = CardCounts.Of(hands.SelectMany(h => h).Concat(wall).Where(Card.IsValid));
        if (hands.Length != Seats || hands.Sum(h => h.Length) + wall.Length != counts.Sum()
            || counts.Any(n => n > Card.CopiesEach))
            throw new ArgumentException("not a position of the 80 cards");
        return new Round(options, dealer, 0, [.. hands.Select(h => (int[])h.Clone())], (int[])wall.Clone());
    }

    public bool IsOver => _phase == Phase.Over;

    public RoundResult? Result { get; private set; }

    public int WallLeft => _wall.Length - _wallNext;

    /// <summary>The cards still in the wall, top first; hidden from every seat.</summary>
    internal IReadOnlyList<int> Wall => _wall[_wallNext..];

    /// <summary>The seats the round waits for.</summary>
    public ImmutableArray<Expectation> Expecting => _phase switch
    {
        Phase.Discard => [new Expectation(_turn, ExpectKind.Discard)],
        Phase.Offers => AnswersAwaited(),
        _ => [],
    };

    private ImmutableArray<Expectation> AnswersAwaited()
    {
        var awaited = ImmutableArray.CreateBuilder<Expectation>(Seats);
        for (var s = 0; s < Seats; s++)
            if (Awaits(s))
                awaited.Add(new Expectation(s, ExpectKind.Answer));
        return awaited.DrainToImmutable();
    }

    private bool Awaits(int seat) => _seats[seat].Board is not null && _seats[seat].Answer is null;

    /// <summary>What the round waits for from <paramref name="seat"/>, as <see cref="Expecting"/> lists it; null for nothing.</summary>
    public ExpectKind? ExpectedOf(int seat) => _phase switch
    {
        Phase.Discard when seat == _turn => ExpectKind.Discard,
        Phase.Offers when IsSeat(seat) && Awaits(seat) => ExpectKind.Answer,
        _ => null,
    };

    /// <summary>The opening events: every dealt hand, the dealt fours, the kans' blacks, then the first turn.</summary>
    public IReadOnlyList<RoundEvent> Begin()
    {
        if (_phase != Phase.NotStarted)
            return [];
        var events = new List<RoundEvent>();
        for (var s = 0; s < Seats; s++)
            foreach (var card in _dealt[s])
                _seats[s].Hand[card]++;
        for (var s = 0; s < Seats; s++)
            events.Add(new HandDealt(s, [.. _seats[s].Cards()]));
        for (var s = 0; s < Seats; s++)
            for (var card = Card.Min; card <= Card.Max; card++)
                if (_seats[s].Hand[card] == Card.CopiesEach)
                {
                    _seats[s].Hand[card] = 0;
                    var four = Hua.Of(MeldType.Four, card, card, card, card);
                    _seats[s].Melds.Add(four);
                    events.Add(new MeldLaid(s, four, null, -1, 0));
                }
        for (var s = 0; s < Seats; s++)
            for (var card = Card.Min; card <= Card.Max; card++)
                if (_seats[s].Hand[card] == 3)
                {
                    _seats[s].Kan[card] = true;
                    AddBlack(s, card, events);
                }
        events.Add(new WallCount(WallLeft));
        _turn = Dealer;
        if (!OfferDealtHu(events))
            Run(Dealer, events);
        return events;
    }

    private void AddBlack(int seat, int card, List<RoundEvent> events)
    {
        if (_seats[seat].Black[card])
            return;
        _seats[seat].Black[card] = true;
        _seats[seat].BlackOrder.Add(card);
        events.Add(new BlackAdded(seat, card));
    }

    private static int Next(int seat) => (seat + 1) % Seats;

    private static bool IsSeat(int seat) => seat is >= 0 and < Seats;
}
