using Zaz.Client.Shell;
using Zaz.Client.Net;
using Zaz.Client.Table;
using Zaz.Client.Talk;
using Zaz.EndToEnd.Net;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Tests.Shared;
using static Zaz.EndToEnd.Table.EnterMessage;

namespace Zaz.EndToEnd.Table;

/// <summary>The table drawn in a real window and saved, for a person to look at.</summary>
public sealed class TableLookTests
{
    [WindowedFact]
    public void A_table_in_the_middle_of_a_round_is_drawn()
    {
        using var scene = new TableWindowScene();
        // The owner sits at the left (its badge beside the online one), long names on both side plates, melds
        // on every seat (a wei face down at the right), more melds at the local seat than one row holds.
        var left = Player(2, "测试friend-ea", -12, 28200, 112900);
        left.PutObjectArray("downhuas", [Meld(32, 1, 4, 4, 4), Meld(31, 0, 1, 2, 3)]).PutIntArray("badcards", [9, 14, 6]);
        var right = Player(1, "小桥流水人家", 20, 28201, 112901);
        right.PutObjectArray("downhuas", [Meld(33, 3, 15, 15, 15), Meld(44, 12, 8, 8, 8, 8)]).PutIntArray("badcards", [8, 13, 19]);
        var me = Player(0, "我", 8, 28202, 112902);
        me.PutObjectArray("downhuas", [Meld(31, 3, 12, 17, 20), Meld(32, 1, 5, 5, 5), Meld(31, 0, 6, 7, 8), Meld(33, 3, 16, 16, 16), Meld(31, 6, 11, 12, 13)])
            .PutIntArray("badcards", [9, 3]);
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Build([me, right, left], [1, 2, 3, 7, 10, 11, 11, 13, 14, 17, 18, 19], round: 3,
            left: 17, lastSeat: 1, lastCard: 6, lastMo: true, order: 0, owner: 2, dealer: 1));
        scene.Stage.Step(20);
        // The keyboard's highlight on the second column's top card, and the turn's seconds counting.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Up, Key.Up })
            scene.Stage.PressKey(key);
        scene.Stage.Step(120);
        var talk = scene.Window.GetComponent<TableTalk>()!;
        talk.Interaction(Commands.Interactions.Chat, 0, "大家好，快点出牌吧");
        talk.Interaction(Commands.Interactions.Chat, 2, "来了来了");
        scene.Stage.Step(4);

        var small = scene.Screenshot("table-midround-1280.png", 1280, 720);
        var large = scene.Screenshot("table-midround-1920.png", 1920, 1080);

        // Then the next seat's turn, with its seconds under its plate.
        scene.Stage.Live<MessageHandlers>()!.GHZOutHint(new TypedObject().PutInt("order", 1));
        scene.Stage.Step(200);
        scene.Screenshot("table-next-turn-1280.png", 1280, 720);

        Assert.Equal((1280, 720), (small.Width, small.Height));
        Assert.Equal((1920, 1080), (large.Width, large.Height));
        Assert.Empty(scene.Log.Errors);
    }

    /// <summary>The dealer's twenty cards with tall columns at the right end, four melds beside the plate, then the board and the chooser over them.</summary>
    [WindowedFact]
    public void A_long_hand_beside_four_melds_under_the_board_and_the_chooser_is_drawn()
    {
        using var scene = new TableWindowScene();
        var me = Player(0, "我", 8, 28202, 112902);
        me.PutObjectArray("downhuas", [Meld(31, 3, 12, 17, 20), Meld(32, 1, 5, 5, 5), Meld(31, 0, 6, 7, 8), Meld(33, 3, 16, 16, 16)])
            .PutIntArray("badcards", [9, 3, 14, 2, 7, 11, 1, 13, 4, 19, 6, 10, 8, 15]);
        var board = new TypedObject().PutInt("seat", 0).PutUtfStringArray("actions", ["peng", "chi", "hu"]).PutIntArray("cards", [12, 12, 12])
            .PutUtfStringArray("chis", ["12,11,13", "12,13,14", "12,17,20", "12,2,2"]);
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Build([me, Player(1, "小桥流水人家", 20), Player(2, "山中客", -12)],
            [1, 3, 4, 5, 6, 8, 10, 11, 12, 12, 13, 14, 15, 15, 15, 17, 18, 18, 18, 19], round: 2, left: 17, lastSeat: 1, lastCard: 12, board: board));
        scene.Stage.Step(60);
        scene.Screenshot("table-long-hand-board-1280.png", 1280, 720);
        scene.Screenshot("table-long-hand-board-1920.png", 1920, 1080);

        scene.Stage.TableState().ChiChooser!.On(12, scene.Stage.TableState().Room!.selectboard!.chis);
        scene.Stage.Step(5);
        scene.Screenshot("table-long-hand-chooser-1280.png", 1280, 720);
        scene.Screenshot("table-long-hand-chooser-1920.png", 1920, 1080);

        // The same twenty cards arranged by the player in the most columns the hand holds, the tallest at the right.
        var table = scene.Stage.TableState();
        int[][] arranged = [[1], [3], [4], [5], [6], [8], [10], [11], [12], [12], [13], [14], [15], [15, 15, 17, 18], [18, 18, 19]];
        table.RememberedColumns.Clear();
        for (var i = 0; i < arranged.Length; i++) table.RememberedColumns[i + 1] = [.. arranged[i]];
        table.RememberedCards.Clear();
        table.RememberedCards.AddRange(arranged.SelectMany(c => c).Order());
        scene.Window.GetComponent<TableWindow>()!.SendCards([.. table.RememberedCards]);
        scene.Stage.Step(5);
        scene.Screenshot("table-long-hand-arranged-1280.png", 1280, 720);
        scene.Screenshot("table-long-hand-arranged-1920.png", 1920, 1080);
        Assert.Empty(scene.Log.Errors);
    }

    /// <summary>The moment the replay's look test stops at, as the live table shows it, to be set side by side.</summary>
    [WindowedFact]
    public void The_replay_look_s_moment_is_drawn_at_the_live_table()
    {
        using var scene = new TableWindowScene();
        var left = Player(2, "山中客", -12, 28200, 112900);
        left.PutObjectArray("downhuas", [Meld(32, 3, 4, 4, 4), Meld(31, 3, 1, 2, 3)]).PutIntArray("badcards", [6, 14]);
        var right = Player(1, "小桥流水人家", 20, 28201, 112901);
        right.PutObjectArray("downhuas", [Meld(33, 3, 15, 15, 15)]).PutIntArray("badcards", [8]);
        var me = Player(0, "我", 8, 28202, 112902);
        me.PutObjectArray("downhuas", [Meld(31, 3, 12, 17, 20)]).PutIntArray("badcards", [9]);
        var board = new TypedObject().PutInt("seat", 0).PutUtfStringArray("actions", ["peng"]).PutIntArray("cards", [11]).PutUtfStringArray("chis", []);
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Build([me, right, left], [1, 2, 5, 5, 6, 7, 8, 9, 10, 11, 11, 12, 13, 14, 16, 18, 19],
            round: 2, left: 17, lastSeat: 1, lastCard: 11, lastMo: true, board: board));
        scene.Stage.Step(140);

        scene.Screenshot("table-replay-moment-1280.png", 1280, 720);
        scene.Screenshot("table-replay-moment-1920.png", 1920, 1080);
        Assert.Empty(scene.Log.Errors);
    }
}
