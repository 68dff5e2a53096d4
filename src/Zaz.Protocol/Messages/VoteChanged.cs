using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZBreakBoard": the dissolve vote as it stands, also the answer to a vote; no asker when it is over.</summary>
public sealed record VoteChanged(VoteState Vote)
{
    // One key more than its own: the room adds the success flag when it is the sender's reply.
    public TypedObject ToObject() => new TypedObject(2).PutObject(GameKeys.Breakboard, Vote.ToObject());

    public static VoteChanged From(TypedObject obj) => new(VoteState.From(obj.GetObject(GameKeys.Breakboard)));
}
