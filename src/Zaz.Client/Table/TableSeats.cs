using System.Collections;
using System.Numerics;
using System.Text;
using Zaz.Client.Decisions;
using Zaz.Client.Lobby;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Talk;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// The table controller on "players": holds the current room for the whole client, seats the three players
/// so that the local one is always at the bottom, shows each seat's name, picture, score and markers,
/// rebuilds the table from the room record whenever the window opens, and hands a finished round to the
/// round result.
/// </summary>
public sealed partial class TableSeats : Behaviour, ITableViewHost
{
    public const string BackHint = "我回来了";
    public const string AwayHint = "我离开一下";
    public const string NoLocationText = "未获取到该玩家位置信息";
    /// <summary>The current room; stays set after the table closes, until the next room replaces it.</summary>
    Room? room { get => this.TableState().Room; set => this.TableState().Room = value; }

    /// <summary>The controller of the open table.</summary>
    TableSeats? instance { get => this.TableState().Seats; set => this.TableState().Seats = value; }

    /// <summary>True while a round is being played (the cards are dealt).</summary>
    bool gameon { get => this.TableState().RoundOn; set => this.TableState().RoundOn = value; }

    /// <summary>Status pictures by the player's state + 1.</summary>
    public Sprite?[] status = new Sprite?[3];

    Element Root => Element.Parent ?? Element;

