/*
 * Turns round events into text whose equality means equal content, including the cards inside
 * arrays. Event spells out the events that carry arrays and leaves the rest to the record's own
 * ToString.
 */
using System.Collections.Immutable;
using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

/// <summary>Events as text, arrays spelled out, so two runs can be compared event for event.</summary>
internal static class Describe
{
    public static string Event(RoundEvent e) => e switch
    {
        HandDealt h => $"dealt {h.Seat}: {List(h.Cards)}",
        BoardsOffered b => "boards " + string.Join(" ", b.Boards.Select(Board)),
        BoardsClosed c => $"closed {List(c.Seats)}",
        RoundEnded r => $"ended {r.Result.HuSeat} {r.Result.Score} "
            + string.Join(" ", r.Result.Seats.Select(s => $"{s.Seat}:{s.Score}:{List(s.Hand)}:{string.Join("", s.Huas)}")),
        _ => e.ToString(),
    };

    /// <summary>
    /// Chi options are joined with a bar because each one already contains commas, as in "4,3,5".
    /// </summary>
    public static string Board(ChoiceBoard b) => $"[{b.Seat} {b.Card} hu={b.Hu} peng={b.Peng} chi={string.Join("|", b.Chis)}]";

    private static string List(ImmutableArray<int> cards) => string.Join(",", cards);
}
