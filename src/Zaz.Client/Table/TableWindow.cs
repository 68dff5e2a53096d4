using System.Text;
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Discovery;

namespace Zaz.Client.Table;

/// <summary>
/// The table window's own controller, on its root: lays out the local hand when it is dealt or the table is
/// rebuilt, groups a hand into columns, and carries the frame's duties: the invitation, the buttons that open
/// side windows and the once-per-room warning about shared addresses and distances.
/// </summary>
public sealed class TableWindow : Behaviour
{
    /// <summary>The main window of the table; handlers marked table-only do nothing while it is closed.</summary>
    public const string WindowName = "Gho";

    public const int DeckSize = 80;
    public const int LeftAfterDeal = 22;
    public const string NoCardsLog = "NoCards";

    /// <summary>The hand: spacer template, column template, the first spacer, then columns and spacers.</summary>
    public Element? MyCards;

    protected override void Awake() => MyCards ??= Element.FindChild(HandColumns.HandName);

    protected override void Start()
    {
        this.Windows().Close(RejoiningTemplate.WindowName);
        BackgroundMusic.Change(Stage, BackgroundMusic.Table);
    }

    // ---- the grouping rule ----

    /// <summary>
    /// Groups a hand into columns of at most four cards: every copy of a card together, then sevens with
    /// tens, twos with sevens and tens, runs of three and pairs in a row. The columns come in ascending order
    /// of their lowest card under the keys 2, 3, 4, ...
    /// </summary>
    public static SortedDictionary<int, List<int>> CardsRuler(IEnumerable<int> cards)
    {
        var grouping = new SortedDictionary<int, List<int>>();
        var count = new int[21];
        var strange = new List<int>();
        foreach (var card in cards)
        {
            if (card is >= 1 and <= 20) count[card]++;
            else strange.Add(card);
        }
        var key = 2;
        for (var i = 1; i <= 20; i++)
        {
            // A deck has four of each card; anything beyond that still shows, four to a column.
            for (; count[i] > 4; count[i] -= 4) grouping[key++] = [i, i, i, i];
            if (count[i] == 0) continue;
            List<int> column;
            if (count[i] >= 2)
            {
                column = Enumerable.Repeat(i, count[i]).ToList();
            }
            else
            {
                bool Single(int code) => code <= 20 && count[code] == 1;
                column = (i % 10) switch
                {
                    7 when Single(i + 3) => [i, i + 3],
                    7 when Single(i + 1) && Single(i + 2) => [i, i + 1, i + 2],
                    7 => [i],
                    2 when Single(i + 5) && Single(i + 8) => [i, i + 5, i + 8],
                    2 when Single(i + 5) => [i, i + 5],
                    2 when Single(i + 1) && Single(i + 2) => [i, i + 1, i + 2],
                    2 when Single(i + 8) => [i, i + 8],
                    2 => [i],
                    0 => [i],
                    not 9 when Single(i + 1) && Single(i + 2) => [i, i + 1, i + 2],
                    _ when Single(i + 1) => [i, i + 1],
                    _ => [i],
                };
            }
            foreach (var used in column) count[used] = 0;
            grouping[key++] = column;
        }
        // A code the game does not know still has to appear (it is tinted red): one column each, at the end.
        foreach (var card in strange) grouping[key++] = [card];
        return grouping;
    }

    // ---- laying out the hand ----

