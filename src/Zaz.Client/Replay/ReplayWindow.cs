using Zaz.Client.Decisions;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Keys = Zaz.Protocol.Catalog.GameKeys;

namespace Zaz.Client.Replay;

/// <summary>
/// The replay window: plays one recorded round back on a table drawn like the live one, from the deal through
/// every recorded message in order, with all three hands face up. It keeps its own copy of the room and the
/// hands and changes them as the messages are replayed.
/// </summary>
public sealed class ReplayWindow : Behaviour, ITableViewHost
{
    public const string WindowName = "GhoVideo";
    public const string CancelHint = "选择了取消";
    public const float CancelHintSeconds = 0.8f;
    public const string DissolvedHint = "房间已解散";

    /// <summary>Speeds reachable by the two controls: 0.4, 0.7, 1, 1.3 and 1.6 (faster to slower).</summary>
    public const float SpeedStep = 0.3f;
    public const int FastestStep = -2;
    public const int SlowestStep = 2;

    /// <summary>The watched seat, drawn at the bottom; -1 until the replay picks one. Carried into a restart.</summary>
    int watchedSeat { get => this.Session().ReplaySeat; set => this.Session().ReplaySeat = value; }

    /// <summary>The round being played; its room and hands change as the messages are replayed.</summary>
    public RoundRecording? recording;

    /// <summary>The replay's table: seats, the shown card, melds and dead cards, as the live table shows them.</summary>
    public TableView View => GetComponent<TableView>()!;

    /// <summary>The replay as received, kept to build a fresh copy for a restart.</summary>
    public TypedObject? recorded;

    public int shownLeft;
    public float untilNext = 1;
    public int index = -1;
    public float speed = 1;

    public Button? playButton;
    public Button? pauseButton;
    public Button? fasterButton;
    public Button? slowerButton;
    public Button? restartButton;

    // The clock counts down in frame times; a few float subtractions must not cost a whole extra frame.
    const float ClockEpsilon = 1e-4f;

    int speedStep;
    bool ended;

    Room? Room => recording?.room;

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
        if (watchedSeat < 0 || watchedSeat >= Room.Seats) watchedSeat = SeatOfUser(room);
        View.NameSeats();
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

    public Element? Seat(int seat) => View.Seat(seat);

    void Sit(Player player, int seat)
    {
        View.ShowPlate(player, seat);
        Hand(seat)?.GetComponent<ShownHand>()?.Show(recording!.PlayerCards[seat]);
        Seat(seat)?.SetActive(true);
    }

    /// <summary>Where a seat's hand is shown: the bottom row for the watched seat, the seat's own columns otherwise.</summary>
    Element? Hand(int seat) => seat == watchedSeat ? Element.FindChild(HandColumns.HandName) : Seat(seat)?.FindChild("handcards");

    /// <summary>A tap on another seat: the round starts again, seen from there.</summary>
    public void ChangeWatcher(Element obj)
    {
        if (!int.TryParse(obj.Name, out var seat) || seat is < 0 or >= Room.Seats) return;
        watchedSeat = seat;
        Restart();
    }

    // ---- the playback clock ----

    protected override void Update()
    {
        var room = Room;
        if (room == null || recording == null) return;
        if (room.left != shownLeft)
        {
            SetText("desk/round", HeaderText(room));
            shownLeft = room.left;
        }
        if (Paused || ended) return;
        if (untilNext > ClockEpsilon)
        {
            untilNext -= Stage!.Time.DeltaTime / speed;
            return;
        }
        var actions = recording.actions;
        if (index + 1 >= actions.Length)
        {
            // The last message has been replayed: nothing more happens.
            ended = true;
            return;
        }
        index++;
        var message = actions[index];
        var function = FunctionOf(message);
        if (message != null) Replay(function, message);
        if (index + 1 < actions.Length && FunctionOf(actions[index + 1]) != function) untilNext = 1;
    }

    bool Paused => playButton != null && playButton.Element.ActiveSelf;

    static string FunctionOf(TypedObject? message) =>
        message != null && message.TryGetUtfString(Keys.Function, out var name) ? name : "";

    // ---- controls ----

    public void Play()
    {
        playButton?.Element.SetActive(false);
        pauseButton?.Element.SetActive(true);
    }

    public void Pause()
    {
        playButton?.Element.SetActive(true);
        pauseButton?.Element.SetActive(false);
    }

    /// <summary>Shorter pauses, down to 0.4 of a second.</summary>
    public void SpeedUp()
    {
        if (speedStep > FastestStep) speedStep--;
        speed = SpeedOf(speedStep);
        if (slowerButton != null) slowerButton.Interactable = true;
        if (speedStep <= FastestStep && fasterButton != null) fasterButton.Interactable = false;
    }

