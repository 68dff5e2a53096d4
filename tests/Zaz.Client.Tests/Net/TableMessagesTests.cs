/*
 * Drives table messages through a TableScene and checks whose turn it is to discard. Each test
 * enters a room, sends a message by name and then reads the room's discardSeat, where -1 means
 * nobody; the hint test also reads the "outline" element.
 */
using Zaz.Client.Tests.Shell;
using Zaz.Client.Tests.Table;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Net;

/// <summary>Table messages whose steps belong to the handlers themselves rather than to the table's parts.</summary>
public sealed class TableMessagesTests
{
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 0, false)]
    [InlineData(1, -1, false)]
    public void The_discard_line_shows_exactly_when_the_local_seat_must_discard(int mySeat, int order, bool shown)
    {
        using var scene = new TableScene();
        scene.Enter(new RoomMessage { MySeat = mySeat, Round = 2, Hand = [1, 2, 3] });
        // Shows the line first, so a hidden line afterwards must be the work of the message.
        scene.MyTurn();
        var line = scene.Window.FindChild("outline")!;
        Assert.True(line.ActiveSelf);

        scene.Message("GHZOutHint", new TypedObject().PutInt("order", order));

        Assert.Equal(order, scene.Room.discardSeat);
        Assert.Equal(shown, line.ActiveSelf);
    }

    [Fact]
    public void A_discard_leaves_nobody_to_discard()
    {
        using var scene = new TableScene();
        scene.Enter(new RoomMessage { MySeat = 1, Round = 2, Hand = [1, 2, 3], Order = 2 });
        Assert.Equal(2, scene.Room.discardSeat);

        // Seat 2 held the turn, so its own discard has to clear it.
        scene.Message("GHZOutCard", new TypedObject().PutInt("seat", 2).PutInt("card", 7));

        Assert.Equal(-1, scene.Room.discardSeat);
    }
}
