using Zaz.Protocol.Messages;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>
/// The room as it goes out: live, as one seat sees it (melds, dead rows, shown card, whose discard, the vote),
/// or as a replay starts (the seats and the rules only).
/// </summary>
public static class RoomWire
{
    /// <summary>The pile shown between rounds: full, as the next deal will start it.</summary>
    public const int FullPile = 80;

    public static RoomState Live(Room room, SeatView? view, int order, DateTimeOffset now) => Common(room) with
    {
        RoundStarted = view is not null,
        WallLeft = view?.WallLeft ?? FullPile,
        Players = Players(room, view),
        ShownSeat = view?.ShownSeat ?? -1,
        ShownCard = view is { ShownSeat: >= 0 } ? view.ShownCard : 0,
        ShownIsDraw = view is { ShownSeat: >= 0, ShownIsDraw: true },
        DiscardSeat = order,
        Vote = BreakBoardWire.Build(room.Vote, now),
    };

    /// <summary>The room at the deal of a round, as the replay starts from it.</summary>
    public static RoomState Replay(Room room, int wallLeft) => Common(room) with
    {
        RoundStarted = true,
        WallLeft = wallLeft,
        Players = Players(room, view: null),
        ShownSeat = -1,
        ShownCard = 0,
        DiscardSeat = -1,
    };

    private static RoomState Common(Room room)
    {
        var options = room.Options;
        return new RoomState
        {
            Number = room.Number,
            OwnerSeat = Room.OwnerSeat,
            DealerSeat = room.Dealer,
            Rounds = options.Rounds,
            Round = room.RoundNo,
            Mode = options.Mode,
            Piao = options.Piao,
            Cap = options.Cap,
            Diao = options.Diao,
            AllStarted = room.AllStart,
            RenPeng = options.RenPeng,
            DuiHu = options.DuiHu,
            Wxp = options.Wxp,
            BotLevel = options.BotLevel,
            Learning = options.Learning,
        };
    }

    private static TablePlayer[] Players(Room room, SeatView? view) =>
        Enumerable.Range(0, Room.SeatCount)
            .Select(s => room.Seats[s] is { } seat ? PlayerWire.Build(s, seat, view) : PlayerWire.Empty(s))
            .ToArray();
}
