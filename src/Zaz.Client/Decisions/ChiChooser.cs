using System.Globalization;
using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Decisions;

/// <summary>
/// The chi chooser ("chi", beside the action board): one entry per chi the server allows, each with its three
/// cards, and a back button that brings the action board back as it was. The chosen text goes back unchanged.
/// </summary>
public sealed class ChiChooser : Behaviour
{
    public const string CancelName = "cancel";

    /// <summary>The chooser of the open table.</summary>
    ChiChooser? instance { get => this.TableState().ChiChooser; set => this.TableState().ChiChooser = value; }

    /// <summary>One entry: child 0 a button, children 1, 2, 3 the three card images.</summary>
    public Element? chi;

    /// <summary>The permanent back button inside <see cref="selecting"/>.</summary>
    public Element? cancel;

    /// <summary>Where the entries go.</summary>
    public Element? selecting;

    /// <summary>The card of the chi button that opened the chooser.</summary>
    public int offeredCard;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The chooser's panel, its first child.</summary>
    Element? Panel => Element.GetChild(0);

    public void On(int card, string[] chis)
    {
        offeredCard = card;
        ShowBoard(false);
        Panel?.SetActive(true);
        ClearEntries();
        if (chi == null || selecting == null)
        {
            Log.Warn("the chi chooser has no entries to show");
            return;
        }
        foreach (var text in chis ?? [])
        {
            var option = text ?? "";
            // Shown in order (二三四, not as the option lists them), unknown parts last; the option's text goes back unchanged.
            var codes = Codes(option);
            codes.Sort((a, b) => (a == 0 ? int.MaxValue : a).CompareTo(b == 0 ? int.MaxValue : b));
            var entry = chi.Clone(selecting);
            entry.Name = option;
            for (var i = 1; i <= 3; i++)
            {
                if (entry.GetChild(i) is not { } image) continue;
                var shown = i <= codes.Count;
                if (shown && image.GetComponent<Image>() is { } picture) picture.Sprite = ActionBoard.SmallFace(this.Live<Core>(), codes[i - 1]);
                image.SetActive(shown);
            }
            entry.GetChild(0)?.GetComponent<Button>()?.Bind(Element, nameof(Chi), new ChiPick(option, card));
            entry.SetActive(true);
        }
        cancel?.SetAsLastSibling();
        FitPanel(chis?.Length ?? 0);
    }

    float panelWidth;
    float rowWidth;

    /// <summary>
    /// The panel hugs its entries (it grows leftwards from its right edge), never wider than drawn: the few
    /// options there usually are leave the card being chosen on in sight.
    /// </summary>
    void FitPanel(int entries)
    {
        if (Panel is not { } panel || selecting == null || chi == null || panel.Pivot.X != 1 || panel.AnchorMin != panel.AnchorMax) return;
        if (panelWidth <= 0)
        {
            panelWidth = panel.SizeDelta.X;
            rowWidth = selecting.SizeDelta.X;
        }
        var spacing = selecting.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0;
        var row = Math.Min(rowWidth, entries * (chi.SizeDelta.X + spacing) + (cancel?.SizeDelta.X ?? 0));
        panel.SizeDelta = new System.Numerics.Vector2(panelWidth - rowWidth + row, panel.SizeDelta.Y);
        selecting.SizeDelta = new System.Numerics.Vector2(row, selecting.SizeDelta.Y);
    }

    /// <summary>The card codes of an option; a part that is not a number shows as a card back.</summary>
    static List<int> Codes(string option)
    {
        var codes = new List<int>(3);
        foreach (var part in option.Split(','))
        {
            if (codes.Count == 3) break;
            codes.Add(int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) ? code : 0);
        }
        return codes;
    }

    /// <summary>Back to the action board, with its buttons as they were.</summary>
    public void CancelSelect()
    {
        Off();
        ShowBoard(true);
    }

    public void Off()
    {
        Panel?.SetActive(false);
        ClearEntries();
    }

    /// <summary>An entry's click, bound with its option and card.</summary>
    public void Chi(ChiPick pick) => Chi(pick.cs, pick.offeredCard);

    public void Chi(string cs, int card) =>
        this.Connection()?.SendRequest(GameCommands.GHZChiCard, Element, ChiBack, Commands.ChiCard(cs, card));

    public void ChiBack(TypedObject resp)
    {
        // After a taken chi the board stays hidden: the claim broadcast that follows clears it.
        if (resp.GetBool(GameKeys.Success)) Off();
        else if (!this.TableState().RoundEnded) this.Windows().Hint(resp.GetUtfString(GameKeys.Reason));
    }

    void ShowBoard(bool shown)
    {
        var parent = Element.Parent;
        parent?.Find("action/back")?.SetActive(shown);
        parent?.Find("action/actions")?.SetActive(shown);
    }

    void ClearEntries()
    {
        if (selecting == null) return;
        var keep = cancel ?? selecting.FindChild(CancelName);
        foreach (var child in selecting.Children.ToArray())
            if (child != keep) child.Destroy();
    }
}

/// <summary>What a chi entry was made for: the whole option text and the chi button's card.</summary>
public sealed record ChiPick(string cs, int offeredCard);
