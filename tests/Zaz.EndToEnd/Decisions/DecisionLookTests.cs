/*
 * Feeds hand-built protocol objects to the table's state or message handlers, opens the matching
 * window, steps five frames and takes a screenshot. Players, Room and Line supply the common
 * pieces, so the tests differ mainly in their numbers. LastResult and Room are put in the table
 * state before the frames of a result or totals window are stepped. The one assertion, at the end
 * of each test, is that the scene logged no errors; how a picture looks is not checked by code.
 */
using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Table;
using Zaz.Protocol;
using Zaz.Tests.Shared;
using static Zaz.EndToEnd.Table.EnterMessage;

namespace Zaz.EndToEnd.Decisions;

/// <summary>
/// The board, a result and the totals drawn in a real window from made-up states that show every piece at once
/// (a hu card face, patterns with multiples, a two-card wei, a one-pair winner's hand, tied best totals), saved for a
/// person to look at.
/// </summary>
public sealed class DecisionLookTests
{
    static TypedObject[] Players() =>
        [Player(0, "我"), Player(1, "小桥流水人家", 0, 40000, 90000), Player(2, "山中客", 0, 20000, 130000)];

    /// <summary>
    /// Gives the result and totals windows a room without opening the table: only the room object
    /// of an enter message is used, with empty lists and an empty board around it.
    /// </summary>
    static Room Room()
    {
        var entry = Build(Players(), [], round: 8);
        return new Room(entry.GetObject("room"), 0, [], new SelectBoard(null), []);
    }

    /// <summary>
    /// Builds one player's entry of a result. Beware of the keys: fen is this round's points, while
    /// total goes out as "score" and the round-by-round list as "scores". names and nums are
    /// parallel arrays, as are totalNames and totalNums, so each pair needs equal lengths. Leaving
    /// out rounds sends an empty array, as the round results here do.
    /// </summary>
    static TypedObject Line(int seat, int fen, int total, int xi, int[] hand, TypedObject[] huas, string[] names, int[] nums,
        string[] totalNames, int[] totalNums, int wins, int[]? rounds = null) => new TypedObject()
        .PutInt("seat", seat).PutIntArray("cards", hand).PutInt("xi", xi).PutInt("fen", fen).PutInt("score", total)
        .PutUtfStringArray("names", names).PutIntArray("nums", nums)
        .PutUtfStringArray("totalnames", totalNames).PutIntArray("totalnums", totalNums).PutInt("times", wins)
        .PutIntArray("scores", rounds ?? []).PutObjectArray("huas", huas);

    [WindowedFact]
    public void A_board_with_a_hu_on_its_card_and_the_chooser_are_drawn()
    {
        using var scene = new TableWindowScene();
        // The local seat holds two 15s and seat 1 has just put down a third, so the peng offered
        // below fits this hand.
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Build(Players(), [2, 3, 4, 5, 12, 15, 15, 17, 18, 20, 9, 9, 10], order: -1, lastSeat: 1, lastCard: 15));
        scene.Stage.Step(5);
        // Closed before the first picture, so that the location window cannot cover the board.
        scene.Stage.Windows().Close("location");
        // The offer goes through Handle by its command name, as a server message would, so the
        // handler fills the room's selectboard that the chooser step reads later.
        scene.Stage.Live<MessageHandlers>()!.Handle("GHZSelectBoard", new TypedObject().PutObject("selectboard", new TypedObject().PutInt("seat", 0)
            .PutUtfStringArray("actions", ["peng", "chi", "hu"]).PutIntArray("cards", [15, 15, 15])
            .PutUtfStringArray("chis", ["15,12,17", "15,5,5"])));
        scene.Stage.Step(5);
        scene.Screenshot("decisions-look-board.png");