    /// <summary>Lays out the local hand: the deal's animation when the hand is new, then the columns.</summary>
    public void SendCards(List<int> cards)
    {
        var room = this.TableState().Room;
        var hand = MyCards;
        if (room == null || hand == null)
        {
            Log.Warn("SendCards without a room or a hand");
            return;
        }
        var root = Element;
        var newDeal = room.mycards.Count == 0;
        if (newDeal)
        {
            room.mycards = cards;
            this.TableState().RoundOn = true;
            this.TableState().RoundEnded = false;
            var dun = root.FindChild("dun");
            if (dun != null)
            {
                dun.SetActive(true);
                dun.GetComponent<WallCounter>()?.Init(DeckSize);
            }
            this.TableState().WallLeft = LeftAfterDeal;
            room.left = LeftAfterDeal;
            root.Find("sendcard")?.GetComponent<AnimationPlayer>()?.Play("sendcard");
            root.Find("desk/invite")?.SetActive(false);
            hand.GetComponent<AnimationPlayer>()?.Play("cardsraise");
            for (var seat = 0; seat < Room.Seats; seat++)
                root.Find("players/" + seat + "/ready")?.SetActive(false);
        }
        var me = room.myseat is >= 0 and < Room.Seats ? room.players[room.myseat] : null;
        if (room.thisround == 1 && (newDeal || me == null || (me.deadCards.Count == 0 && me.laidMelds.Count == 0)))
            CheckLocation(this.Windows(), this.TableState());

        if (this.TableState().Drag.Shown) this.TableState().Drag.Image?.Cancel();

        var live = HandColumns.Live(hand);
        for (var i = live.Count - 1; i >= HandColumns.FirstColumnIndex; i--)
            live[i].Destroy();

        cards.Sort();
        IEnumerable<List<int>> columns = SameCards(cards, this.TableState().RememberedCards)
            ? this.TableState().RememberedColumns.Values
            : CardsRuler(cards).Values;

        var any = false;
        foreach (var column in columns)
        {
            any = true;
            var slots = HandColumns.NewColumn(hand, int.MaxValue);
            var spacer = HandColumns.NewSpacer(hand, int.MaxValue);
            for (var slot = 0; slot < column.Count && slot < HandColumns.SlotCount; slot++)
                slots.FindChild(slot.ToString())?.GetComponent<HandCard>()?.SetCard(column[slot]);
            slots.SetActive(true);
            spacer.SetActive(true);
        }
        if (!any) Log.Info(NoCardsLog);
    }

    static bool SameCards(List<int> cards, List<int> remembered)
    {
        if (cards.Count != remembered.Count) return false;
        for (var i = 0; i < cards.Count; i++)
            if (cards[i] != remembered[i]) return false;
        return true;
    }

    // ---- the frame ----

    /// <summary>Shares an invitation to this room.</summary>
    public void Invite()
    {
        var room = this.TableState().Room;
        if (room == null) return;
        var message = "我开了 " + room.allround + "局，" + InviteRules(room) + "的房间，快进来一起玩吧";
        var title = "桐溪zaz【" + room.id + "】";
        Log.Info(message);
        var join = this.Connection()?.Target is { } server ? "\n" + JoinLines(Reachable(server, this.Platform().NearbyServers), room.id) : "";
        this.Live<Core>()?.ShareLink(this.ClientSettings().AppInfo.share ?? "", title, message + join);
    }

    /// <summary>The plates over the empty seats, by view position (1 the next seat, 2 the one after).</summary>
    public const string FillButton = "desk/fill";

    /// <summary>
    /// Before the deal, each empty seat says it waits for a friend, to everyone at the table; the owner's plate
    /// also has the button that lets a computer player sit there.
    /// </summary>
    protected override void Update()
    {
        var room = this.TableState().Room;
        for (var view = 1; view < Room.Seats; view++)
        {
            if (Element.Find(FillButton + view) is not { } plate) continue;
            var empty = room != null && room.players[(room.myseat + view) % Room.Seats] is not { id: > Player.MinUserId };
            if (plate.ActiveSelf != empty) plate.SetActive(empty);
            var owner = empty && room!.myseat == room.owner;
            if (plate.FindChild("seat") is { } button && button.ActiveSelf != owner) button.SetActive(owner);
        }
        // Escape closes the front window over the table (settings, chat, a question).
        if (Stage!.Input.GetKeyDown(Key.Escape) && !this.Typing()) this.Windows().CloseFrontWindow();
    }

    public void FillSeat(int view)
    {
        if (this.TableState().Room is not { } room) return;
        this.Connection()?.SendRequest(GameCommands.GHZFillSeat, Element, FillSeatResult,
            Commands.FillSeat((room.myseat + view) % Room.Seats));
    }

    /// <summary>A refusal shows its reason; the computer player itself arrives as a seat taken.</summary>
    public void FillSeatResult(TypedObject resp) => this.Succeeded(resp);

