using System.Collections;
using Zaz.Client.Decisions;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Keys = Zaz.Protocol.Catalog.GameKeys;

namespace Zaz.Client.Replay;

/// <summary>
/// The replay window: plays one recorded round back on a table drawn like the live one, from the deal through
/// every recorded message in order, with all three hands face up. It keeps its own copy of the room and the
/// hands and changes them as the messages are replayed.
/// </summary>
public sealed class ReplayWindow : Behaviour
{
    public const string WindowName = "GhoVideo";
    public const string CancelHint = "选择了取消";
    public const float CancelHintSeconds = 0.8f;
    public const string DissolvedHint = "房间已解散";
    public const float ResultDelay = 2f;
    public const float DrawSpeed = 1f;
    public const float MeldShownCardSpeed = 1.5f;

    /// <summary>Speeds reachable by the two controls: 0.4, 0.7, 1, 1.3 and 1.6 (faster to slower).</summary>
    public const float SpeedStep = 0.3f;
    public const int FastestStep = -2;
    public const int SlowestStep = 2;

    /// <summary>The watched seat, drawn at the bottom; -1 until the replay picks one. Carried into a restart.</summary>
    int myseat { get => this.Session().ReplaySeat; set => this.Session().ReplaySeat = value; }

    /// <summary>The round being played; its room and hands change as the messages are replayed.</summary>
    public RoundRecording? video;

    TablePieces? Pieces => Element.GetComponent<TablePieces>();

    /// <summary>The replay as received, kept to build a fresh copy for a restart.</summary>
    public TypedObject? init;

    public Element? showcard;

    public int lastleft;
    public float nexttime = 1;
    public int index = -1;
    public float speed = 1;

    public Button? c_play;
    public Button? c_pause;
    public Button? c_speedup;
    public Button? c_speeddown;
    public Button? c_replay;

    // The clock counts down in frame times; a few float subtractions must not cost a whole extra frame.
    const float ClockEpsilon = 1e-4f;

    int speedStep;
    bool ended;

    Room? Room => video?.room;

    Element? Players => Element.FindChild("players");

    protected override void Start()
    {
        BackgroundMusic.Change(Stage, BackgroundMusic.Table);
        var room = Room;
        if (room == null)
        {
            Log.Warn("the replay opened without a round");
            return;
        }
        SetText("desk/rule", RuleText(room));
        SetSeat();
    }

    /// <summary>
    /// The rules of the replayed room, in two lines. The wuxiping words follow the piao words either way: a room
    /// that may piao has its wuxiping rule too, and leaving it out would misstate the room.
    /// </summary>
    public static string RuleText(Room room) =>
        room.mode == Room.FiveHardMode
            ? "五硬息玩法 " + room.top + "息封顶\n" + (room.piao ? "可飘 " : "不可飘 ") + (room.wxp ? "有" : "没有") + "无息平"
            : "八软息 " + (room.diao ? "九对半钓字" : "九对半不钓字") + "\n" + (room.renpengwei ? "忍碰后可偎" : "忍碰后不可偎") + " "
              + (room.duihu ? "有一对胡和无对胡" : "没有一对胡和无对胡");

    /// <summary>The header: room, round and cards left in the wall.</summary>
    public static string HeaderText(Room room) =>
        "房号 " + room.id + " 第" + room.thisround + "局 剩余" + room.left + "张";

    // ---- seats ----

    /// <summary>Picks the watched seat when none is chosen, names the seat elements from it and seats all three players.</summary>
    public void SetSeat()
    {
        var room = Room;
        if (room == null) return;
        if (myseat < 0 || myseat >= Room.Seats) myseat = SeatOfUser(room);
        var players = Players;
        if (players != null)
        {
            var k = 0;
            foreach (var child in players.Children)
            {
                if (child.IsDestroyed) continue;
                if (k == Room.Seats) break;
                child.Name = ((myseat + k) % Room.Seats).ToString();
                k++;
            }
        }
        for (var s = 0; s < Room.Seats; s++) Sit(room.players[s], s);
    }

    /// <summary>The signed-in user's seat in the round, or 0 when the user did not play in it.</summary>
    int SeatOfUser(Room room)
    {
        var user = this.ClientSettings().User.id;
        for (var s = 0; s < Room.Seats; s++)
            if (room.players[s].id == user && user > Player.MinUserId) return s;
        return 0;
    }

