using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Decisions;

/// <summary>
/// The action board of the table ("action"): one button per action the server offers on the shown card, plus
/// the permanent cancel button, always last. A peng that would break a kan and a cancel that gives up a hu are
/// asked about first. The replay shows the same buttons, which then do nothing.
/// </summary>
public sealed class ActionBoard : Behaviour
{
    public const string CancelName = "cancel";
    public const string Peng = "peng";
    public const string Chi = "chi";
    public const string Hu = "hu";
    public const string Qing = "qing";
    public const string CancelHuQuestion = "确认要取消胡？";

    /// <summary>The board of the open table.</summary>
    ActionBoard? instance { get => this.TableState().ActionBoard; set => this.TableState().ActionBoard = value; }

    /// <summary>One action button: a button with a caption image "word" and a small card image "card" (hidden).</summary>
    public Element? btn;

    /// <summary>"action/actions": the buttons, and the permanent cancel button.</summary>
    public Element? actions;

    /// <summary>Caption pictures, each named after its action; the stage's unless given.</summary>
    public List<Sprite?> words = [];

    static readonly string[] Words = ["hu", "peng", "chi", "qing", "wei", "piao"];

    /// <summary>The card of a peng held back for the kan question.</summary>
    public int kanCard;

    /// <summary>The board on show, or null.</summary>
    public SelectBoard? board;

    /// <summary>Shown from a replay: nothing is sent from it.</summary>
    public bool fromVideo;

    Element? cancelButton;

    static readonly string[] Numerals = ["十", "一", "二", "三", "四", "五", "六", "七", "八", "九"];

    protected override void Awake()
    {
        instance = this;
        if (words.Count == 0) words = [.. Words.Select(this.Sprites().Get)];
    }

    /// <summary>
    /// The board by keyboard: 1 to 9 press the buttons in their order (cancel last), P peng, C chi, H hu and
    /// Space cancel, each as a click would.
    /// </summary>
    protected override void Update()
    {
        if (board == null || fromVideo || actions is not { ActiveSelf: true } row || this.Typing() || this.Windows().Covered()) return;
        var input = Stage!.Input;
        var buttons = row.Children.Where(c => !c.IsDestroyed && c.ActiveSelf).ToList();
        for (var n = 1; n <= 9 && n <= buttons.Count; n++)
            if (input.GetKeyDown(Key.Alpha0 + n)) { Press(buttons[n - 1]); return; }
        if (input.GetKeyDown(Key.Space)) { Press(CancelButton); return; }
        foreach (var (key, action) in new[] { (Key.P, Peng), (Key.C, Chi), (Key.H, Hu) })
            if (input.GetKeyDown(key)) { Press(buttons.FirstOrDefault(b => b.Name == action)); return; }
    }

    void Press(Element? button)
    {
        if (button == null || board == null) return;
        if (button == CancelButton)
        {
            Cancel();
            return;
        }
        var index = Array.IndexOf(board.actions, button.Name);
        OnClick(button.Name, index >= 0 && index < board.cards.Length ? board.cards[index] : 0);
    }

    /// <summary>Found once, so a button made for an action of the same name is never taken for it.</summary>
    Element? CancelButton => Element.IsAlive(cancelButton) ? cancelButton : cancelButton = actions?.FindChild(CancelName);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the room's pending board on the open table.</summary>
    public static void Enable(TableState table)
    {
        var board = table.Room?.selectboard;
        if (board != null) table.ActionBoard?.EnableBoard(board);
    }

    public void EnableBoard(SelectBoard selectboard) => Build(selectboard, video: false);

    public void EnableBoardFromVideo(SelectBoard selectboard) => Build(selectboard, video: true);

    void Build(SelectBoard selectboard, bool video)
    {
        if (actions == null || btn == null)
        {
            Log.Warn("the action board has no buttons to show");
            return;
        }
        // A second board while one is up replaces it rather than adding a second row.
        ClearButtons();
        board = selectboard;
        fromVideo = video;
        actions.SetActive(true);
        Back?.SetActive(true);
        for (var i = 0; i < selectboard.actions.Length; i++)
        {
            var action = selectboard.actions[i] ?? "";
            var card = i < selectboard.cards.Length ? selectboard.cards[i] : 0;
            var button = btn.Clone(actions);
            button.Name = action;
            var caption = words.FirstOrDefault(w => w != null && w.Name == action);
            if (caption != null && button.FindChild("word")?.GetComponent<Image>() is { } word) word.Sprite = caption;
            if (!video) button.GetComponent<Button>()?.Bind(Element, nameof(OnClick), new ActionPick(action, card));
            if (action is Qing or Hu && card > 0 && button.FindChild("card") is { } face)
            {
                if (face.GetComponent<Image>() is { } image) image.Sprite = SmallFace(this.Live<Core>(), card);
                face.SetActive(true);
            }
            button.SetActive(true);
        }
        CancelButton?.SetAsLastSibling();
        FitBack(selectboard.actions.Length);
    }

