using Zaz.Protocol;
using Zaz.Protocol.Catalog;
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
            .PutLong(GameKeys.Id, seat.User.Id)
            .PutUtfString(GameKeys.Nickname, Uri.EscapeDataString(seat.User.NickName))
            .PutUtfString(GameKeys.Headimgurl, seat.User.HeadUrl)
            .PutInt(GameKeys.Sex, seat.User.Sex)
            .PutInt(GameKeys.Seat, seatIndex)
            .PutBool(GameKeys.Ready, seat.Ready)
            .PutInt(GameKeys.State, seat.Present ? 1 : 0)
            .PutInt(GameKeys.Score, seat.Total)
            .PutFloat(GameKeys.X, seat.X)
            .PutFloat(GameKeys.Y, seat.Y)
            .PutUtfString(GameKeys.Ip, seat.User.Ip);
        if (view is not null)
        {
            player.PutIntArray(GameKeys.Badcards, view.DeadRows[seatIndex].ToArray());
            player.PutObjectArray(GameKeys.Downhuas, HuaWire.Build(view.Melds[seatIndex]));
            player.PutBool(GameKeys.Nohu, view.NoHu[seatIndex]);
        }
        return player;
    }

    /// <summary>An empty seat: an id of 0 tells the client nobody sits there.</summary>
    public static TypedObject Empty(int seatIndex) => new TypedObject()
        .PutLong(GameKeys.Id, 0)
        .PutUtfString(GameKeys.Nickname, "")
        .PutUtfString(GameKeys.Headimgurl, "")
        .PutInt(GameKeys.Seat, seatIndex);
}
