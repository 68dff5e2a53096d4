using Zaz.Protocol.Messages;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>A seated player as it goes out. The table part (dead row, melds, no-hu mark) comes from the viewer's view of the round.</summary>
public static class PlayerWire
{
    public static TablePlayer Build(int seatIndex, Seat seat, SeatView? view) =>
        new(seat.User.Id, seat.User.NickName, seat.User.HeadUrl, seatIndex)
        {
            Sex = seat.User.Sex,
            Ready = seat.Ready,
            State = seat.Present ? SeatPresence.Present : SeatPresence.Away,
            Score = seat.Total,
            X = seat.X,
            Y = seat.Y,
            Ip = seat.User.Ip,
            DeadCards = view?.DeadRows[seatIndex].ToArray(),
            Melds = view is null ? null : HuaWire.Build(view.Melds[seatIndex]),
            NoWin = view?.NoHu[seatIndex],
        };

    /// <summary>An empty seat: an id of 0 tells the client nobody sits there.</summary>
    public static TablePlayer Empty(int seatIndex) => new(0, "", "", seatIndex);
}
