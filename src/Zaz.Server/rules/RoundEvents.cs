using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>Something that happened in a round, in the order it happened.</summary>
public abstract record RoundEvent;

/// <summary>A seat's hand as dealt, dealt fours included (they are laid down by the events that follow).</summary>
public sealed record HandDealt(int Seat, ImmutableArray<int> Cards) : RoundEvent;

/// <summary>
/// A meld laid down. <paramref name="ReplacesIndex"/> is the index among the seat's melds of the wei or peng
/// it upgrades (that meld is removed and this one appended). <paramref name="Source"/> is the seat the taken
/// card came from and <paramref name="Card"/> that card; -1 and 0 for a four dealt in hand.
/// </summary>
public sealed record MeldLaid(int Seat, Hua Meld, int? ReplacesIndex, int Source, int Card) : RoundEvent;

/// <summary>A card shown face up: drawn from the wall by <paramref name="Seat"/>, or discarded by it.</summary>
public sealed record CardShown(int Seat, int Card, bool IsDraw) : RoundEvent;

/// <summary>The seat must discard now.</summary>
public sealed record MustDiscard(int Seat) : RoundEvent;

/// <summary>Choice boards offered together on the shown card (or the dealer's own hand).</summary>
public sealed record BoardsOffered(ImmutableArray<ChoiceBoard> Boards) : RoundEvent;

/// <summary>A seat answered its board; the answer may still lose to a better one.</summary>
public sealed record BoardAnswered(int Seat, RoundAction Action) : RoundEvent;

/// <summary>Boards left unanswered that a better answer made moot.</summary>
public sealed record BoardsClosed(ImmutableArray<int> Seats) : RoundEvent;

/// <summary>Nobody took the shown card: it goes to the dead row of <paramref name="Seat"/>, its source.</summary>
public sealed record CardDiscardedDead(int Seat, int Card) : RoundEvent;

/// <summary>The seat gave up a hu and may not win for the rest of the round.</summary>
public sealed record HuRefused(int Seat) : RoundEvent;

/// <summary>The seat may no longer discard this card (taken by chi, or held as a kan).</summary>
public sealed record BlackAdded(int Seat, int Card) : RoundEvent;

/// <summary>The seat's blacks after <paramref name="Freed"/> stopped being one (its kan was broken).</summary>
public sealed record BlacksReplaced(int Seat, int Freed, ImmutableArray<int> Blacks) : RoundEvent;

/// <summary>Cards left in the wall.</summary>
public sealed record WallCount(int Left) : RoundEvent;

/// <summary>The round is over, won or drawn.</summary>
public sealed record RoundEnded(RoundResult Result) : RoundEvent;