    public Element? Seat(int seat) => seat is >= 0 and < Room.Seats ? Players?.FindChild(seat.ToString()) : null;

    public void Sit(Player player, int seat)
    {
        var room = Room;
        var element = Seat(seat);
        if (room == null || element == null) return;
        if (element.Find("info/name") is { } name && name.GetComponent<ScrollingName>() is { } nick)
        {
            nick.nickname = player.nickname;
            if (name.ActiveInHierarchy)
            {
                name.SetActive(false);
                name.SetActive(true);
            }
        }
        if (element.Find("info/score/Text")?.GetComponent<Text>() is { } score) score.Content = player.score.ToString();
        if (element.Find("info/head")?.GetComponent<HeadPicture>() is { } head)
        {
            head.Url = player.head;
            if (head.IsActiveAndEnabled) head.Init(player.head);
        }
        element.Find("info/owner")?.SetActive(room.owner == seat);
        element.Find("info/fang")?.SetActive(seat == room.dealer);
        Hand(seat)?.GetComponent<ShownHand>()?.ReFresh(video!.PlayerCards[seat]);
        element.SetActive(true);
    }

    /// <summary>Where a seat's hand is shown: the bottom row for the watched seat, the seat's own columns otherwise.</summary>
    Element? Hand(int seat) => seat == myseat ? Element.FindChild("MyCards") : Seat(seat)?.FindChild("handcards");

    /// <summary>A tap on another seat: the round starts again, seen from there.</summary>
    public void ChangeWatcher(Element obj)
    {
        if (!int.TryParse(obj.Name, out var seat) || seat is < 0 or >= Room.Seats) return;
        myseat = seat;
        RePlay();
    }

    // ---- the playback clock ----

    protected override void Update()
    {
        var room = Room;
        if (room == null || video == null) return;
        if (room.left != lastleft)
        {
            SetText("desk/round", HeaderText(room));
            lastleft = room.left;
        }
        if (Paused || ended) return;
        if (nexttime > ClockEpsilon)
        {
            nexttime -= Stage!.Time.DeltaTime / speed;
            return;
        }
        var actions = video.actions;
        if (index + 1 >= actions.Length)
        {
            // The last message has been replayed: nothing more happens.
            ended = true;
            return;
        }
        index++;
        var message = actions[index];
        var function = FunctionOf(message);
        Replay(function, message);
        if (index + 1 < actions.Length && FunctionOf(actions[index + 1]) != function) nexttime = 1;
    }

    bool Paused => c_play != null && c_play.Element.ActiveSelf;

    static string FunctionOf(TypedObject? message) =>
        message != null && message.TryGetUtfString(Keys.Function, out var name) ? name : "";

    /// <summary>Replays one recorded message by its name; a name the replay does not know is skipped.</summary>
    void Replay(string function, TypedObject? message)
    {
        if (message == null) return;
        switch (function)
        {
            case GameCommands.GHZSendCard: GHZSendCard(message); break;
            case GameCommands.GHZOutHint: GHZOutHint(message); break;
            case GameCommands.GHZOutCard: GHZOutCard(message); break;
            case GameCommands.GHZSelectBoard: GHZSelectBoard(message); break;
            case GameCommands.GHZSelect: GHZSelect(message); break;
            case GameCommands.GHZCancel: GHZCancel(message); break;
            case GameCommands.GHZChouCard: GHZChouCard(message); break;
            case GameCommands.GHZNoHu: GHZNoHu(message); break;
            case GameCommands.GHZResult: GHZResult(message); break;
        }
    }

    // ---- controls ----

    public void Play()
    {
        c_play?.Element.SetActive(false);
        c_pause?.Element.SetActive(true);
    }

    public void Pause()
    {
        c_play?.Element.SetActive(true);
        c_pause?.Element.SetActive(false);
    }

    /// <summary>Shorter pauses, down to 0.4 of a second.</summary>
    public void SpeedUp()
    {
        if (speedStep > FastestStep) speedStep--;
        speed = SpeedOf(speedStep);
        if (c_speeddown != null) c_speeddown.Interactable = true;
        if (speedStep <= FastestStep && c_speedup != null) c_speedup.Interactable = false;
    }

