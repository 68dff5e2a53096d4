using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Decisions;

/// <summary>
/// The dissolve vote window "BreakDeskBoard": who asked, the server's text, every seat's answer so far and a
/// countdown, with agree and refuse for the local player until he has answered. The server counts votes and
/// time; each state it sends opens the window afresh.
/// </summary>
public sealed class DissolveVoteWindow : Behaviour
{
    public const string WindowName = "BreakDeskBoard";
    public const string Agreed = "选择了同意";
    public const string Refused = "选择了不同意";
    public const string Choosing = "选择中";
    public const string RefusalText = " 不同意解散房间";

    /// <summary>The state shown.</summary>
    public DissolveVote? board;

    /// <summary>The seconds left, as "(n)".</summary>
    public Text? countdown;

    /// <summary>Seconds left on the local countdown.</summary>
    public int t;

    /// <summary>Time gathered toward the next second.</summary>
    public float secondsCounted;

    protected override void Start()
    {
        var room = this.TableState().Room;
        board = room?.breakboard;
        if (room == null || board == null)
        {
            Log.Warn("the vote window opened without a vote");
            return;
        }
        t = Math.Max(0, board.time);
        ShowCount();

        if (Element.Find("board/player")?.GetComponent<ScrollingName>() is { } asker)
            ShownName.Set(asker, "玩家 " + Nickname(room, board.breaker) + " 申请解散房间");
        if (Element.Find("board/title")?.GetComponent<Text>() is { } title) title.Content = board.title;

        var answered = Answered(board, room.myseat);
        Element.Find("board/noselect")?.SetActive(!answered);
        Element.Find("board/selected")?.SetActive(answered);

        var rows = Element.Find("board/players");
        var template = rows?.GetChild(0);
        if (rows == null || template == null) return;
        foreach (var row in rows.Children.ToArray())
            if (row != template) row.Destroy();
        // One row per seat, whatever the state's arrays hold.
        for (var seat = 0; seat < board.selected.Length && seat < room.players.Length; seat++)
        {
            var row = template.Clone(rows);
            row.Name = seat.ToString();
            var answer = !board.selected[seat] ? Choosing
                : seat < board.choose.Length && board.choose[seat] ? Agreed : Refused;
            if (row.GetComponent<ScrollingName>() is { } name) name.nickname = Nickname(room, seat) + "  " + answer;
            row.SetActive(true);
        }
    }

    /// <summary>
    /// What the others are told when a vote ended at a refusal: the closing state still holds the answers, and
    /// names who said no. Null when it closed another way, or for the one who refused.
    /// </summary>
    public static string? RefusedBy(Room room)
    {
        var closing = room.breakboard;
        if (closing == null) return null;
        for (var seat = 0; seat < closing.selected.Length && seat < closing.choose.Length; seat++)
            if (closing.selected[seat] && !closing.choose[seat])
                return seat == room.myseat ? null : "玩家 " + Nickname(room, seat) + RefusalText;
        return null;
    }

    static bool Answered(DissolveVote board, int seat) => seat >= 0 && seat < board.selected.Length && board.selected[seat];

    static string Nickname(Room room, int seat) =>
        seat >= 0 && seat < room.players.Length ? room.players[seat].nickname ?? "" : "";

    protected override void Update()
    {
        if (t <= 0) return;
        secondsCounted += Stage!.Time.DeltaTime;
        if (secondsCounted < 1f) return;
        t--;
        ShowCount();
        secondsCounted = 0;
    }

    void ShowCount()
    {
        if (countdown != null) countdown.Content = "(" + t + ")";
    }

    public void Yes() => Answer(true);

    public void No() => Answer(false);

    void Answer(bool choose) =>
        this.Connection()?.SendRequest(GameCommands.GHZBreakBoard, Element, SelectZephBreakBoard, Commands.BreakBoard(choose));

    /// <summary>An accepted answer carries the vote as it now stands, handled like the broadcast.</summary>
    public void SelectZephBreakBoard(TypedObject result)
    {
        if (result.GetBool(GameKeys.Success)) this.Live<MessageHandlers>()?.GHZBreakBoard(result);
        else this.Windows().Hint(result.GetUtfString(GameKeys.Reason));
    }
}
