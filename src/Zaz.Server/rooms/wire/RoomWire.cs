using Zaz.Protocol;
using Zaz.Protocol.Catalog;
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
        obj.PutBool(GameKeys.Currentstart, view is not null)
            .PutInt(GameKeys.Left, view?.WallLeft ?? FullPile)
            .PutObjectArray(GameKeys.Players, Players(room, view))
            .PutInt(GameKeys.Lastseat, view?.ShownSeat ?? -1)
            .PutInt(GameKeys.Lastcard, view is { ShownSeat: >= 0 } ? view.ShownCard : 0)
            .PutBool(GameKeys.Lastmo, view is { ShownSeat: >= 0, ShownIsDraw: true })
            .PutInt(GameKeys.Order, order)
            .PutObject(GameKeys.Breakboard, BreakBoardWire.Build(room.Vote, now));
        return obj;
    }

    /// <summary>The room at the deal of a round, as the replay starts from it.</summary>
    public static TypedObject Replay(Room room, int wallLeft)
    {
        var obj = Common(room);
        obj.PutBool(GameKeys.Currentstart, true)
            .PutInt(GameKeys.Left, wallLeft)
            .PutObjectArray(GameKeys.Players, Players(room, view: null))
            .PutInt(GameKeys.Lastseat, -1)
            .PutInt(GameKeys.Lastcard, 0)
            .PutInt(GameKeys.Order, -1);
        return obj;
    }

    private static TypedObject Common(Room room)
    {
        var options = room.Options;
        return new TypedObject()
            .PutInt(GameKeys.No, room.Number)
            .PutInt(GameKeys.Owner, Room.OwnerSeat)
            .PutInt(GameKeys.Allround, options.Rounds)
            .PutInt(GameKeys.Currentround, room.RoundNo)
            .PutInt(GameKeys.Mode, options.Mode)
            .PutBool(GameKeys.Piao, options.Piao)
            .PutInt(GameKeys.Up, options.Cap)
            .PutBool(GameKeys.Diao, options.Diao)
            .PutBool(GameKeys.Allstart, room.AllStart)
            .PutBool(GameKeys.Choupengnowei, options.RenPeng)
            .PutBool(GameKeys.Dui0Dui1, options.DuiHu)
            .PutBool(GameKeys.Wuxiping, options.Wxp);
    }

    private static TypedObject[] Players(Room room, SeatView? view) =>
        Enumerable.Range(0, Room.SeatCount)
            .Select(s => room.Seats[s] is { } seat ? PlayerWire.Build(s, seat, view) : PlayerWire.Empty(s))
            .ToArray();
}