        // Opens the chooser directly instead of clicking the chi button, with the choices the
        // message above left in the room.
        scene.Stage.TableState().ChiChooser?.On(15, scene.Stage.TableState().Room!.selectboard!.chis);
        scene.Stage.Step(5);
        scene.Screenshot("decisions-look-chooser.png");
        Assert.Empty(scene.Log.Errors);
    }

    [WindowedFact]
    public void A_result_with_patterns_a_one_pair_winner_and_every_kind_of_meld_is_drawn()
    {
        using var scene = new TableWindowScene();
        // A round's result has small set and big clear; the totals further down have it the other
        // way round. The points balance: -8 + 16 - 8 = 0 for the round and -20 + 32 - 12 = 0 in
        // total. Seat 1 wins with just the pair 10 and 20 left in hand.
        scene.Stage.TableState().LastResult = new Result(new TypedObject().PutInt("seat", 1).PutBool("small", true).PutBool("big", false)
            .PutIntArray("cards", [3, 8, 13, 19, 6, 2, 11, 20])
            .PutObjectArray("players",
            [
                Line(0, -8, -20, 0, [1, 2, 3, 7, 7, 14, 16, 20], [Meld(32, 1, 9, 9, 9), Meld(31, 0, 5, 4, 6)], [], [], [], [], 1),
                Line(1, 16, 32, 21, [10, 20],
                    [Meld(33, 3, 6, 6), Meld(443, 12, 18, 18, 18, 18), Meld(31, 3, 11, 12, 13), Meld(30, 3, 2, 7, 10), Meld(34, 6, 14, 14, 14), Meld(0, 0, 17, 17)],
                    ["自摸", "红胡", "一对胡"], [2, 2, 1], [], [], 3),
                Line(2, -8, -12, 0, [4, 5, 15, 15], [Meld(43, 6, 16, 16, 16, 16), Meld(44, 9, 1, 1, 1, 1)], [], [], [], [], 0),
            ]));
        scene.Stage.TableState().Room = Room();
        var window = scene.Stage.Windows().ClearOpen(RoundResultWindow.WindowName)!;
        // The window is given its room after opening but before the first frame is stepped.
        window.GetComponent<RoundResultWindow>()!.room = scene.Stage.TableState().Room;
        scene.Stage.Step(5);
        scene.Screenshot("decisions-look-result.png");
        // The same open window is taken again at a larger size, to show how the layout scales.
        scene.Screenshot("decisions-look-result-1080.png", 1920, 1080);
        Assert.Empty(scene.Log.Errors);
    }

    [WindowedFact]
    public void A_result_won_on_a_discard_with_a_full_hand_left_and_a_drawn_round_are_drawn()
    {
        using var scene = new TableWindowScene();
        scene.Stage.TableState().Room = Room();
        // Shows one result after another in the same scene. The two calls form a sequence: the
        // totals after the first are -12, 4 and 8, and the drawn round adds 0 to each, so the
        // second call repeats them.
        void Show(Result result, string name)
        {
            // The result reaches the window through the table state, not as an argument, so it is
            // replaced before the window is opened anew.
            scene.Stage.TableState().LastResult = result;
            var window = scene.Stage.Windows().ClearOpen(RoundResultWindow.WindowName)!;
            window.GetComponent<RoundResultWindow>()!.room = scene.Stage.TableState().Room;
            scene.Stage.Step(5);
            scene.Screenshot(name + ".png");
            scene.Screenshot(name + "-1080.png", 1920, 1080);
        }

        // Seat 2 won on seat 0's discard; seat 0 still holds seventeen cards, seat 1 fourteen.
        Show(new Result(new TypedObject().PutInt("seat", 2).PutBool("small", true).PutBool("big", false).PutInt("dianpao", 0)
            .PutIntArray("cards", [3, 8, 13, 19, 6, 2, 11, 20, 5, 9, 17, 12, 1, 4])
            .PutObjectArray("players",
            [
                Line(0, -12, -12, 0, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17], [Meld(32, 1, 19, 19, 19)], [], [], [], [], 0),
                Line(1, 0, 4, 0, [2, 2, 7, 10, 12, 12, 13, 15, 16, 17, 18, 20, 20, 9], [], [], [], [], [], 1),
                Line(2, 12, 8, 15, [],
                    [Meld(31, 3, 11, 12, 13), Meld(30, 3, 2, 7, 10), Meld(443, 12, 18, 18, 18, 18), Meld(34, 6, 14, 14, 14),
                        Meld(31, 0, 5, 4, 6), Meld(33, 3, 6, 6), Meld(0, 0, 17, 17)],
                    ["点胡", "红胡"], [2, 2], [], [], 1),
            ])), "decisions-look-result-discard");

        // Nobody won: the wall ran out with every hand still full.
        Show(new Result(new TypedObject().PutInt("seat", -1).PutBool("small", true).PutBool("big", false)
            .PutIntArray("cards", [])
            .PutObjectArray("players",
            [
                Line(0, 0, -12, 0, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18], [], [], [], [], [], 0),
                Line(1, 0, 4, 0, [2, 2, 7, 10, 12, 12, 13, 15, 16, 17, 18, 20, 20, 9, 3], [Meld(32, 1, 19, 19, 19)], [], [], [], [], 1),
                Line(2, 0, 8, 0, [4, 5, 6, 14, 15, 16, 1, 1, 11, 11, 20, 20], [Meld(43, 6, 8, 8, 8, 8), Meld(31, 3, 11, 12, 13)], [], [], [], [], 1),
            ])), "decisions-look-result-drawn");
        Assert.Empty(scene.Log.Errors);
    }

    [WindowedFact]
    public void Totals_with_pattern_counts_a_tie_for_the_best_and_who_dissolved_are_drawn()
    {
        using var scene = new TableWindowScene();
        // Pins the clock, so that the date and time on the totals are the same in each run.
        scene.Stage.ClientPlatform().LocalNow = () => new DateTime(2026, 5, 1, 20, 30, 0);
        try
        {
            // The per-round lists add up to the totals: seat 0 has 16 - 8 + 0 + 12 + 24 - 8 - 20 +
            // 8 = 24, seat 1 also 24 and seat 2 -48. Each round sums to 0 across the seats as
            // well, so keep both sums when changing a number. Seats 0 and 1 make the tie, and seat
            // 0's nine patterns make the longest list.
            scene.Stage.TableState().LastResult = new Result(new TypedObject().PutInt("seat", -1).PutBool("small", false).PutBool("big", true)
                .PutIntArray("cards", []).PutInt("breakseat", 2)
                .PutObjectArray("players",
                [
                    Line(0, 0, 24, 0, [], [], [], [], ["自摸", "红胡", "黑胡", "天胡", "海底胡", "点炮", "无息平", "九对半", "地胡"],
                        [3, 2, 1, 1, 1, 2, 1, 1, 1], 5, [16, -8, 0, 12, 24, -8, -20, 8]),
                    Line(1, 0, 24, 0, [], [], [], [], ["点胡", "一对胡", "点炮"], [2, 1, 1], 3, [-8, 16, 0, -6, -12, 32, -4, 6]),
                    Line(2, 0, -48, 0, [], [], [], [], ["点炮"], [3], 0, [-8, -8, 0, -6, -12, -24, 24, -14]),
                ]));
            scene.Stage.TableState().Room = Room();
            scene.Stage.Windows().ClearOpen(FinalTotalsWindow.WindowName);
            scene.Stage.Step(5);
            scene.Screenshot("decisions-look-totals.png");
            scene.Screenshot("decisions-look-totals-1080.png", 1920, 1080);
            // Only raises the hint text over the totals, with a long path to test its width; no
            // share button is pressed here.
            scene.Stage.Windows().Hint(DesktopNativeBridge.ScreenshotSavedHint + "/home/player/.local/share/zaz/screenshot.jpg");
            scene.Stage.Step(5);
            scene.Screenshot("decisions-look-totals-shared.png");

            // Sixteen rounds, the last ones drawn, with three-digit scores.
            int[] Sixteen(int seat) => [.. Enumerable.Range(0, 16).Select(r => r >= 14 ? 0 : ((r + seat) % 3 == 0 ? 120 : -60))];
            // In each of the first fourteen rounds one seat gets 120 and the other two lose 60;
            // round index 0 goes to seat 0, index 1 to seat 2, index 2 to seat 1. Seats 0 and 2
            // win five rounds each, 5 * 120 - 9 * 60 = 60, and seat 1 wins four, 4 * 120 - 10 * 60
            // = -120, so the totals again sum to 0.
            scene.Stage.TableState().LastResult = new Result(new TypedObject().PutInt("seat", -1).PutBool("small", false).PutBool("big", true)
                .PutIntArray("cards", [])
                .PutObjectArray("players", [.. Enumerable.Range(0, 3).Select(s => Line(s, 0, Sixteen(s).Sum(), 0, [], [], [], [], [], [], 4, Sixteen(s)))]));
            // Opened again because LastResult was replaced while the earlier totals were still up.
            scene.Stage.Windows().ClearOpen(FinalTotalsWindow.WindowName);
            scene.Stage.Step(5);
            scene.Screenshot("decisions-look-totals-16.png");
            Assert.Empty(scene.Log.Errors);
        }
        finally
        {
        }
    }
}