    /// <summary>Longer pauses, up to 1.6 seconds.</summary>
    public void SpeedDown()
    {
        if (speedStep < SlowestStep) speedStep++;
        speed = SpeedOf(speedStep);
        if (c_speedup != null) c_speedup.Interactable = true;
        if (speedStep >= SlowestStep && c_speeddown != null) c_speeddown.Interactable = false;
    }

    // Counted in steps so that repeated presses land on exactly the five factors.
    static float SpeedOf(int step) => MathF.Round((1 + step * SpeedStep) * 10) / 10;

    /// <summary>Starts the round again from the deal in a new window, seen from the same seat.</summary>
    public void RePlay()
    {
        if (c_replay != null) c_replay.Interactable = false;
        var window = this.Windows().Window(WindowName);
        if (window?.GetComponent<ReplayWindow>() is not { } fresh) return;
        fresh.init = init;
        fresh.video = new RoundRecording(init);
    }

    public void Close()
    {
        // The records are opened from the lobby: back there, its own music plays again.
        if (!this.Windows().IsAlive(TableWindow.WindowName)) BackgroundMusic.Change(Stage, BackgroundMusic.Lobby);
        Element.Destroy();
    }

    // ---- recorded messages ----

    public void GHZSendCard(TypedObject resp) => GetCard(resp.GetInt(Keys.Seat), resp.GetInt(Keys.Card));

    public void GHZOutHint(TypedObject resp)
    {
        if (Room is { } room) room.outseat = resp.GetInt(Keys.Order);
    }

    public void GHZOutCard(TypedObject resp)
    {
        if (Room is { } room) room.outseat = -1;
        OutCard(resp.GetInt(Keys.Seat), resp.GetInt(Keys.Card));
    }

    /// <summary>A board offered to the watched seat is shown, for looking only.</summary>
    public void GHZSelectBoard(TypedObject resp)
    {
        var board = new SelectBoard(resp.GetObject(Keys.Selectboard));
        if (board.seat == myseat) this.TableState().ActionBoard?.EnableBoardFromVideo(board);
    }

    public void GHZSelect(TypedObject resp)
    {
        this.TableState().ActionBoard?.DisableBoard();
        OutWord(resp.GetInt(Keys.Seat), new Meld(resp.GetObject(Keys.Hua)));
    }

    public void GHZCancel(TypedObject resp)
    {
        if (resp.GetInt(Keys.Seat) != myseat) return;
        this.Windows().Hint(CancelHint, CancelHintSeconds, true);
        this.TableState().ActionBoard?.DisableBoard();
    }

    public void GHZChouCard(TypedObject resp) => BadCard(resp.GetInt(Keys.Seat));

    public void GHZNoHu(TypedObject resp)
    {
        var element = Seat(resp.GetInt(Keys.Seat));
        element?.Find("info/nohu")?.SetActive(true);
        element?.FindChild("say")?.SendMessage("say", "meipai");
    }

    /// <summary>A round's end goes to the result window; a room's end (it was dissolved) closes the replay.</summary>
    public void GHZResult(TypedObject resp)
    {
        var result = this.TableState().LastResult = new Result(resp);
        if (result.small)
        {
            Result();
            return;
        }
        Element.Destroy();
        this.Windows().Hint(DissolvedHint);
    }

    // ---- the table ----

    public void GetCard(int seat, int card)
    {
        var room = Room;
        if (room == null || Seat(seat) == null) return;
        PlayCardName(seat, card);
        showcard = ReplaceShowCard(card);
        showcard?.GetComponent<ShownCard>()?.Move(Element.Find("desk/rule"), Place(seat, "out"), DrawSpeed, true, ShownCard.Mo);
        room.left -= 1;
    }

    public void OutCard(int seat, int card)
    {
        if (Room == null || Seat(seat) == null) return;
        PlayCardName(seat, card);
        showcard = ReplaceShowCard(card);
        showcard?.GetComponent<ShownCard>()?.Move(From(seat), Place(seat, "out"), DrawSpeed, true, ShownCard.Out);
        TakeCard([card], seat);
    }

