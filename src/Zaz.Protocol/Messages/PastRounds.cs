using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// The answer to "GHZDetail": the rounds of one past room as parallel arrays, one entry per round. Names,
/// scores and points are the players' joined by "/".
/// </summary>
public sealed record PastRounds(string[] Times, int[] Rounds, string[] Names, string[] Scores, string[] Xis)
{
    public TypedObject ToObject() => new TypedObject(5)
        .PutUtfStringArray(GameKeys.Times, Times)
        .PutIntArray(GameKeys.Rounds, Rounds)
        .PutUtfStringArray(GameKeys.Nicknames, Names)
        .PutUtfStringArray(GameKeys.Scores, Scores)
        .PutUtfStringArray(GameKeys.Xis, Xis);

    public static PastRounds From(TypedObject obj) => new(
        obj.GetUtfStringArray(GameKeys.Times), obj.GetIntArray(GameKeys.Rounds),
        obj.GetUtfStringArray(GameKeys.Nicknames), obj.GetUtfStringArray(GameKeys.Scores),
        obj.GetUtfStringArray(GameKeys.Xis));
}
