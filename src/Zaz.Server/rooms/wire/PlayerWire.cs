using Zaz.Protocol;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>
/// A seated player as the client's `Gho.Player` reads it. The client URL-unescapes the nickname, so it goes
/// out escaped. The table part (dead row, melds, no-hu mark) comes from the viewer's view of the round.
/// </summary>
public static class PlayerWire
{
    public static TypedObject Build(int seatIndex, Seat seat, SeatView? view)
    {
        var player = new TypedObject()
            .PutLong(WireKeys.Id, seat.User.Id)
            .PutUtfString(WireKeys.NickName, Uri.EscapeDataString(seat.User.NickName))
            .PutUtfString(WireKeys.HeadImgUrl, seat.User.HeadUrl)
            .PutInt(WireKeys.Sex, seat.User.Sex)
            .PutInt(WireKeys.Seat, seatIndex)
            .PutBool(WireKeys.Ready, seat.Ready)
            .PutInt(WireKeys.State, seat.Present ? 1 : 0)
            .PutInt(WireKeys.Score, seat.Total)
            .PutFloat(WireKeys.X, seat.X)
            .PutFloat(WireKeys.Y, seat.Y)
            .PutUtfString(WireKeys.Ip, seat.User.Ip);
        if (view is not null)
        {
            player.PutIntArray(WireKeys.BadCards, view.DeadRows[seatIndex].ToArray());
            player.PutObjectArray(WireKeys.DownHuas, HuaWire.Build(view.Melds[seatIndex]));
            player.PutBool(WireKeys.NoHu, view.NoHu[seatIndex]);
        }
        return player;
    }

    /// <summary>An empty seat: an id of 0 tells the client nobody sits there.</summary>
    public static TypedObject Empty(int seatIndex) => new TypedObject()
        .PutLong(WireKeys.Id, 0)
        .PutUtfString(WireKeys.NickName, "")
        .PutUtfString(WireKeys.HeadImgUrl, "")
        .PutInt(WireKeys.Seat, seatIndex);
}
