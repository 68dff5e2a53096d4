using System.Collections;
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Decisions.Templates;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Decisions;

/// <summary>
/// The round result window "GhoResult": one panel per seat with its melds, what was left in hand, the points of
/// the hand and the running total; for the winner the xi, the winning patterns and a light on the winning card;
/// and the cards left in the wall. Every number is the server's; the window only lays them out, once, before
/// its first frame.
/// </summary>
public sealed class RoundResultWindow : Behaviour
{
    public const string WindowName = "GhoResult";
    public const string RoomGoneReason = "房间号错误";
    public const string RoomGoneHint = "房间已解散";
    public const string OnePair = "一对胡";
    public const string NoPair = "无对胡";
    public const string DrawnWord = "荒庄";
    public const int NameLength = 8;

    public static readonly Color Grey = new(0.8f, 0.8f, 0.8f, 1);
    public static readonly Color HuGold = new(1, 0.93f, 0, 1);

    /// <summary>The last result received, kept until the next one.</summary>
    Result? result { get => this.TableState().LastResult; set => this.TableState().LastResult = value; }

    /// <summary>Template of one card left in the wall; copies go beside it.</summary>
    public Element? left;

    /// <summary>One meld column: card images "0".."3" and a type badge "type" (hidden).</summary>
    public Element? word;

    /// <summary>Which positions of a meld show their face, by meld type; a type not listed shows every face.</summary>
    public Dictionary<int, List<bool>> show = [];

    /// <summary>Type badges, each named by its meld type number.</summary>
    public List<Sprite?> types = [];

    /// <summary>Template of one winning-pattern badge.</summary>
    public Element? patternTemplate;

    /// <summary>Multiple badges, indexed by the multiple.</summary>
    public List<Sprite?> nums = [];

    /// <summary>Template of the multiple badge put on a pattern badge.</summary>
    public Element? multipleTemplate;

    /// <summary>Opened by the replay: continue only closes the window.</summary>
    public bool IsFromVideo;

    /// <summary>The room of the hand; set by whoever opens the window, right after opening it.</summary>
    public Room? room;

    protected override void Start()
    {
        var sprites = this.Sprites();
        if (types.Count == 0) types = [.. RoundResultTemplate.TypeBadges.Select(sprites.Get)];
        if (nums.Count == 0) nums = [null, null, .. Enumerable.Range(2, RoundResultTemplate.LargestMultiple - 1).Select(n => sprites.Get("nums" + n))];
        FillShow();
        var shown = result;
        if (shown == null)
        {
            Log.Warn("the round result opened without a result");
            return;
        }
        SetLeftCards(shown.leftcards);
        // An empty wall (the drawn round's) has no row to name.
        Element.FindChild("lefttitle")?.SetActive(shown.leftcards.Length > 0);
        if (Element.FindChild("how")?.GetComponent<Text>() is { } how) how.Content = HowItEnded(shown, room);
        for (var i = 0; i < shown.players.Length && i < Room.Seats; i++)
            SetPlayer(shown.players[i], i == shown.winnerSeat);
        Element.FindChild("drawn")?.SetActive(shown.winnerSeat is < 0 or >= Room.Seats);
    }

    void FillShow()
    {
        show[44] = [false, false, false, true];
        show[443] = [false, false, false, true];
        show[33] = [false, false, true];
        // Two-card wei are drawn under this type.
        show[22] = [false, true];
    }

    void SetLeftCards(int[] cards)
    {
        if (left?.Parent is not { } row) return;
        foreach (var card in cards)
        {
            var copy = left.Clone(row);
            if (copy.GetComponent<Image>() is { } image) image.Sprite = ActionBoard.SmallFace(this.Live<Core>(), card);
            copy.SetActive(true);
        }
    }

