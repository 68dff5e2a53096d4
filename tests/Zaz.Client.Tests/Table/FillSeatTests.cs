using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Table;

/// <summary>The owner's buttons that seat a computer player in an empty seat before the deal.</summary>
public sealed class FillSeatTests : IDisposable
{
    readonly TableScene scene = new();

    public void Dispose() => scene.Dispose();

    bool Shown(int view) => scene.Window.Find("desk/fill" + view)!.ActiveSelf;

    [Theory]
    // my seat, the owner's seat, the empty seats; then whether the next seat's and the one after's buttons show
    [InlineData(0, 0, new[] { 2 }, false, true)]
    [InlineData(0, 0, new[] { 1, 2 }, true, true)]
    [InlineData(1, 1, new[] { 2 }, true, false)]
    [InlineData(1, 0, new[] { 2 }, false, false)]
    [InlineData(0, 0, new int[0], false, false)]
    public void Only_the_owner_sees_a_button_and_only_on_an_empty_seat(int mySeat, int owner, int[] empty, bool next, bool after)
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
        Assert.False(Shown(2));
    }
}
