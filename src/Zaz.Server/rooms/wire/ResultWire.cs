/*
 * Builds the round-end message for a played round and for a dissolved room. Both go through Line
 * once per seat, in seat order, which joins the round's figures to the running totals kept on the
 * Seat. Every seat must be occupied, because an empty one would throw here. Lists are copied into
 * new arrays, so later changes to a seat do not reach a message already built.
 */
using System.Collections.Immutable;
using Zaz.Protocol.Messages;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>
/// "GHZResult": a round's result ("small"), the room's end ("big"), or both after the last round. The seats'
/// totals must already include the round.
/// </summary>
public static class ResultWire
{
    /// <summary>
    /// A negative Discarder goes out as null, while 0 is a real seat and is kept.
    /// </summary>
    public static RoundEnd Round(Room room, RoundResult result, bool last) => new()
    {
        WinnerSeat = result.HuSeat,
        RoundOver = true,
        RoomOver = last,
        Wall = result.Wall.ToArray(),
        Discarder = result.Discarder >= 0 ? result.Discarder : null,
        Lines = Enumerable.Range(0, Room.SeatCount).Select(s =>
        {
            var line = result.Seats[s];
            // With HuSeat 1, only seat 1 carries the patterns; a HuSeat of -1 matches no seat and
            // leaves them empty for all.
            var patterns = s == result.HuSeat ? result.Patterns : [];
            return Line(s, room.Seats[s]!, line.Hand, line.Huas, line.Xi, line.Score, patterns);
        }).ToArray(),
    };

    /// <summary>The room dissolved by the vote <paramref name="breakSeat"/> asked for: totals only.</summary>
    public static RoundEnd Dissolved(Room room, int breakSeat) => new()
    {
        WinnerSeat = -1,
        RoundOver = false,
        RoomOver = true,
        DissolvedBy = breakSeat,
        Lines = Enumerable.Range(0, Room.SeatCount).Select(s => Line(s, room.Seats[s]!, [], [], 0, 0, [])).ToArray(),
    };

    /// <summary>
    /// Patterns and Multiples are paired by index, as are PatternsSoFar and CountsSoFar, so each
    /// pair must keep the same source and order.
    /// </summary>
    private static ResultLine Line(int seatIndex, Seat seat, ImmutableArray<int> hand, ImmutableArray<Hua> huas,
        int xi, int score, ImmutableArray<Pattern> patterns) => new()
    {
        Seat = seatIndex,
        Hand = hand.ToArray(),
        Xi = xi,
        RoundScore = score,
        Total = seat.Total,
        Patterns = patterns.Select(p => p.Name).ToArray(),
        Multiples = patterns.Select(p => p.Multiple).ToArray(),
        PatternsSoFar = seat.PatternCounts.Select(p => p.Name).ToArray(),
        CountsSoFar = seat.PatternCounts.Select(p => p.Count).ToArray(),
        Wins = seat.Wins,
        RoundScores = [.. seat.RoundScores],
        Melds = HuaWire.Build(huas),
    };
}