    /// <summary>The table's view: seats, the shown card, melds and dead cards.</summary>
    public TableView View => Root.GetComponent<TableView>()!;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        for (var i = 0; i < status.Length; i++) status[i] ??= this.Sprites().Get("status" + i);
        this.Windows().DismissHint();
        instance = this;
        gameon = true;
        if (Stage!.Services.Find<ITableSession>() == null) Stage.Services.Set<ITableSession>(new TableSession(this.TableState(), this.Windows()));
        this.TableState().Drag.Reset();
        this.TableState().Drag.OverDiscard = false;
        var room = this.TableState().Room;
        if (room == null)
        {
            Log.Warn("the table opened without a room");
            return;
        }
        Stage!.Settings.SetInt(Core.RoomKey, room.id);
        var root = Root;
        SetText(root, "desk/round", "第 " + room.thisround + "/" + room.allround + " 局");
        SetText(root, "desk/info/rule", RuleText(room));
        SetText(root, "desk/info/id", room.id.ToString());
        if (room.thisround == 1) gameon = room.mycards.Count > 0;
        // A hand in play: whatever result came before belongs to an earlier round.
        if (room.mycards.Count > 0) this.TableState().RoundEnded = false;
        if (gameon)
        {
            var dun = root.FindChild("dun");
            dun?.SetActive(true);
            dun?.GetComponent<WallCounter>()?.Init(room.left);
        }
        else
        {
            root.Find("desk/invite")?.SetActive(true);
        }
        SetSeat();
        if (gameon)
        {
            if (room.lastseat >= 0) View.ShowLast(room.lastseat, room.lastcard, room.lastDrawn);
            if (room.discardSeat == room.myseat) root.FindChild("outline")?.SetActive(true);
            if (room.selectboard?.seat == room.myseat) ActionBoard.Enable(this.TableState());
        }
        if (room.breakboard?.breaker >= 0) this.Windows().Window(DissolveVoteWindow.WindowName);
    }

    /// <summary>The rule summary of the room's corner.</summary>
    public static string RuleText(Room room) =>
        room.mode == Room.FiveHardMode
            ? "五硬息玩法\n" + room.top + "息封顶 " + (room.piao ? "可飘" : "不可飘") + "\n" + (room.wxp ? "有" : "没有") + "无息平"
            : "八软息 " + (room.diao ? "九对半钓字" : "九对半不钓字") + "\n" + (room.renpengwei ? "忍碰后可偎" : "忍碰后不可偎") + "\n"
              + (room.duihu ? "有一对胡和无对胡" : "没有一对胡和无对胡");

    // ---- seats ----

    /// <summary>Names the seat elements so that child 0 is the local seat, child 1 the next and child 2 the one after; seats the players present.</summary>
    public void SetSeat()
    {
        var room = this.TableState().Room;
        if (room == null) return;
        View.NameSeats();
        for (var seat = 0; seat < Room.Seats; seat++)
            if (room.players[seat].id > Player.MinUserId) Sit(room.players[seat], seat);
    }

    /// <summary>The seat element of a seat number, by its name.</summary>
    public Element? Seat(int seat) => View.Seat(seat);

    Room? ITableViewHost.Room => room;

    int ITableViewHost.BottomSeat => room?.myseat ?? 0;

    void ITableViewHost.Drawn(int seat, int card) => this.TableState().WallLeft--;

    void ITableViewHost.Discarded(int seat, int card) { }

    public void Sit(Player player, int seat)
    {
        var room = this.TableState().Room;
        if (room == null || seat is < 0 or >= Room.Seats) return;
        room.players[seat] = player;
        var element = Seat(seat);
        if (element == null) return;

        View.ShowPlate(player, seat);
        if (seat != room.myseat) SetStatus(element, player.state);

        if (gameon)
        {
            element.Find("info/nohu")?.SetActive(player.mayNotWin);
            View.LayAgain(seat);
            if (seat == room.myseat && room.mycards.Count > 0)
            {
                Root.GetComponent<TableWindow>()?.SendCards(room.mycards);
                StartCoroutine(WaitMark());
            }
        }
        if (player.seat == room.myseat) player.ready = true;
        if (room.mycards.Count == 0 && room.thisround > 1 && player.ready) element.FindChild("ready")?.SetActive(true);
        element.SetActive(true);
    }

    /// <summary>Greys the cards that may not be discarded once the new slots show their pictures.</summary>
    IEnumerator WaitMark()
    {
        yield return WaitForEndOfFrame.Instance;
        if (room != null) Root.FindChild(HandColumns.HandName)?.GetComponent<HandColumns>()?.MarkCards(room.blockedCards);
    }

    public void StandUp(int seat)
    {
        Seat(seat)?.SetActive(false);
        if (room != null && seat is >= 0 and < Room.Seats) room.players[seat].id = -1;
    }

    public void PlayerReady(int seat)
    {
        if (room == null || seat is < 0 or >= Room.Seats) return;
        room.players[seat].ready = true;
        Seat(seat)?.FindChild("ready")?.SetActive(true);
    }

    /// <summary>Away or back: the status picture and a chat line at the seat.</summary>
    public void PlayerStatus(int seat, int stat)
    {
        if (room == null || seat == room.myseat || seat is < 0 or >= Room.Seats) return;
        var element = Seat(seat);
        if (element != null) SetStatus(element, stat);
        var player = room.players[seat];
        if (stat == 1 && player.state < 1) this.Live<TableTalk>()?.Interaction(Commands.Interactions.Chat, seat, BackHint);
        if (stat < 1 && player.state == 1) this.Live<TableTalk>()?.Interaction(Commands.Interactions.Chat, seat, AwayHint);
        player.state = stat;
    }

    void SetStatus(Element seat, int state)
    {
        if (seat.Find("info/state")?.GetComponent<Image>() is not { } picture) return;
        var index = state + 1;
        picture.Sprite = index >= 0 && index < status.Length ? status[index] : null;
    }

    /// <summary>A tap on a seat's picture: the player card of that seat.</summary>
    public void CheckInfo(Element obj)
    {
        if (room == null || !int.TryParse(obj.Name, out var seat) || seat is < 0 or >= Room.Seats) return;
        var player = room.players[seat];
        var card = this.Windows().Window(PlayerCardWindow.WindowName)?.GetComponent<PlayerCardWindow>();
        if (card == null) return;
        if (seat == room.myseat) card.Set(player.nickname, player.sex, player.head, player.id.ToString(), player.ip, false);
        else card.SetWithGift(player.nickname, player.sex, player.head, player.id.ToString(), player.ip, seat, GetPlayerLocation(seat));
    }

    /// <summary>The distance lines of a player card: from the third player, then from the local player.</summary>
    public string GetPlayerLocation(int seat)
    {
        if (room == null) return NoLocationText;
        Player? third = null;
        for (var i = 0; i < Room.Seats; i++)
            if (i != seat && i != room.myseat && room.players[i].id > Player.MinUserId)
            {
                third = room.players[i];
                break;
            }
        var viewed = room.players[seat];
        if (Missing(viewed.location)) return NoLocationText;
        var text = new StringBuilder();
        if (third != null && !Missing(third.location))
            text.Append("与玩家‘").Append(third.nickname).Append("’相距约").Append(Distance(third, viewed)).Append("米\n");
        var me = room.myseat is >= 0 and < Room.Seats ? room.players[room.myseat] : null;
        if (me == null || Missing(me.location)) return text.ToString();
        return text.Append("我与该玩家相距约").Append(Distance(me, viewed)).Append("米").ToString();
    }

    static int Distance(Player a, Player b) =>
        Location.DistanceMetres(a.location.X, a.location.Y, b.location.X, b.location.Y);

    /// <summary>A position of (0, 0) is no position.</summary>
    public static bool Missing(Vector2 location) => location.LengthSquared() < 1e-10f;

    public void GameOn()
    {
        var dun = Root.FindChild("dun");
        dun?.SetActive(true);
        if (room != null) dun?.GetComponent<WallCounter>()?.Init(room.left);
        Root.Find("desk/invite")?.SetActive(false);
    }

    // ---- the end of a round ----

    /// <summary>Announces the winner (or that nobody won) and opens the round result 2 s later.</summary>
    public void Result() => View.EndRound(() =>
    {
        var window = this.Windows().ClearOpen(RoundResultWindow.WindowName);
        if (window?.GetComponentInChildren<RoundResultWindow>(includeInactive: true) is { } shown) shown.room = room;
    });

    static void SetText(Element root, string path, string text)
    {
        if (root.Find(path)?.GetComponent<Text>() is { } label) label.Content = text;
    }
}

/// <summary>What the shell asks of the table when the app goes to the background or the connection drops.</summary>
public sealed class TableSession(TableState table, WindowRegistry windows) : ITableSession
{
    public Room? Room => table.Room;

    public void RecordCards() => HandColumns.RecordCards(windows);
}