    void SetPlayer(ResultPlayer player, bool winner)
    {
        var pattern = winner && (player.patternNames.Contains(NoPair) || player.patternNames.Contains(OnePair));
        var template = Element.FindChild(winner ? "win" : "loser");
        var players = Element.FindChild("players");
        if (template == null || players == null) return;
        var panel = template.Clone(players);
        panel.Name = player.seat.ToString();

        var seated = room != null && player.seat is >= 0 and < Room.Seats ? room.players[player.seat] : null;
        if (panel.Find("info/head")?.GetComponent<HeadPicture>() is { } head && !string.IsNullOrEmpty(seated?.head)) head.Url = seated.head;
        if (panel.Find("info/name")?.GetComponent<ScrollingName>() is { } name) name.nickname = seated?.nickname ?? "";
        panel.Find("info/owner")?.SetActive(room != null && room.owner == player.seat);
        panel.Find("info/fang")?.SetActive(room != null && room.dealer == player.seat);

        SetMelds(panel, player.huas, winner);

        SetText(panel, "score", "积分: " + Points(player.score));
        SetText(panel, "totalscore", "累计积分: " + player.totalscore);
        if (winner)
        {
            SetText(panel, "xi", "本局息数: " + player.xi);
            if (panel.FindChild("hutype") is { } hutype) ShowPatterns(player.patternNames, player.nums, hutype);
        }
        if (!winner || pattern) SetHand(panel, player.hands);
        panel.SetActive(true);
    }

    /// <summary>
    /// The round in a line: "荒庄" when nobody won; otherwise who won, on whose discard if it was one, then each
    /// pattern (自摸 among them) with its multiple, all as the server scored them.
    /// </summary>
    public static string HowItEnded(Result result, Room? room)
    {
        if (result.winnerSeat is < 0 or >= Room.Seats) return DrawnWord;
        var how = SeatName(room, result.winnerSeat) + " 胡";
        if (result.dianpao is >= 0 and < Room.Seats && result.dianpao != result.winnerSeat) how += "，" + SeatName(room, result.dianpao) + " 点炮";
        var line = result.players.FirstOrDefault(p => p.seat == result.winnerSeat);
        if (line == null || line.patternNames.Length == 0) return how;
        var patterns = line.patternNames.Select((name, i) => i < line.nums.Length && line.nums[i] > 1 ? name + "×" + line.nums[i] : name);
        return how + "　" + string.Join(" ", patterns);
    }

    static string SeatName(Room? room, int seat)
    {
        var name = room?.players[seat]?.nickname;
        if (string.IsNullOrEmpty(name)) return (seat + 1) + "号位";
        return name.Length > NameLength ? name[..NameLength] + "…" : name;
    }

    /// <summary>A gain in yellow with its plus sign; nothing and losses plain, with their own sign.</summary>
    public static string Points(int points) => points > 0 ? "<color=yellow>+" + points + "</color>" : points.ToString();

    void SetMelds(Element panel, Meld[] huas, bool winner)
    {
        var downs = panel.Find("cards/downs");
        if (word == null || downs == null) return;
        var last = huas.Length - 1;
        var marked = false;
        for (var i = 0; i < huas.Length; i++)
        {
            var hua = huas[i];
            var column = word.Clone(downs);
            var type = hua.type == 33 && hua.cards.Length == 2 ? 22 : hua.type;
            // The winning card ends the last typed meld: the groups after it, if any, are untyped (the pair).
            var hu = winner && !marked && hua.type != 0 && (i == last || (huas[i + 1].type == 0 && huas[last].type == 0));
            marked |= hu;
            show.TryGetValue(type, out var faces);
            var count = Math.Min(hua.cards.Length, 4);
            for (var j = 0; j < count; j++)
            {
                if (column.FindChild(j.ToString()) is not { } card) continue;
                var face = faces == null || j >= faces.Count || faces[j];
                var image = card.GetComponent<Image>();
                if (image != null)
                {
                    image.Sprite = ActionBoard.SmallFace(this.Live<Core>(), face ? hua.cards[j] : 0);
                    if (type == Meld.Chi && hua.cards[j] == hua.mark) image.Color = Grey;
                }
                card.SetActive(true);
                if (hu && j == count - 1)
                {
                    if (image != null) image.Color = HuGold;
                    if (panel.Find("line/hu") is { } light) StartCoroutine(ConnectHu(light, card));
                }
            }
            if (type == 443) type = hua.type = 44;
            else if (type == 22) type = 33;
            if (hua.cards.Length >= 3)
            {
                var badge = types.FirstOrDefault(t => t != null && t.Name == type.ToString());
                if (badge != null && column.FindChild("type") is { } tag)
                {
                    if (tag.GetComponent<Image>() is { } picture) picture.Sprite = badge;
                    tag.SetActive(true);
                }
            }
            column.SetActive(true);
        }
    }

