/*
 * Feeds hand-built server messages to the client's message handlers on a headless stage and checks
 * when the waiting-cards hint appears at the table. Each test opens a scene, enters a room with a
 * message from Enter, steps the stage so the table is built, then delivers a GHZTing message made
 * by Waiting and steps again before looking. One test counts the hint's child elements; the other
 * saves a picture of it.
 */
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.EndToEnd.Net;
using Zaz.Protocol;
using Zaz.Protocol.Messages;
using Zaz.Tests.Shared;
using static Zaz.EndToEnd.Table.EnterMessage;

namespace Zaz.EndToEnd.Table;

/// <summary>The waiting-cards hint at the table: when it shows, what it shows, and how it looks.</summary>
public sealed class WaitingHintTests
{
    private static TypedObject Enter(bool learning)
    {
        var me = Player(0, "我", 8, 28202, 112902);
        var bot = Player(1, "王师傅·困难", -4, 28251, 112961, ip: "198.51.100.7");
        var other = Player(2, "山中客", -4, 28200, 112900);
        // Build has no learning argument, so the flag is put into its room object afterwards.
        var enter = Build([me, bot, other], [2, 7, 11, 12, 13, 5, 5, 16, 17, 18], left: 14, order: -1);
        enter.GetObject("room")!.PutBool("learning", learning);
        return enter;
    }

    private static TypedObject Waiting(params (int Card, int Xi)[] cards) =>
        new WaitingCards([.. cards.Select(c => c.Card)], [.. cards.Select(c => c.Xi)]).ToObject();

    /// <summary>
    /// Zero means no hint is drawn; otherwise one waiting card gives 2 and two give 3.
    /// </summary>
    private static int Shown(TableWindowScene scene) => scene.Window.FindChild(WaitingHint.NodeName)!.ChildCount;

    [Fact]
    public void The_hint_shows_in_a_room_for_learning_or_once_the_player_turns_it_on()
    {
        using var scene = new TableWindowScene();
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Enter(learning: false));
        scene.Stage.Step(5);

        scene.Stage.Live<MessageHandlers>()!.GHZTing(Waiting((10, 9), (15, 6)));
        scene.Stage.Step();
        Assert.Equal(0, Shown(scene));

        // No new GHZTing follows the change of setting, so the hint must come from the cards
        // received while it was hidden.
        scene.Stage.Settings.SetInt(WaitingHint.SettingKey, 1);
        WaitingHint.Refresh(scene.Stage.Windows(), scene.Stage.TableState().Room);
        scene.Stage.Step();
        // The caption and one cell a card.
        Assert.Equal(3, Shown(scene));

        // An empty list clears the hint although the setting is still on.
        scene.Stage.Live<MessageHandlers>()!.GHZTing(Waiting());
        scene.Stage.Step();
        Assert.Equal(0, Shown(scene));

        // With the setting off again, only the room's learning flag can bring the hint up.
        scene.Stage.Settings.SetInt(WaitingHint.SettingKey, 0);
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Enter(learning: true));
        scene.Stage.Step(5);
        scene.Stage.Live<MessageHandlers>()!.GHZTing(Waiting((10, 9)));
        scene.Stage.Step();
        Assert.Equal(2, Shown(scene));
        Assert.Empty(scene.Log.Errors);
    }

    [WindowedFact]
    public void The_hint_is_drawn_in_the_corner_of_a_learning_table()
    {
        using var scene = new TableWindowScene();
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Enter(learning: true));
        scene.Stage.Step(20);
        // The distance warning a new table opens would hide the hand.
        scene.Stage.Windows().Find(DistanceWarning.WindowName)?.Destroy();
        scene.Stage.Live<MessageHandlers>()!.GHZTing(Waiting((10, 9), (15, 6), (20, 12)));
        scene.Stage.Step(5);

        var shot = scene.Screenshot("table-waiting.png", 1280, 720);

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.Empty(scene.Log.Errors);
    }
}
