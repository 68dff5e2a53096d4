using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// The vote on dissolving the room: seconds left, the seat that asked (-1 when no vote runs), per seat
/// whether it agreed and whether it has answered, and the text the vote window shows.
/// </summary>
public sealed record VoteState(int SecondsLeft, int Asker, bool[] Agreed, bool[] Answered, string Words)
{
    public TypedObject ToObject() => new TypedObject(5)
        .PutInt(GameKeys.Left, SecondsLeft)
        .PutInt(GameKeys.Seat, Asker)
        .PutBoolArray(GameKeys.Chooses, Agreed)
        .PutBoolArray(GameKeys.Selects, Answered)
        .PutUtfString(GameKeys.Words, Words);

    /// <summary>A missing object or seat reads as no vote running.</summary>
    public static VoteState From(TypedObject? obj)
    {
        obj ??= new TypedObject();
        return new(obj.GetInt(GameKeys.Left), obj.FindInt(GameKeys.Seat) ?? -1, obj.GetBoolArray(GameKeys.Chooses),
            obj.GetBoolArray(GameKeys.Selects), obj.GetUtfString(GameKeys.Words));
    }
}
