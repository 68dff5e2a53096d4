using Zaz.Protocol;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>
/// The room as the client's `Gho.Room` reads it: live, as one seat sees it (melds, dead rows, shown card, whose
/// discard, the vote), or as a replay starts (the seats and the rules only).
/// </summary>
public static class RoomWire
{
    /// <summary>The pile shown between rounds: full, as the next deal will start it.</summary>
    public const int FullPile = 80;

    public static TypedObject Live(Room room, SeatView? view, int order, DateTimeOffset now)
    {
        var obj = Common(room);
        obj.PutBool(WireKeys.CurrentStart, view is not null)
            .PutInt(WireKeys.Left, view?.WallLeft ?? FullPile)
            .PutObjectArray(WireKeys.Players, Players(room, view))
            .PutInt(WireKeys.LastSeat, view?.ShownSeat ?? -1)
            .PutInt(WireKeys.LastCard, view is { ShownSeat: >= 0 } ? view.ShownCard : 0)
            .PutBool(WireKeys.LastMo, view is { ShownSeat: >= 0, ShownIsDraw: true })
            .PutInt(WireKeys.Order, order)
            .PutObject(WireKeys.BreakBoard, BreakBoardWire.Build(room.Vote, now));
        return obj;
    }

    /// <summary>The room at the deal of a round, as the replay starts from it.</summary>
    public static TypedObject Replay(Room room, int wallLeft)
    {
        var obj = Common(room);
        obj.PutBool(WireKeys.CurrentStart, true)
            .PutInt(WireKeys.Left, wallLeft)
            .PutObjectArray(WireKeys.Players, Players(room, view: null))
            .PutInt(WireKeys.LastSeat, -1)
            .PutInt(WireKeys.LastCard, 0)
            .PutInt(WireKeys.Order, -1);
        return obj;
    }

    private static TypedObject Common(Room room)
    {
        var options = room.Options;
        return new TypedObject()
            .PutInt(WireKeys.No, room.Number)
            .PutInt(WireKeys.Owner, Room.OwnerSeat)
            .PutInt(WireKeys.AllRound, options.Rounds)
            .PutInt(WireKeys.CurrentRound, room.RoundNo)
            .PutInt(WireKeys.Mode, options.Mode)
            .PutBool(WireKeys.Piao, options.Piao)
            .PutInt(WireKeys.Up, options.Cap)
            .PutBool(WireKeys.Diao, options.Diao)
            .PutBool(WireKeys.AllStart, room.AllStart)
            .PutBool(WireKeys.RenPeng, options.RenPeng)
            .PutBool(WireKeys.DuiHu, options.DuiHu)
            .PutBool(WireKeys.Wxp, options.Wxp);
    }

    private static TypedObject[] Players(Room room, SeatView? view) =>
        Enumerable.Range(0, Room.SeatCount)
            .Select(s => room.Seats[s] is { } seat ? PlayerWire.Build(s, seat, view) : PlayerWire.Empty(s))
            .ToArray();
}
