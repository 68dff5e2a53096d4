using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

/// <summary>
/// A round from a short position, driven by hand: every command must be accepted, and the events of the last
/// command (or of the deal) are kept for checking.
/// </summary>
internal sealed class Play
{
    public Round Round { get; }
    public IReadOnlyList<RoundEvent> Events { get; private set; }

    private Play(Round round)
    {
        Round = round;
        Events = round.Begin();
    }

    /// <summary>Hands of seats 0, 1, 2 as <see cref="Hand.Of"/> writes them and the wall, top first.</summary>
    public static Play Start(string seat0, string seat1, string seat2, string wall, int dealer = 0,
        RoomOptions? options = null) =>
        new(Round.FromHands(options ?? new RoomOptions(), dealer,
            [Hand.Of(seat0), Hand.Of(seat1), Hand.Of(seat2)], Hand.Of(wall)));

    public Play Discard(int seat, string card) => Accept(Round.Discard(seat, Hand.C(card)));

    public Play Answer(int seat, RoundAction action, string? chi = null) => Accept(Round.Answer(seat, action, chi));

    public Play Cancel(int seat) => Answer(seat, RoundAction.Cancel);

    private Play Accept(RoundOutcome outcome)
    {
        Assert.True(outcome.Accepted, outcome.Reason);
        Events = outcome.Events;
        return this;
    }

    public IEnumerable<T> All<T>() where T : RoundEvent => Events.OfType<T>();

    public T Single<T>() where T : RoundEvent => Assert.Single(Events.OfType<T>());

    public ChoiceBoard? Board(int seat) => Round.ViewFor(seat).Board;

    public SeatView View(int seat) => Round.ViewFor(seat);

    public string HandOf(int seat) => Hand.Text(View(seat).Hand);

    /// <summary>The seat the round waits on for a discard, or -1.</summary>
    public int Discarding => Round.Expecting.Where(e => e.Kind == ExpectKind.Discard).Select(e => e.Seat)
        .DefaultIfEmpty(-1).Single();

    public int[] Answering => [.. Round.Expecting.Where(e => e.Kind == ExpectKind.Answer).Select(e => e.Seat)];

    public IEnumerable<Hua> Melds(int seat) => View(seat).Melds[seat];
}
