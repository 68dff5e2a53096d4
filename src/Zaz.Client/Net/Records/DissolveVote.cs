using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net.Records;

/// <summary>The dissolve vote.</summary>
public sealed class DissolveVote
{
    /// <summary>Seconds left to answer.</summary>
    public int time;
    /// <summary>The seat that asked to dissolve; negative when no vote is running (also when the key is missing).</summary>
    public int breaker = -1;
    /// <summary>Per seat: agreed.</summary>
    public bool[] choose;
    /// <summary>Per seat: has answered.</summary>
    public bool[] selected;
    public string title;

    public DissolveVote(TypedObject? obj) : this(VoteState.From(obj))
    {
    }

    internal DissolveVote(VoteState vote)
    {
        time = vote.SecondsLeft;
        breaker = vote.Asker;
        choose = vote.Agreed;
        selected = vote.Answered;
        title = vote.Words;
    }
}
