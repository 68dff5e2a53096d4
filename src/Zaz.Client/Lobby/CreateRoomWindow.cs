using System.Collections;
using System.Globalization;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Keys = Zaz.Protocol.Catalog.GameKeys;

namespace Zaz.Client.Lobby;

/// <summary>
/// Room creation: the options of both rule sets as toggles whose names carry their values, the last choice
/// remembered on the device (the index of the chosen toggle in its list), and the create command, which waits
/// up to 3 s for a first location fix so the table's distance check has a position.
/// </summary>
public sealed class CreateRoomWindow : Behaviour
{
    public const string WindowName = "roomoption";
    public const string AllocatingHint = "正在分配房间。。。";
    public const float FirstFixWait = 3f;
    public const int FiveHard = 5;
    public const int EightSoft = 8;
    public const int SoftCap = 1000;

    public const string RoundKey = "round";
    public const string TopKey = "top";
    public const string RuleKey = "rule";
    public const string PiaoKey = "piao";
    public const string DiaoKey = "diao";
    public const string RenPengKey = "renpeng";
    public const string DuiHuKey = "duihu";
    public const string WxpKey = "wxp";
    /// <summary>The empty seats: 0 waits for friends, 1 lets computer players take them.</summary>
    public const string FillKey = "fill";
    public const string ComputersFillName = "bots";
    public const string BotLevelKey = "botlevel";
    /// <summary>The computer players' levels as the window offers them; a toggle's name is its level.</summary>
    public static readonly IReadOnlyList<string> BotLevelCaptions = ["简单", "普通", "困难"];
    public const int NormalBots = 1;
    /// <summary>A room for learning: every seat's table shows the cards a waiting hand wins with. Stored as 1 or 0.</summary>
    public const string LearningKey = "learning";
    public const string LearningCaption = "练习房 (显示听牌)";

    public int round = 8;
    public int rule = FiveHard;
    public int top = 100;
    public bool piao;
    public bool diao;
    public bool renpeng = true;
    public bool duihu = true;
    public bool wxp;
    public bool fill;
    public int botlevel = NormalBots;
    public bool learning;

    public List<Toggle> rounds = [];
    public List<Toggle> rules = [];
    public List<Toggle> tops = [];
    public List<Toggle> piaos = [];
    public List<Toggle> diaos = [];
    public List<Toggle> weis = [];
    public List<Toggle> duis = [];
    public List<Toggle> wxps = [];
    public List<Toggle> fills = [];
    public List<Toggle> botlevels = [];
    public Toggle? learningToggle;

    /// <summary>The options of each rule set; only the chosen set's are shown.</summary>
    public Element? fiveHardMode;
    public Element? eightSoftMode;

    public Button? CreateButton;
    public Text? loc;

    /// <summary>How long creation may still wait for a first location fix.</summary>
    public float fixWait = FirstFixWait;

    // True while creation waits for a first fix.
    bool waiting;

    Settings? Store => Stage?.Settings;

    protected override void Start()
    {
        ShowRuleOptions();
        Restore();
        ShowFillOfThisServer();
    }

    /// <summary>Turns on the stored toggle of each option, in the order the options depend on each other.</summary>
    void Restore()
    {
        RestoreChoice(RoundKey, rounds, null);
        RestoreChoice(TopKey, tops, null);
        RestoreChoice(RuleKey, rules, null);
        RestoreChoice(PiaoKey, piaos, i => piao = i == 0);
        RestoreChoice(DiaoKey, diaos, i => diao = i == 1);
        RestoreChoice(RenPengKey, weis, i => renpeng = i == 0);
        RestoreChoice(DuiHuKey, duis, i => duihu = i == 0);
        RestoreChoice(WxpKey, wxps, i => wxp = i == 0);
        RestoreChoice(FillKey, fills, null);
        RestoreChoice(BotLevelKey, botlevels, null);
        RestoreLearning();
    }

    void RestoreLearning()
    {
        var store = Store;
        if (store == null || !store.HasKey(LearningKey) || learningToggle == null) return;
        var stored = store.GetInt(LearningKey);
        if (stored is not (0 or 1))
        {
            Log.Warn($"stored option {LearningKey} = {stored} is neither 0 nor 1; the default stays");
            return;
        }
        learningToggle.IsOn = stored == 1;
    }

    /// <summary>
    /// A shown toggle is turned on, which runs its handler. A yes/no toggle of the other rule set is not shown:
    /// its field comes straight from the stored number and its pair is set to match without running handlers.
    /// </summary>
    void RestoreChoice(string key, List<Toggle> list, Action<int>? setHidden)
    {
        var store = Store;
        if (store == null || !store.HasKey(key)) return;
        var index = store.GetInt(key);
        if (index < 0 || index >= list.Count)
        {
            Log.Warn($"stored option {key} = {index} has no toggle; the default stays");
            return;
        }
        var toggle = list[index];
        if (toggle.Element.ActiveInHierarchy || setHidden == null)
        {
            toggle.IsOn = true;
            return;
        }
        setHidden(index);
        for (var i = 0; i < list.Count; i++) list[i].SetIsOnWithoutNotify(i == index);
    }

    protected override void Update()
    {
        if (loc != null) loc.Content = this.Live<Location>()?.placeText ?? Location.GpsHint;
        fixWait = MathF.Max(0, fixWait - Stage!.Time.DeltaTime);
    }

    // ---- toggles: each acts only when its toggle turns on ----

