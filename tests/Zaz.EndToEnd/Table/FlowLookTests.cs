/*
 * Hands table messages straight to the client's handlers, steps the stage to a chosen moment and
 * saves a picture of it from a real window. Most tests start from MidRound, a table in its second
 * round, send their messages through Handle and finish with Shot. The number of steps before a
 * shot picks the moment: a few catch a movement midway, many let it end. The pictures are not
 * compared with anything, so what has to hold is asserted on the scene's objects.
 */
using System.Numerics;
using Zaz.EndToEnd.Support;
using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.EndToEnd.Net;
using Zaz.Engine.Desktop;
using Zaz.Protocol;
using Zaz.Tests.Shared;
using static Zaz.EndToEnd.Table.EnterMessage;

namespace Zaz.EndToEnd.Table;

/// <summary>Cards moving on the table, announcements and the pile, drawn in a real window and saved to look at.</summary>
public sealed class FlowLookTests
{
    static TypedObject SeatCard(int seat, int card) => new TypedObject().PutInt("seat", seat).PutInt("card", card);

    static void Handle(TableWindowScene scene, string function, TypedObject data) => scene.Stage.Live<MessageHandlers>()!.Handle(function, data);

    /// <summary>The stage as it stands, drawn in a window of this size within a few frames, so movements are caught midway.</summary>
    static CapturedImage Shot(TableWindowScene scene, string name, int width = 1280, int height = 720)
    {
        CapturedImage? shot = null;
        // Declared before it is built because the frame callback refers to it. The callback runs
        // only inside Run, when the host has been assigned.
        DesktopHost? host = null;
        var path = Path.Combine(Pictures.Folder, name);
        host = new DesktopHost(scene.Stage, scene.Services, new DesktopHostOptions
        {
            Width = width,
            Height = height,
            MaxFrames = 3,
            EachFrame = () =>
            {
                // Asked for at frame count 1 of at most 3, which leaves the run frames in which to
                // deliver the picture. If none arrives, the null is turned into an exception
                // below.
                if (host!.FrameCount == 1) host.RequestScreenshot(path, p => shot = p);
            },
        });
        OneWindow.Run(host, scene.Stage);
        return shot ?? throw new InvalidOperationException("no screenshot of " + name);
    }

    /// <summary>
    /// Seat 2 starts with two melds and the dead cards 9 and 14, and seat 1 with one meld. Tests
    /// count on these, so changing them changes what they expect.
    /// </summary>
    static TableWindowScene MidRound()
    {
        var scene = new TableWindowScene();
        var left = Player(2, "山中客", -12, 28200, 112900);
        left.PutObjectArray("downhuas", [Meld(44, 6, 8, 8, 8, 8), Meld(31, 0, 1, 2, 3)]).PutIntArray("badcards", [9, 14]);
        var right = Player(1, "小桥流水人家", 20, 28201, 112901);
        right.PutObjectArray("downhuas", [Meld(33, 3, 15, 15, 15)]);
        var me = Player(0, "我", 8, 28202, 112902);
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Build([me, right, left], [1, 2, 3, 5, 5, 7, 10, 11, 11, 13, 14, 16, 17, 18, 19], round: 2, left: 19));
        // Lets the table settle after the entry, before a test sends its own messages.
        scene.Stage.Step(30);
        return scene;
    }

    [WindowedFact]
    public void A_drawn_card_on_its_way_and_the_turn_marker_are_drawn()
    {
        using var scene = MidRound();
        Handle(scene, "GHZOutHint", new TypedObject().PutInt("order", 1));
        Handle(scene, "GHZSendCard", SeatCard(1, 12));
        // Three frames in, the drawn card is still growing, so its scale must lie below full size.
        scene.Stage.Step(3);
        var shown = scene.Window.FindChild("temp")!.Children.Single(c => c.Alive && c.GetComponent<ShownCard>() != null);
        Assert.InRange(shown.LocalScale.X, 0.1f, 0.99f);

        Shot(scene, "flow-draw-960.png", 960, 540);
        Assert.True(scene.Window.Find("players/1/turn")!.ActiveSelf);
        Assert.Empty(scene.Log.Errors);
    }

    [WindowedFact]
    public void A_meld_landing_with_its_announcement_is_drawn()
    {
        using var scene = MidRound();
        Handle(scene, "GHZOutCard", SeatCard(0, 15));
        // The discarded 15 gets its time on the table before seat 1 claims it.
        scene.Stage.Step(60);
        Handle(scene, "GHZSelect", new TypedObject().PutInt("seat", 1).PutObject("hua", Meld(443, 9, 15, 15, 15, 15)));
        Handle(scene, "GHZSendCard", SeatCard(2, 4));
        scene.Stage.Step(60);
        Handle(scene, "GHZSelect", new TypedObject().PutInt("seat", 2).PutObject("hua", Meld(32, 1, 4, 4, 4)));
        scene.Stage.Step(6);

        Shot(scene, "flow-meld.png");
        // The word is named after the meld's first number and its card: 443 with 15s gives 443-15.
        Assert.Equal(["443-15"], scene.Window.Find("players/1/word")!.Children.Where(c => c.Alive).Select(c => c.Name));
        Assert.True(scene.Window.Find("players/2/say")!.GetComponent<SeatAnnouncement>()!.Showing);

        // The word gone, the meld lies in the row.
        scene.Stage.Step(40);
        Shot(scene, "flow-meld-landed.png");
        // The first two entries are the melds seat 2 had from MidRound; skipping them leaves the
        // new one.
        Assert.Equal(["32-4"], scene.Window.Find("players/2/word")!.Children.Where(c => c.Alive).Select(c => c.Name).Skip(2));
        Assert.Empty(scene.Log.Errors);
    }

    [WindowedFact]
    public void A_dead_card_and_a_seat_that_may_not_win_are_drawn()
    {
        using var scene = MidRound();
        Handle(scene, "GHZSendCard", SeatCard(2, 6));
        scene.Stage.Step(60);
        // This message names only the seat. The card that dies is the 6 sent to that seat before.
        Handle(scene, "GHZChouCard", new TypedObject().PutInt("seat", 2));
        scene.Stage.Step(60);
        Handle(scene, "GHZNoHu", new TypedObject().PutInt("seat", 1));
        scene.Stage.Step(10);

        Shot(scene, "flow-dead-nohu.png");
        // The 9 and 14 come from MidRound, and the 6 must be added after them.
        Assert.Equal([9, 14, 6], scene.Window.Find("players/2/bad")!.Children.Where(c => c.Alive).Select(c => c.GetComponent<DeadCard>()!.card));
        Assert.Empty(scene.Log.Errors);
    }

    [WindowedFact]
    public void The_pile_running_down_during_the_deal_is_drawn()
    {
        using var scene = new TableWindowScene();
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Build([Player(0, "我"), Player(1, "东家"), Player(2, "西家")], [], round: 1, left: 80));
        scene.Stage.Step(5);
        // Closed here and again before the picture, so that this window does not cover the table.
        scene.Stage.Windows().Close("location");
        Handle(scene, "GHZSendCards", new TypedObject().PutIntArray("handcards", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20]));
        scene.Stage.Step(20);
        var pile = scene.Window.FindChild("dun")!.GetComponent<WallCounter>()!;
        // The entry message put the pile at 80, and twenty frames into the deal it must read 60.
        Assert.Equal(60, pile.left);
        scene.Stage.Windows().Close("location");
        scene.Stage.Step();

        Shot(scene, "flow-deal.png");
        Assert.Empty(scene.Log.Errors);
    }
}