    float backWidth;

    /// <summary>The backdrop hugs the row of buttons (it grows leftwards from its right edge), never wider than drawn.</summary>
    void FitBack(int buttons)
    {
        if (Back is not { } back || actions == null || btn == null || back.Pivot.X != 1 || back.AnchorMin != back.AnchorMax) return;
        if (backWidth <= 0) backWidth = back.SizeDelta.X;
        var spacing = actions.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0;
        var row = buttons * (btn.SizeDelta.X + spacing) + (CancelButton?.SizeDelta.X ?? 0);
        var frame = backWidth - actions.SizeDelta.X;
        back.SizeDelta = new System.Numerics.Vector2(Math.Min(backWidth, row + frame), back.SizeDelta.Y);
    }

    /// <summary>The backdrop, the board's first child.</summary>
    Element? Back => Element.GetChild(0) is { } first && first != actions ? first : null;

    /// <summary>An action button's click, bound with its action and card.</summary>
    public void OnClick(ActionPick pick) => OnClick(pick.ac, pick.card);

    public void OnClick(string ac, int card)
    {
        if (fromVideo) return;
        switch (ac)
        {
            case Chi:
                this.TableState().ChiChooser?.On(card, board?.chis ?? []);
                break;
            case Peng:
                CheckPengCan(card);
                break;
            default:
                Send(GameCommands.ActionCommand(ac), Commands.CardOnly(card));
                break;
        }
    }

    /// <summary>Three or four of the card in hand are a kan: a peng would break it, so ask first.</summary>
    public void CheckPengCan(int card)
    {
        var count = new int[21];
        foreach (var c in this.TableState().Room?.mycards ?? [])
            if (c is >= 0 and <= 20) count[c]++;
        if (card is >= 0 and <= 20 && count[card] > 2)
        {
            kanCard = card;
            ConfirmWindow.Ask("您手里有一坎" + CardName(card) + "，确认要碰吗？", Element, ConfirmPengCan);
            return;
        }
        Send(GameCommands.GHZPengCard, Commands.CardOnly(card));
    }

    public void ConfirmPengCan(bool yes)
    {
        if (yes) Send(GameCommands.GHZPengCard, Commands.CardOnly(kanCard));
    }

    /// <summary>The permanent cancel button: giving up a hu is asked about first.</summary>
    public void Cancel()
    {
        if (fromVideo) return;
        if (board != null && board.actions.Contains(Hu))
        {
            ConfirmWindow.Ask(CancelHuQuestion, Element, ConfirmCancel);
            return;
        }
        Send(GameCommands.GHZCancel, Commands.None);
    }

    public void ConfirmCancel(bool yes)
    {
        if (yes) Send(GameCommands.GHZCancel, Commands.None);
    }

    /// <summary>The server's answer to any command of the board.</summary>
    public void ActionResult(TypedObject resp)
    {
        if (resp.GetBool(GameKeys.Success)) DisableBoard();
        else if (!this.TableState().RoundEnded) this.Windows().Hint(resp.GetUtfString(GameKeys.Reason));
    }

    public void DisableBoard()
    {
        Back?.SetActive(false);
        actions?.SetActive(false);
        ClearButtons();
        board = null;
        fromVideo = false;
        this.TableState().ChiChooser?.Off();
    }

    void ClearButtons()
    {
        if (actions == null) return;
        var keep = CancelButton;
        foreach (var child in actions.Children.ToArray())
            if (child != keep) child.Destroy();
    }

    void Send(string command, object[] more) => this.Connection()?.SendRequest(command, Element, ActionResult, more);

    /// <summary>"大" above 10, else "小", then the numeral of the face: 10 reads 小十, 13 reads 大三.</summary>
    public static string CardName(int card) => (card > 10 ? "大" : "小") + Numerals[((card % 10) + 10) % 10];

    /// <summary>The small face of a card code; the back for anything else.</summary>
    public static Sprite? SmallFace(Core? core, int card)
    {
        var faces = core?.PHZSmallCards;
        if (faces == null || faces.Length == 0) return null;
        return card >= 0 && card < faces.Length ? faces[card] : faces[0];
    }
}

/// <summary>What an action button was made for: its action name and card.</summary>
public sealed record ActionPick(string ac, int card);
