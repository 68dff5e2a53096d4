using Zaz.Client.Shell;
using Zaz.Client.Net;
using Zaz.EndToEnd.Net;
using Zaz.Tests.Shared;
using static Zaz.EndToEnd.Table.EnterMessage;

namespace Zaz.EndToEnd.Table;

/// <summary>The table drawn in a real window and saved, for a person to look at.</summary>
[Collection(ClientStatics.Name)]
public sealed class TableLookTests
{
    [WindowedFact]
    public void A_table_in_the_middle_of_a_round_is_drawn()
    {
        using var scene = new TableWindowScene();
        var left = Player(2, "山中客", -12, 28200, 112900);
        left.PutObjectArray("downhuas", [Meld(32, 1, 4, 4, 4), Meld(31, 0, 1, 2, 3)]).PutIntArray("badcards", [9, 14, 6]);
        var right = Player(1, "小桥流水人家", 20, 28201, 112901);
        right.PutObjectArray("downhuas", [Meld(33, 3, 15, 15, 15)]).PutIntArray("badcards", [8]);
        var me = Player(0, "我", 8, 28202, 112902);
        me.PutObjectArray("downhuas", [Meld(31, 3, 12, 17, 20)]);
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Build([me, right, left], [1, 2, 3, 5, 5, 7, 10, 11, 11, 11, 13, 14, 16, 17, 18, 19], round: 3,
            left: 17, lastSeat: 1, lastCard: 6, lastMo: true, order: 0));
        scene.Stage.Step(20);
        // The keyboard's highlight on the second column's top card, and the turn's seconds counting.
        foreach (var key in new[] { Zaz.Engine.Key.Right, Zaz.Engine.Key.Right, Zaz.Engine.Key.Up, Zaz.Engine.Key.Up })
            scene.Stage.PressKey(key);
        scene.Stage.Step(120);

        var small = scene.Screenshot("table-midround-960.png", 960, 540);
        var large = scene.Screenshot("table-midround.png", 1600, 900);

        Assert.Equal((960, 540), (small.Width, small.Height));
        Assert.Equal((1600, 900), (large.Width, large.Height));
        Assert.Empty(scene.Log.Errors);
    }
}
