using Zaz.Protocol;

namespace Zaz.Server.Rooms.Wire;

/// <summary>The dissolve vote as the client's `Gho.BreakBoard` reads it; seat -1 when no vote runs.</summary>
public static class BreakBoardWire
{
    public const string Words = "解散房间需要其他玩家全部同意，超过5分钟未选择视为同意";

    public static TypedObject Build(DissolveVote? vote, DateTimeOffset now) => vote is null
        ? new TypedObject()
            .PutInt(WireKeys.Left, 0)
            .PutInt(WireKeys.Seat, -1)
            .PutBoolArray(WireKeys.Chooses, new bool[Room.SeatCount])
            .PutBoolArray(WireKeys.Selects, new bool[Room.SeatCount])
            .PutUtfString(WireKeys.Words, "")
        : new TypedObject()
            .PutInt(WireKeys.Left, vote.SecondsLeft(now))
            .PutInt(WireKeys.Seat, vote.Breaker)
            .PutBoolArray(WireKeys.Chooses, (bool[])vote.Chooses.Clone())
            .PutBoolArray(WireKeys.Selects, (bool[])vote.Selects.Clone())
            .PutUtfString(WireKeys.Words, Words);
}
