using Zaz.Protocol.Messages;

namespace Zaz.Server.Rooms.Wire;

/// <summary>The dissolve vote as it goes out; seat -1 when no vote runs.</summary>
public static class BreakBoardWire
{
    public const string Words = "解散房间需要其他玩家全部同意，超过5分钟未选择视为同意";

    public static VoteState Build(DissolveVote? vote, DateTimeOffset now) => vote is null
        ? new VoteState(0, -1, new bool[Room.SeatCount], new bool[Room.SeatCount], "")
        : new VoteState(vote.SecondsLeft(now), vote.Breaker, (bool[])vote.Chooses.Clone(), (bool[])vote.Selects.Clone(),
            Words);

    /// <summary>A vote that ended at a refusal: no vote runs, and the answers say who refused.</summary>
    public static VoteState Refused(DissolveVote vote) =>
        new(0, -1, (bool[])vote.Chooses.Clone(), (bool[])vote.Selects.Clone(), "");
}
