/*
 * Hands made-up server answers straight to the records window and to the replay it leads to, and
 * saves a screenshot at each stage, with no server started. Three builders make the answers: a
 * list of rooms, the rounds of one room, and a recording. The test passes them in the order a
 * player would meet them, and each stage needs the one before: a room's row must exist before its
 * rounds are asked for, and the replay window is looked up only after the recording is delivered.
 * The pictures are compared with nothing; the closing check is that no error was logged.
 */
using Zaz.Client.Replay;
using Zaz.Client.Shell;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Table;
using Zaz.Protocol;
using Zaz.Tests.Shared;

namespace Zaz.EndToEnd.Replay;

/// <summary>The records window and a replay in mid-round drawn in a real window and saved, for a person to look at.</summary>
public sealed class ReplayLookTests
{
    /// <summary>
    /// The arrays run in parallel, so one index is one room: index 0 is room 482913 with 8 rounds.
    /// Inside an entry, nicknames and scores pair up by their place between the slashes, here 24,
    /// -10 and -14, which sum to zero.
    /// </summary>
    static TypedObject Rooms() => new TypedObject().PutBool("success", true)
        .PutUtfStringArray("times", ["2026-05-01 20:15:03.250", "2026-04-30 19:02:44.031", "2026-04-28 21:40:10.500"])
        .PutIntArray("rooms", [482913, 551234, 307715]).PutIntArray("milis", [3, 2, 1]).PutIntArray("rounds", [8, 3, 1])
        .PutUtfStringArray("nicknames", ["山中客/小桥流水人家/我", "我/阿明/一二三四五六七八", "我/老周/小红"])
        .PutUtfStringArray("scores", ["24/-10/-14", "0/12/-12", "-6/3/3"]);

    static TypedObject Rounds() => new TypedObject().PutBool("success", true)
        .PutUtfStringArray("times", ["2026-05-01 20:21:40.125", "2026-05-01 20:30:02.500", "2026-05-01 20:37:51.000"])
        .PutIntArray("rounds", [1, 2, 3]).PutUtfStringArray("nicknames", ["山中客/小桥流水人家/我", "山中客/小桥流水人家/我", "山中客/小桥流水人家/我"])
        .PutUtfStringArray("scores", ["6/-3/-3", "0/0/0", "-4/8/-4"]).PutUtfStringArray("xis", ["15/0/0", "0/0/0", "3/21/6"]);