    public void ChangeRound(Toggle obj)
    {
        if (!obj.IsOn || !TryNumber(obj, out var n)) return;
        round = n;
        Store?.SetInt(RoundKey, round == 8 ? 0 : 1);
    }

    public void ChangeTop(Toggle obj)
    {
        if (!obj.IsOn || !TryNumber(obj, out var n)) return;
        top = n;
        Store?.SetInt(TopKey, top == 100 ? 0 : 1);
    }

    public void ChangeRule(Toggle obj)
    {
        if (!obj.IsOn || !TryNumber(obj, out var n)) return;
        rule = n;
        Store?.SetInt(RuleKey, rule == FiveHard ? 0 : 1);
        ShowRuleOptions();
    }

    public void ChangePiao(Toggle obj)
    {
        if (!obj.IsOn) return;
        piao = obj.Element.Name == "yes";
        Store?.SetInt(PiaoKey, piao ? 0 : 1);
    }

    /// <summary>The one reversed key: its yes toggle is the second of its pair.</summary>
    public void ChangeDiao(Toggle obj)
    {
        if (!obj.IsOn) return;
        diao = obj.Element.Name == "yes";
        Store?.SetInt(DiaoKey, diao ? 1 : 0);
    }

    public void ChangeRenPeng(Toggle obj)
    {
        if (!obj.IsOn) return;
        renpeng = obj.Element.Name == "kw";
        Store?.SetInt(RenPengKey, renpeng ? 0 : 1);
    }

    public void ChangeDuiHu(Toggle obj)
    {
        if (!obj.IsOn) return;
        duihu = obj.Element.Name == "y";
        Store?.SetInt(DuiHuKey, duihu ? 0 : 1);
    }

    public void ChangeWxp(Toggle obj)
    {
        if (!obj.IsOn) return;
        wxp = obj.Element.Name == "you";
        Store?.SetInt(WxpKey, wxp ? 0 : 1);
    }

    public void ChangeFill(Toggle obj)
    {
        if (!obj.IsOn) return;
        fill = obj.Element.Name == ComputersFillName;
        if (!fillFixed) Store?.SetInt(FillKey, fill ? 1 : 0);
    }

    // True on a server whose computer players take empty seats at once: the choice is not the player's there,
    // and what he chose for other servers stays stored.
    bool fillFixed;

    /// <summary>On a server that seats computer players at once, only "电脑补位" is offered.</summary>
    void ShowFillOfThisServer()
    {
        if (!this.ClientSettings().AppInfo.fillsAtOnce || fills.Count < 2) return;
        fillFixed = true;
        var computers = fills.First(t => t.Element.Name == ComputersFillName);
        computers.IsOn = true;
        // The one choice left takes the row's first place, where the row's other options begin.
        computers.Element.AnchoredPosition = fills[0].Element.AnchoredPosition;
        foreach (var toggle in fills.Where(t => t != computers)) toggle.Element.SetActive(false);
    }

    public void ChangeBotLevel(Toggle obj)
    {
        if (!obj.IsOn || !TryNumber(obj, out var n)) return;
        botlevel = n;
        Store?.SetInt(BotLevelKey, botlevel);
    }

    /// <summary>The check for a room for learning: it acts on both turns.</summary>
    public void ChangeLearning(Toggle obj)
    {
        learning = obj.IsOn;
        Store?.SetInt(LearningKey, learning ? 1 : 0);
    }

    static bool TryNumber(Toggle toggle, out int value) =>
        int.TryParse(toggle.Element.Name, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    void ShowRuleOptions()
    {
        fiveHardMode?.SetActive(rule == FiveHard);
        eightSoftMode?.SetActive(rule != FiveHard);
    }

    // ---- creating ----

    /// <summary>The create button; it stays unusable until the reply comes back.</summary>
    public void Create()
    {
        if (waiting) return;
        if (this.Connection()?.Link is null)
        {
            this.Windows().Hint(Core.NotConnectedHint);
            return;
        }
        if (CreateButton != null) CreateButton.Interactable = false;
        StartCoroutine(Creating());
    }

    IEnumerator Creating()
    {
        var (x, y) = this.CurrentLocation();
        if (x == 0 && y == 0 && fixWait > 0)
        {
            waiting = true;
            this.Windows().Hint(AllocatingHint);
            yield return new WaitForSeconds(fixWait);
            waiting = false;
            (x, y) = this.CurrentLocation();
        }
        // The eight-point set has no cap; the chosen cap toggle is left as it is for a later five-point room.
        var up = rule == EightSoft ? SoftCap : top;
        this.Connection()?.SendRequest(GameCommands.GHZCreateRoom, Element, Room,
            Commands.CreateRoom(round, rule, piao, up, diao, x, y, duihu, renpeng, wxp, fill, botlevel, learning));
    }

    /// <summary>The create reply: the new room's table, or the reason with the button usable again.</summary>
    public void Room(TypedObject resp)
    {
        if (!this.Succeeded(resp))
        {
            if (CreateButton != null) CreateButton.Interactable = true;
            return;
        }
        var hand = resp.GetIntArray(Keys.Handcards).ToList();
        var board = new SelectBoard(resp.GetObject(Keys.Selectboard));
        this.TableState().Room = new Room(resp.GetObject(Keys.Room), resp.GetInt(Keys.Seat), hand, board, []);
        this.Windows().ClearOpen(TableWindow.WindowName);
    }

    public void Close() => Element.Destroy();
}
