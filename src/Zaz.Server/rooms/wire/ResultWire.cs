using System.Collections.Immutable;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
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
            .PutInt(GameKeys.Seat, result.HuSeat)
            .PutBool(GameKeys.Small, true)
            .PutBool(GameKeys.Big, last)
            .PutIntArray(GameKeys.Cards, result.Wall.ToArray())
            .PutObjectArray(GameKeys.Players, players.ToArray());
    }

    /// <summary>The room dissolved by the vote <paramref name="breakSeat"/> asked for: totals only.</summary>
    public static TypedObject Dissolved(Room room, int breakSeat)
    {
        var players = Enumerable.Range(0, Room.SeatCount)
            .Select(s => Player(s, room.Seats[s]!, [], [], 0, 0, []));
        return new TypedObject()
            .PutInt(GameKeys.Seat, -1)
            .PutBool(GameKeys.Small, false)
            .PutBool(GameKeys.Big, true)
            .PutIntArray(GameKeys.Cards, [])
            .PutInt(GameKeys.Breakseat, breakSeat)
            .PutObjectArray(GameKeys.Players, players.ToArray());
    }

    private static TypedObject Player(int seatIndex, Seat seat, ImmutableArray<int> hand, ImmutableArray<Hua> huas,
        int xi, int score, ImmutableArray<Pattern> patterns) => new TypedObject()
        .PutInt(GameKeys.Seat, seatIndex)
        .PutIntArray(GameKeys.Cards, hand.ToArray())
        .PutInt(GameKeys.Xi, xi)
        .PutInt(GameKeys.Fen, score)
        .PutInt(GameKeys.Score, seat.Total)
        .PutUtfStringArray(GameKeys.Names, patterns.Select(p => p.Name).ToArray())
        .PutIntArray(GameKeys.Nums, patterns.Select(p => p.Multiple).ToArray())
        .PutUtfStringArray(GameKeys.Totalnames, seat.PatternCounts.Select(p => p.Name).ToArray())
        .PutIntArray(GameKeys.Totalnums, seat.PatternCounts.Select(p => p.Count).ToArray())
        .PutInt(GameKeys.Times, seat.Wins)
        .PutObjectArray(GameKeys.Huas, HuaWire.Build(huas));
}
