using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// The answer to "GHZRecord": a user's past rooms as parallel arrays, one entry per room. Names and scores
/// are each room's players' joined by "/".
/// </summary>
public sealed record PastRooms(string[] Times, int[] Rooms, int[] RecordIds, int[] Rounds, string[] Names, string[] Scores)
{
    public TypedObject ToObject() => new TypedObject(6)
        .PutUtfStringArray(GameKeys.Times, Times)
        .PutIntArray(GameKeys.Rooms, Rooms)
        .PutIntArray(GameKeys.Milis, RecordIds)
        .PutIntArray(GameKeys.Rounds, Rounds)
        .PutUtfStringArray(GameKeys.Nicknames, Names)
        .PutUtfStringArray(GameKeys.Scores, Scores);

    public static PastRooms From(TypedObject obj) => new(
        obj.GetUtfStringArray(GameKeys.Times), obj.GetIntArray(GameKeys.Rooms), obj.GetIntArray(GameKeys.Milis),
        obj.GetIntArray(GameKeys.Rounds), obj.GetUtfStringArray(GameKeys.Nicknames),
        obj.GetUtfStringArray(GameKeys.Scores));
}
