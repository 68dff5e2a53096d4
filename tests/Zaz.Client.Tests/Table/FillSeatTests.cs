using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Table;

/// <summary>The empty seats before the deal, and the owner's buttons that seat a computer player there.</summary>
public sealed class FillSeatTests : IDisposable
{
    readonly TableScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>What the empty seat at a view position shows: nothing, the wait, or the wait and the button.</summary>
    string Shown(int view)
    {
        var plate = scene.Window.Find("desk/fill" + view)!;
        return !plate.ActiveSelf ? "" : plate.FindChild("seat")!.ActiveSelf ? "wait+button" : "wait";
    }

    [Theory]
    // my seat, the owner's seat, the empty seats; then what the next seat and the one after show
    [InlineData(0, 0, new[] { 2 }, "", "wait+button")]
    [InlineData(0, 0, new[] { 1, 2 }, "wait+button", "wait+button")]
    [InlineData(1, 1, new[] { 2 }, "wait+button", "")]
    [InlineData(1, 0, new[] { 2 }, "wait", "")]
    [InlineData(2, 0, new[] { 1 }, "", "wait")]
    [InlineData(0, 0, new int[0], "", "")]
    public void Everyone_sees_an_empty_seat_wait_and_only_the_owner_gets_its_button(int mySeat, int owner, int[] empty, string next, string after)
    {
        var room = new RoomMessage { MySeat = mySeat, Owner = owner, Hand = [] };
        foreach (var seat in empty) room.Players[seat] = null;

        scene.Enter(room);
        scene.Stage.Step();

        Assert.Equal((next, after), (Shown(1), Shown(2)));
    }

    [Fact]
    public void The_button_asks_for_a_computer_player_in_that_seat_and_goes_once_it_is_taken()
    {
        var room = new RoomMessage { MySeat = 1, Owner = 1, Hand = [] };
        room.Players[0] = null;
        scene.Enter(room);
        scene.Stage.Step();

        // Seat 0 follows seat 2, so it is the one after the next.
        scene.Stage.Click("Canvas/main/Gho/desk/fill2/seat");
        scene.Stage.Step();

        var sent = Assert.Single(scene.Link.SentAs("GHZFillSeat"));
        Assert.Equal(0, sent.GetInt("seat"));
        scene.Link.Push("GHZFillSeat", LinkScene.Reply(false, "牌局已经开始"), sent.GetInt("father"));
        scene.Stage.Step(2);
        Assert.Equal("牌局已经开始", scene.Stage.HintText());

        scene.Message("GHZPlayerIn", RoomMessage.Player(0, id: 100500));
        scene.Stage.Step();
        Assert.Equal("", Shown(2));
    }
}
