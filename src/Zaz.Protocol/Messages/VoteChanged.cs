using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZBreakBoard": the dissolve vote as it stands, also the answer to a vote; no asker when it is over.</summary>
public sealed record VoteChanged(VoteState Vote)
{
    public TypedObject ToObject() => new TypedObject().PutObject(GameKeys.Breakboard, Vote.ToObject());

    public static VoteChanged From(TypedObject obj) => new(VoteState.From(obj.GetObject(GameKeys.Breakboard)));
}