    /// <summary>
    /// Builds a round that stops while seat 0 is being offered a card. The actions must agree with
    /// the starting hands: seat 1 can meld 15, 15, 15 because it holds two and has just been sent
    /// the third, and the closing "peng" on 11 works because seat 0 holds two of them. Change a
    /// hand and the later actions need checking against it.
    /// </summary>
    static TypedObject Recording()
    {
        TypedObject Player(int seat, string name, int score) => new TypedObject()
            .PutLong("id", 100001 + seat).PutUtfString("nickname", Uri.EscapeDataString(name)).PutUtfString("headimgurl", "")
            .PutInt("sex", 1 + seat % 2).PutInt("seat", seat).PutInt("score", score);
        // Adds the command name to the body it was given and returns that same object, so each
        // action needs a body of its own.
        TypedObject Act(string function, TypedObject body) => body.PutUtfString("function", function);
        TypedObject SeatCard(string function, int seat, int card) => Act(function, new TypedObject().PutInt("seat", seat).PutInt("card", card));
        TypedObject Meld(int seat, int type, params int[] cards) => Act("GHZSelect", new TypedObject().PutInt("seat", seat)
            .PutObject("hua", new TypedObject().PutInt("type", type).PutInt("xi", 3).PutIntArray("cards", cards)));
        TypedObject Dead(int seat) => Act("GHZChouCard", new TypedObject().PutInt("seat", seat));
        var room = new TypedObject().PutInt("no", 482913).PutInt("owner", 0).PutInt("allround", 8).PutInt("currentround", 2)
            .PutInt("mode", 5).PutInt("up", 100).PutBool("piao", false).PutBool("wuxiping", true).PutInt("left", 22)
            .PutObjectArray("players", [Player(0, "我", 8), Player(1, "小桥流水人家", 20), Player(2, "山中客", -12)]);
        TypedObject[] actions =
        [
            SeatCard("GHZSendCard", 0, 9), Dead(0),
            SeatCard("GHZSendCard", 1, 15), Meld(1, 33, 15, 15, 15),
            Act("GHZOutHint", new TypedObject().PutInt("order", 1)), SeatCard("GHZOutCard", 1, 8), Dead(1),
            SeatCard("GHZSendCard", 2, 4), Meld(2, 32, 4, 4, 4),
            Act("GHZOutHint", new TypedObject().PutInt("order", 2)), SeatCard("GHZOutCard", 2, 6), Dead(2),
            SeatCard("GHZSendCard", 0, 12), Meld(0, 31, 12, 17, 20),
            Act("GHZOutHint", new TypedObject().PutInt("order", 0)), SeatCard("GHZOutCard", 0, 3), Meld(2, 31, 1, 2, 3),
            Act("GHZOutHint", new TypedObject().PutInt("order", 2)), SeatCard("GHZOutCard", 2, 14), Dead(2),
            SeatCard("GHZSendCard", 1, 11),
            Act("GHZSelectBoard", new TypedObject().PutObject("selectboard", new TypedObject().PutInt("seat", 0)
                .PutUtfStringArray("actions", ["peng"]).PutIntArray("cards", [11]).PutUtfStringArray("chis", []))),
        ];
        // The hands hold 20, 19 and 19 cards; these 58 and the room's "left" of 22 make 80, so a
        // card added to a hand has to come off "left".
        return new TypedObject().PutObject("room", room)
            .PutIntArray("cards0", [1, 5, 5, 7, 10, 11, 11, 12, 13, 14, 16, 17, 18, 19, 20, 3, 6, 2, 9, 8])
            .PutIntArray("cards1", [2, 3, 4, 15, 15, 7, 7, 9, 10, 13, 13, 16, 18, 18, 19, 20, 1, 6, 8])
            .PutIntArray("cards2", [1, 2, 4, 4, 5, 6, 6, 7, 8, 9, 10, 12, 12, 14, 16, 17, 19, 3, 11])
            .PutObjectArray("actions", actions);
    }

    [WindowedFact]
    public void The_records_list_its_rounds_and_a_replay_in_mid_round_are_drawn()
    {
        using var scene = new TableWindowScene();
        // The same id that Player gives seat 0 (100001 + 0).
        scene.Stage.ClientSettings().User.id = 100001;
        scene.Stage.Windows().Window(RecordsWindow.WindowName);
        scene.Stage.Step();
        var records = scene.Stage.Windows().Find(RecordsWindow.WindowName)!.GetComponent<RecordsWindow>()!;
        // A successful answer without any arrays stands for a player with no games yet.
        records.GetRooms(new TypedObject().PutBool("success", true));
        scene.Stage.Step(2);
        scene.Screenshot("records-empty.png");

        records.GetRooms(Rooms());
        scene.Stage.Step(2);
        scene.Screenshot("records-rooms.png");

        // The overload taking a row acts as the click on the first room; the answer is then
        // supplied by hand through the other overload.
        records.GetDetail(records.layout!.FindChild("0")!);
        records.GetDetail(Rounds());
        scene.Stage.Step(2);
        scene.Screenshot("records-rounds.png");

        records.GetVideo(new TypedObject().PutBool("success", true).PutObject("video", Recording()));
        scene.Stage.Step();
        var replay = scene.Stage.Windows().Find(ReplayWindow.WindowName)!.GetComponent<ReplayWindow>()!;
        replay.SpeedUp();
        replay.SpeedUp();
        // The recording has 22 actions, so 21 is the zero-based place of the last one, the offer
        // to seat 0. Adding or removing actions means changing this number too.
        scene.Stage.StepUntil(() => replay.index >= 21, 2000);
        scene.Stage.Step(30);
        scene.Screenshot("replay-midround-1280.png", 1280, 720);
        scene.Screenshot("replay-midround-1920.png", 1920, 1080);

        Assert.Empty(scene.Log.Errors);
    }
}