    /// <summary>Longer pauses, up to 1.6 seconds.</summary>
    public void SpeedDown()
    {
        if (speedStep < SlowestStep) speedStep++;
        speed = SpeedOf(speedStep);
        if (fasterButton != null) fasterButton.Interactable = true;
        if (speedStep >= SlowestStep && slowerButton != null) slowerButton.Interactable = false;
    }

    // Counted in steps so that repeated presses land on exactly the five factors.
    static float SpeedOf(int step) => MathF.Round((1 + step * SpeedStep) * 10) / 10;

    /// <summary>Starts the round again from the deal in a new window, seen from the same seat.</summary>
    public void Restart()
    {
        if (restartButton != null) restartButton.Interactable = false;
        var window = this.Windows().Window(WindowName);
        if (window?.GetComponent<ReplayWindow>() is not { } fresh) return;
        fresh.recorded = recorded;
        fresh.recording = new RoundRecording(recorded);
    }

    public void Close()
    {
        // The records are opened from the lobby: back there, its own music plays again.
        if (!this.Windows().IsAlive(TableWindow.WindowName)) BackgroundMusic.Change(Stage, BackgroundMusic.Lobby);
        Element.Destroy();
    }

    // ---- recorded messages ----

    /// <summary>Replays one recorded message by its name through the table's view; a name the replay does not know is skipped.</summary>
    void Replay(string function, TypedObject message)
    {
        var view = View;
        switch (function)
        {
            case GameCommands.GHZSendCard:
                var (drawer, drawn) = SeatCard.From(message);
                view.Draw(drawer, drawn);
                break;
            case GameCommands.GHZOutHint:
                if (Room is { } waiting) waiting.discardSeat = DiscardTurn.From(message).Seat;
                break;
            case GameCommands.GHZOutCard:
                if (Room is { } room) room.discardSeat = -1;
                var (discarder, discarded) = SeatCard.From(message);
                view.Discard(discarder, discarded);
                break;
            case GameCommands.GHZSelectBoard:
                // A board offered to the watched seat is shown, for looking only.
                var board = new SelectBoard(ChoicesOffered.From(message).Board);
                if (board.seat == watchedSeat) this.TableState().ActionBoard?.EnableBoardFromVideo(board);
                break;
            case GameCommands.GHZSelect:
                var laid = SeatMeld.From(message);
                view.LayMeld(laid.Seat, new Meld(laid.Meld));
                break;
            case GameCommands.GHZCancel:
                if (SeatOnly.From(message).Seat != watchedSeat) return;
                this.Windows().Hint(CancelHint, CancelHintSeconds, true);
                this.TableState().ActionBoard?.DisableBoard();
                break;
            case GameCommands.GHZChouCard:
                view.ToDeadCards(SeatOnly.From(message).Seat);
                break;
            case GameCommands.GHZNoHu:
                view.MayNotWin(SeatOnly.From(message).Seat);
                break;
            case GameCommands.GHZResult:
                Result(new Result(message));
                break;
        }
    }

    /// <summary>A round's end is announced and goes to the result window; a room's end (it was dissolved) closes the replay.</summary>
    void Result(Result result)
    {
        this.TableState().LastResult = result;
        if (!result.small)
        {
            Element.Destroy();
            this.Windows().Hint(DissolvedHint);
            return;
        }
        View.EndRound(() =>
        {
            var room = Room;
            Element.Destroy();
            var window = this.Windows().Window(RoundResultWindow.WindowName);
            if (window?.GetComponentInChildren<RoundResultWindow>(includeInactive: true) is { } shown)
            {
                shown.IsFromVideo = true;
                shown.room = room;
            }
        });
    }

    // ---- the hands ----

    Room? ITableViewHost.Room => Room;

    int ITableViewHost.BottomSeat => watchedSeat;

    void ITableViewHost.Drawn(int seat, int card)
    {
        if (Room is { } room) room.left -= 1;
    }

    void ITableViewHost.Discarded(int seat, int card) => TakeCard([card], seat);

    void ITableViewHost.MeldLaid(int seat, Meld meld, bool replacedThree) => TakeCard(CardsFromHand(meld, seat == watchedSeat, replacedThree), seat);

    /// <summary>Takes the first copy of each card out of the seat's hand, when it holds one, and shows the hand again.</summary>
    void TakeCard(IEnumerable<int> cards, int seat)
    {
        if (recording == null || seat is < 0 or >= Room.Seats) return;
        var hand = recording.PlayerCards[seat];
        foreach (var card in cards) hand.Remove(card);
        Hand(seat)?.GetComponent<ShownHand>()?.Show(hand);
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

    void SetText(string path, string text)
    {
        if (Element.Find(path)?.GetComponent<Text>() is { } label) label.Content = text;
    }
}
