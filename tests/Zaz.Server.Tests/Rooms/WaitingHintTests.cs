using Zaz.Protocol;
using static Zaz.Server.Tests.Rooms.TableFixture;

namespace Zaz.Server.Tests.Rooms;

/// <summary>The cards a person's hand waits on reach him alone, once per change, and again when he comes back.</summary>
public sealed class WaitingHintTests
{
    private static string Hint(TypedObject body) =>
        string.Join(",", body.GetIntArray("cards")) + ":" + string.Join(",", body.GetIntArray("xis"));

    [Fact]
    public void A_waiting_hand_is_told_its_cards_and_nobody_else_hears_of_them()
    {
        var table = new TableFixture(deal: Positions.GuestWaits).Seated();

        var hint = Assert.Single(table.To(Guest, "GHZTing"));
        Assert.Equal("5:6", Hint(hint));
        // The owner must discard: his hand waits on nothing, and he is sent nothing.
        Assert.Empty(table.To(Owner, "GHZTing"));

        Ok(table.Send(Guest, "GHZEnterRoom", new TypedObject().PutInt("no", Number)));
        Assert.Equal(2, table.To(Guest, "GHZTing").Count);
        Assert.Equal("5:6", Hint(table.To(Guest, "GHZTing")[^1]));
    }

    [Fact]
    public void The_hint_is_cleared_once_the_hand_waits_no_more()
    {
        var table = new TableFixture(deal: Positions.GuestWaits).Seated();
        Ok(table.Send(Owner, "GHZOutCard", new TypedObject().PutInt("card", 3)));

        Ok(table.Send(Guest, "GHZChiCard", new TypedObject().PutInt("card", 3).PutUtfString("chi", "3,4,5")));

        // He must discard now: his hand waits on nothing until it rests again.
        Assert.Equal(":", Hint(table.To(Guest, "GHZTing")[^1]));
        Assert.Equal(2, table.To(Guest, "GHZTing").Count);
    }
}
