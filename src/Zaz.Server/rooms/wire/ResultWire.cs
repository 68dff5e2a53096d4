using System.Collections.Immutable;
using Zaz.Protocol;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>
/// "GHZResult" as the client's `Gho.Result` reads it: a round's result ("small"), the room's end ("big"), or
/// both after the last round. The seats' totals must already include the round.
/// </summary>
public static class ResultWire
{
    public static TypedObject Round(Room room, RoundResult result, bool last)
    {
        var players = Enumerable.Range(0, Room.SeatCount).Select(s =>
        {
            var line = result.Seats[s];
            var patterns = s == result.HuSeat ? result.Patterns : [];
            return Player(s, room.Seats[s]!, line.Hand, line.Huas, line.Xi, line.Score, patterns);
        });
        return new TypedObject()
            .PutInt(WireKeys.Seat, result.HuSeat)
            .PutBool(WireKeys.Small, true)
            .PutBool(WireKeys.Big, last)
            .PutIntArray(WireKeys.Cards, result.Wall.ToArray())
            .PutObjectArray(WireKeys.Players, players.ToArray());
    }

    /// <summary>The room dissolved by the vote <paramref name="breakSeat"/> asked for: totals only.</summary>
    public static TypedObject Dissolved(Room room, int breakSeat)
    {
        var players = Enumerable.Range(0, Room.SeatCount)
            .Select(s => Player(s, room.Seats[s]!, [], [], 0, 0, []));
        return new TypedObject()
            .PutInt(WireKeys.Seat, -1)
            .PutBool(WireKeys.Small, false)
            .PutBool(WireKeys.Big, true)
            .PutIntArray(WireKeys.Cards, [])
            .PutInt(WireKeys.BreakSeat, breakSeat)
            .PutObjectArray(WireKeys.Players, players.ToArray());
    }

    private static TypedObject Player(int seatIndex, Seat seat, ImmutableArray<int> hand, ImmutableArray<Hua> huas,
        int xi, int score, ImmutableArray<Pattern> patterns) => new TypedObject()
        .PutInt(WireKeys.Seat, seatIndex)
        .PutIntArray(WireKeys.Cards, hand.ToArray())
        .PutInt(WireKeys.Xi, xi)
        .PutInt(WireKeys.Fen, score)
        .PutInt(WireKeys.Score, seat.Total)
        .PutUtfStringArray(WireKeys.Names, patterns.Select(p => p.Name).ToArray())
        .PutIntArray(WireKeys.Nums, patterns.Select(p => p.Multiple).ToArray())
        .PutUtfStringArray(WireKeys.TotalNames, seat.PatternCounts.Select(p => p.Name).ToArray())
        .PutIntArray(WireKeys.TotalNums, seat.PatternCounts.Select(p => p.Count).ToArray())
        .PutInt(WireKeys.Times, seat.Wins)
        .PutObjectArray(WireKeys.Huas, HuaWire.Build(huas));
}
