using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Server.Rooms.Wire;

/// <summary>The dissolve vote as the client's `Gho.BreakBoard` reads it; seat -1 when no vote runs.</summary>
public static class BreakBoardWire
{
    public const string Words = "解散房间需要其他玩家全部同意，超过5分钟未选择视为同意";

    public static TypedObject Build(DissolveVote? vote, DateTimeOffset now) => vote is null
        ? new TypedObject()
            .PutInt(GameKeys.Left, 0)
            .PutInt(GameKeys.Seat, -1)
            .PutBoolArray(GameKeys.Chooses, new bool[Room.SeatCount])
            .PutBoolArray(GameKeys.Selects, new bool[Room.SeatCount])
            .PutUtfString(GameKeys.Words, "")
        : new TypedObject()
            .PutInt(GameKeys.Left, vote.SecondsLeft(now))
            .PutInt(GameKeys.Seat, vote.Breaker)
            .PutBoolArray(GameKeys.Chooses, (bool[])vote.Chooses.Clone())
            .PutBoolArray(GameKeys.Selects, (bool[])vote.Selects.Clone())
            .PutUtfString(GameKeys.Words, Words);
}