    void SetHand(Element panel, int[] hands)
    {
        var row = panel.Find("cards/hands");
        if (word == null || row == null) return;
        foreach (var cards in TableWindow.CardsRuler(hands).Values)
        {
            var column = word.Clone(row);
            for (var j = 0; j < cards.Count && j < 4; j++)
            {
                if (column.FindChild(j.ToString()) is not { } card) continue;
                if (card.GetComponent<Image>() is { } image) image.Sprite = ActionBoard.SmallFace(this.Live<Core>(), cards[j]);
                card.SetActive(true);
            }
            column.SetActive(true);
        }
    }

    /// <summary>One badge per winning pattern, with its multiple on it when above 1.</summary>
    public void ShowPatterns(string[] archives, int[] anums, Element parent)
    {
        if (patternTemplate == null) return;
        for (var i = 0; i < archives.Length; i++)
        {
            var badge = patternTemplate.Clone(parent);
            badge.Name = archives[i] ?? "";
            if (badge.GetComponent<Image>() is { } image) image.Sprite = Stage?.Resources.Load<Sprite>("hutype/" + archives[i]);
            var multiple = i < anums.Length ? anums[i] : 1;
            if (multiple > 1 && multipleTemplate != null)
            {
                var number = multipleTemplate.Clone(badge);
                number.AnchoredPosition = new System.Numerics.Vector2(40, 0);
                if (number.GetComponent<Image>() is { } digits)
                    digits.Sprite = multiple < nums.Count ? nums[multiple] : null;
                if (multiple >= nums.Count) Log.Warn("no picture for the multiple " + multiple);
                number.SetActive(true);
            }
            badge.SetActive(true);
        }
    }

    /// <summary>Once the layout has settled, the winner's light goes to the winning card.</summary>
    public IEnumerator ConnectHu(Element hulight, Element hucard)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        if (!Element.IsAlive(hulight) || !Element.IsAlive(hucard)) yield break;
        hulight.WorldPosition = hucard.WorldPosition;
        hulight.SetActive(true);
    }

    /// <summary>Return goes on, as 继续 does, while nothing stands in front and no framed button takes the key.</summary>
    protected override void Update()
    {
        if (Stage!.Input.GetKeyDown(Key.Return) && !KeyboardFocus.TakesReturn(this) && this.Windows().FrontScope() == Element) Continue();
    }

    public void Share() => this.Live<Core>()?.ShareScreenShot();

    /// <summary>The next hand, the totals after the last one, or back to the replay.</summary>
    public void Continue()
    {
        if (IsFromVideo)
        {
            Element.Destroy();
            return;
        }
        if (result?.big == true)
        {
            this.Windows().ClearOpen(FinalTotalsWindow.WindowName);
            return;
        }
        if (room == null)
        {
            Log.Warn("the round result has no room to go back to");
            this.Windows().ClearOpen(LobbyScreen.WindowName);
            return;
        }
        var (x, y) = this.CurrentLocation();
        this.Connection()?.SendRequest(GameCommands.GHZEnterRoom, Element, GHZEnterRoom, Commands.EnterRoom(room.id, x, y));
    }

    public void GHZEnterRoom(TypedObject resp)
    {
        if (resp.GetBool(GameKeys.Success))
        {
            this.Live<MessageHandlers>()?.GHZEnterRoom(resp);
            return;
        }
        var reason = resp.GetUtfString(GameKeys.Reason);
        if (reason == RoomGoneReason)
        {
            this.Windows().ClearOpen(LobbyScreen.WindowName);
            this.Windows().Hint(RoomGoneHint);
            return;
        }
        this.Windows().Hint(reason);
    }

    static void SetText(Element panel, string path, string text)
    {
        if (panel.Find(path)?.GetComponent<Text>() is { } label) label.Content = text;
    }
}
