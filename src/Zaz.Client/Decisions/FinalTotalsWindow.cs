using System.Globalization;
using Zaz.Client.Lobby;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Decisions;

/// <summary>
/// The final totals window "GhoTotal": one panel per seat with the player's total, wins, best round and the count
/// of each winning pattern over the room (自摸 and 点炮 among them), a mark on the best positive total, a table of
/// every round's scores, and the room's number, rounds, the time and who dissolved it. Laid out once, before
/// its first frame, from the last result and the room.
/// </summary>
public sealed class FinalTotalsWindow : Behaviour
{
    public const string WindowName = "GhoTotal";
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);

    DateTime Now() => this.Platform().LocalNow();

    /// <summary>Template of one pattern-count line.</summary>
    public Element? achievements;

    /// <summary>The highest total, never below 0.</summary>
    public int best;

    /// <summary>Where the round-by-round table goes.</summary>
    public Element? rounds;

    protected override void Start()
    {
        var result = this.TableState().LastResult;
        var room = this.TableState().Room;
        if (result == null)
        {
            Log.Warn("the totals opened without a result");
            return;
        }
        best = Math.Max(0, result.players.Length == 0 ? 0 : result.players.Max(p => p.totalscore));
        foreach (var player in result.players) SetPlayer(player, room);
        if (rounds != null)
            RoundScoreTable.Fill(rounds, result.players, seat => Seated(room, seat)?.nickname ?? (seat + 1) + "号位", room?.myseat ?? -1);

        SetText("back/bg/id", "房号:" + (room?.id.ToString(CultureInfo.InvariantCulture) ?? ""));
        SetText("back/bg/round", "共" + (room?.thisround ?? 0) + "局");
        SetText("back/bg/time", Now().ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture));
        if (result.breakseat >= 0 && Element.Find("back/break")?.GetComponent<ScrollingName>() is { } breaker)
            ShownName.Set(breaker, "由" + Seated(room, result.breakseat)?.nickname + "解散");
    }

    void SetPlayer(ResultPlayer player, Room? room)
    {
        var panel = Element.Find("players/" + player.seat);
        if (panel == null)
        {
            Log.Warn("the totals have no panel for seat " + player.seat);
            return;
        }
        var seated = Seated(room, player.seat);
        if (panel.FindChild("head")?.GetComponent<HeadPicture>() is { } head && !string.IsNullOrEmpty(seated?.head)) head.Url = seated.head;
        if (panel.FindChild("name")?.GetComponent<ScrollingName>() is { } name) name.nickname = seated?.nickname ?? "";
        SetText(panel, "id", seated?.id.ToString(CultureInfo.InvariantCulture) ?? "");

        var n = player.winCount;
        SetText(panel, "info/window/layout/hu", "胡牌次数 " + (n > 0 ? "<color=red>" + n + "</color>" : n.ToString()) + " 次");
        SetText(panel, "info/window/layout/best", BestLine(player.RoundScores));
        if (achievements != null && panel.Find("info/window/layout/cj") is { } list)
            for (var i = 0; i < player.patternNamesSoFar.Length; i++)
            {
                var line = achievements.Clone(list);
                var count = i < player.Totalachivecounts.Length ? player.Totalachivecounts[i] : 0;
                if (line.GetComponent<Text>() is { } text) text.Content = player.patternNamesSoFar[i] + " " + count + " 次";
                line.SetActive(true);
            }

        if (panel.Find("score/Text")?.GetComponent<Text>() is { } score)
        {
            score.Content = player.totalscore.ToString(CultureInfo.InvariantCulture);
            if (player.totalscore > 0)
            {
                score.Color = Yellow;
                if (player.totalscore == best) panel.FindChild("winner")?.SetActive(true);
            }
        }
        panel.SetActive(true);
    }

    /// <summary>"最佳一局 +16（第3局）", or "最佳一局 无" when no round scored.</summary>
    public static string BestLine(int[] scores) =>
        RoundScoreTable.Best(scores) is { } top
            ? "最佳一局 <color=yellow>" + RoundScoreTable.Signed(top.Score) + "</color>（第" + top.Round + "局）"
            : "最佳一局 无";

    static Player? Seated(Room? room, int seat) =>
        room != null && seat >= 0 && seat < room.players.Length ? room.players[seat] : null;

    /// <summary>Back to the lobby.</summary>
    public void Continue() => this.Windows().ClearOpen(LobbyScreen.WindowName);

    /// <summary>Return goes back to the lobby, as 返回大厅 does, while nothing stands in front and no framed button takes the key.</summary>
    protected override void Update()
    {
        if (Stage!.Input.GetKeyDown(Key.Return) && !KeyboardFocus.TakesReturn(this) && this.Windows().FrontScope() == Element) Continue();
    }

    public void Share() => this.Live<Core>()?.ShareScreenShot();

    void SetText(string path, string text) => SetText(Element, path, text);

    static void SetText(Element root, string path, string text)
    {
        if (root.Find(path)?.GetComponent<Text>() is { } label) label.Content = text;
    }
}