    /// <summary>What a friend needs to sit down: the room and the server, and the link the app opens by itself.</summary>
    /// <summary>
    /// A server reached on this machine's loopback is no address for a friend: the address it announces on the
    /// local network is used instead, when it was heard.
    /// </summary>
    public static ServerAddress Reachable(ServerAddress server, Func<IReadOnlyList<FoundServer>>? nearby)
    {
        if (!System.Net.IPAddress.TryParse(server.Host, out var host) || !System.Net.IPAddress.IsLoopback(host)) return server;
        var heard = nearby?.Invoke().FirstOrDefault(s => s.GamePort == server.Port && !System.Net.IPAddress.IsLoopback(s.Address));
        return heard is null ? server : server with { Host = heard.Address.ToString() };
    }

    public static string JoinLines(ServerAddress server, int room) =>
        $"房间号 {room}，服务器 {server.Host}:{server.Port}\n{new RoomLink(server.Host, server.Port, room, server.HttpPort)}";

    public static string InviteRules(Room room) =>
        room.mode == Room.FiveHardMode
            ? "五硬息，" + room.top + "息封顶，" + (room.piao ? "可飘，" : "不飘，") + (room.wxp ? "有" : "没有") + "无息平"
            : "八软息，" + (room.diao ? "九对半钓字，" : "九对半不钓字，") + (room.renpengwei ? "忍碰后可偎，" : "忍碰后不可偎，")
              + (room.duihu ? "有一对胡和无对胡" : "没有一对胡和无对胡");

    /// <summary>Bound to the table's buttons with the window's name.</summary>
    public void OpenWindow(string window) => this.Windows().Window(window);

    /// <summary>Names the players who share an internet address; empty when all three differ.</summary>
    public static string SameIP(Room? room)
    {
        if (room == null) return "";
        var groups = new List<List<int>>();
        for (var seat = 0; seat < Room.Seats; seat++)
        {
            var ip = room.players[seat].ip;
            var group = groups.Find(g => room.players[g[0]].ip == ip);
            if (group != null) group.Add(seat);
            else groups.Add([seat]);
        }
        switch (groups.Count)
        {
            case 2:
                var pair = groups.Find(g => g.Count == 2)!;
                return room.players[pair[0]].nickname + "，" + room.players[pair[1]].nickname + " 的IP地址相同";
            case 1:
                return "3位玩家的IP地址相同";
            default:
                return "";
        }
    }

    /// <summary>
    /// Once per room: the window listing shared addresses and the players' distances, opened only when there is
    /// something real to tell: two players on one address, or two players who both have a position.
    /// </summary>
    public static void CheckLocation(WindowRegistry windows, TableState table)
    {
        var room = table.Room;
        if (room == null || table.DistanceShownFor == room.id) return;
        table.DistanceShownFor = room.id;
        var located = new List<Player>();
        var unlocated = new List<Player>();
        for (var k = 0; k < Room.Seats; k++)
        {
            var player = room.players[((room.myseat + k) % Room.Seats + Room.Seats) % Room.Seats];
            if (TableSeats.Missing(player.location)) unlocated.Add(player);
            else located.Add(player);
        }
        var same = SameIP(room);
        if (same.Length == 0 && located.Count < 2) return;
        var text = new StringBuilder();
        if (same.Length > 0) text.Append(same).Append('\n');
        foreach (var player in unlocated)
            text.Append("玩家: ").Append(player.nickname).Append(" 未取得该玩家位置信息\n");
        if (unlocated.Count == 0)
        {
            text.Append(Distance(located[0], located[1])).Append('\n');
            text.Append(Distance(located[0], located[2])).Append('\n');
            text.Append(Distance(located[1], located[2])).Append('\n');
        }
        else if (unlocated.Count == 1)
        {
            text.Append(Distance(located[0], located[1]));
        }
        var window = windows.Window(DistanceWarning.WindowName);
        var txt = window?.GetComponentInChildren<DistanceWarning>(includeInactive: true)?.txt;
        if (txt != null) txt.Content = text.ToString();
    }

    static string Distance(Player a, Player b) =>
        "玩家: " + a.nickname + "，" + b.nickname + " 相距约"
        + Location.DistanceMetres(a.location.X, a.location.Y, b.location.X, b.location.Y) + "米";
}