    public void BadCard(int seat)
    {
        if (Seat(seat) == null || !Element.IsAlive(showcard)) return;
        showcard.GetComponent<ShownCard>()?.Move(null, Place(seat, "bad"), DrawSpeed, false, ShownCard.Bad);
        showcard = null;
    }

    /// <summary>Takes the first copy of each card out of the seat's hand, when it holds one, and shows the hand again.</summary>
    public void TakeCard(IEnumerable<int> cards, int seat)
    {
        if (video == null || seat is < 0 or >= Room.Seats) return;
        var hand = video.PlayerCards[seat];
        foreach (var card in cards) hand.Remove(card);
        Hand(seat)?.GetComponent<ShownHand>()?.ReFresh(hand);
    }

    /// <summary>
    /// A seat lays down a meld: the group flies in, a four of a card replaces the three laid down before, and
    /// the hand gives up the cards that came from it.
    /// </summary>
    public void OutWord(int seat, Meld word)
    {
        this.TableState().ActionBoard?.DisableBoard();
        var room = Room;
        var element = Seat(seat);
        if (room == null || element == null) return;
        var player = room.players[seat];
        var area = element.FindChild("word");
        if (Element.IsAlive(showcard))
        {
            showcard.GetComponent<ShownCard>()?.Move(null, area ?? element, MeldShownCardSpeed, false, ShownCard.Get);
            showcard = null;
        }
        var said = TableSeats.WordOf(word.type);
        if (said is not ("piao" or "qing")) this.Live<Core>()?.PlayOneShot("Voice/" + player.sex + "/" + said);
        element.FindChild("say")?.SendMessage("say", said);

        var group = Pieces?.CreatWord(word);
        player.downhuas.Add(word);
        if (group != null && area != null) group.GetComponent<MeldRow>()?.Move(From(seat), area, true, true);

        var first = word.cards.Length > 0 ? word.cards[0] : 0;
        var replaced = word.cards.Length == 4 && area != null && TableSeats.ReplaceThree(player, area, first, countPoints: false);
        TakeCard(CardsFromHand(word, seat == myseat, replaced), seat);
    }

    /// <summary>The cards of a meld that came out of the seat's hand (the watched seat's, or another seat's).</summary>
    public static IEnumerable<int> CardsFromHand(Meld word, bool watched, bool replacedThree)
    {
        var cards = word.cards;
        if (watched) return word.type is MeldRow.Chi or MeldRow.Peng or MeldRow.Wei ? cards.Take(2) : cards;
        if (cards.Length == 4)
        {
            if (replacedThree && word.type != MeldRow.QingShown) return [];
            return word.type == MeldRow.QingShown ? cards.Take(1) : cards;
        }
        return cards.Take(Math.Max(0, cards.Length - 1));
    }

    // ---- the end of the round ----

    /// <summary>Announces the winner (or that nobody won), then shows the round's result over the records.</summary>
    public void Result()
    {
        RoundEnd.Announce(this.TableState(), Element, Room, Seat);
        StartCoroutine(WaitResult());
    }

    IEnumerator WaitResult()
    {
        yield return new WaitForSeconds(ResultDelay);
        var room = Room;
        Element.Destroy();
        var window = this.Windows().Window(RoundResultWindow.WindowName);
        if (window?.GetComponentInChildren<RoundResultWindow>(includeInactive: true) is { } shown)
        {
            shown.IsFromVideo = true;
            shown.room = room;
        }
    }

    // ---- helpers ----

    Element? ReplaceShowCard(int card)
    {
        if (Element.IsAlive(showcard)) showcard.Destroy();
        return Pieces?.CreatShowCard(card);
    }

    Element? From(int seat) => seat == myseat ? Element.FindChild("MyCards") : Seat(seat)?.FindChild("info");

    Element Place(int seat, string part) => Seat(seat)?.FindChild(part) ?? Element;

    void PlayCardName(int seat, int card)
    {
        if (Room is { } room && seat is >= 0 and < Room.Seats) this.Live<Core>()?.PlayOneShot("Voice/" + room.players[seat].sex + "/" + card);
    }

    void SetText(string path, string text)
    {
        if (Element.Find(path)?.GetComponent<Text>() is { } label) label.Content = text;
    }
}
