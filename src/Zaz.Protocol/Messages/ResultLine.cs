using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// One seat's line of a result: the hand left, the melds and their points, the round's score and the room's
/// total, the round's scoring items with their multiples, and the room's running counts of each item and wins.
/// </summary>
public sealed record ResultLine
{
    public int Seat { get; init; }
    public int[] Hand { get; init; } = [];
    public int Xi { get; init; }
    public int RoundScore { get; init; }
    public int Total { get; init; }
    public string[] Patterns { get; init; } = [];
    /// <summary>Parallel to <see cref="Patterns"/>.</summary>
    public int[] Multiples { get; init; } = [];
    public string[] PatternsSoFar { get; init; } = [];
    /// <summary>Parallel to <see cref="PatternsSoFar"/>.</summary>
    public int[] CountsSoFar { get; init; } = [];
    public int Wins { get; init; }
    /// <summary>The seat's score in each round of the room so far, in order; the last is this round's.</summary>
    public int[] RoundScores { get; init; } = [];
    public TableMeld[] Melds { get; init; } = [];

    public TypedObject ToObject() => new TypedObject(12)
        .PutInt(GameKeys.Seat, Seat)
        .PutIntArray(GameKeys.Cards, Hand)
        .PutInt(GameKeys.Xi, Xi)
        .PutInt(GameKeys.Fen, RoundScore)
        .PutInt(GameKeys.Score, Total)
        .PutUtfStringArray(GameKeys.Names, Patterns)
        .PutIntArray(GameKeys.Nums, Multiples)
        .PutUtfStringArray(GameKeys.Totalnames, PatternsSoFar)
        .PutIntArray(GameKeys.Totalnums, CountsSoFar)
        .PutInt(GameKeys.Times, Wins)
        .PutIntArray(GameKeys.Scores, RoundScores)
        .PutObjectArray(GameKeys.Huas, TableMeld.ToObjects(Melds));

    public static ResultLine From(TypedObject obj) => new()
    {
        Seat = obj.GetInt(GameKeys.Seat),
        Hand = obj.GetIntArray(GameKeys.Cards),
        Xi = obj.GetInt(GameKeys.Xi),
        RoundScore = obj.GetInt(GameKeys.Fen),
        Total = obj.GetInt(GameKeys.Score),
        Patterns = obj.GetUtfStringArray(GameKeys.Names),
        Multiples = obj.GetIntArray(GameKeys.Nums),
        PatternsSoFar = obj.GetUtfStringArray(GameKeys.Totalnames),
        CountsSoFar = obj.GetIntArray(GameKeys.Totalnums),
        Wins = obj.GetInt(GameKeys.Times),
        RoundScores = obj.GetIntArray(GameKeys.Scores),
        Melds = TableMeld.FromAll(obj.GetObjectArray(GameKeys.Huas)),
    };
}
