using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Decisions;

/// <summary>
/// The warning panel "weitip" of the window "FPF": someone has a wei of the card about to be discarded. No flow
/// opens it; whoever does hears the answer while its element is alive.
/// </summary>
public sealed class WeiWarning : Behaviour
{
    public const string WindowName = "FPF";
    public const string PanelName = "weitip";

    public Text? txt;

    /// <summary>Who asked, and what hears the answer.</summary>
    public Element? asker;
    public Action<bool>? answer;

    /// <summary>Opens "FPF" with the warning about <paramref name="card"/>.</summary>
    public static WeiWarning? Open(int card, Element askedBy, Action<bool> answered)
    {
        var tip = askedBy.Windows().Window(WindowName)?.FindChild(PanelName)?.GetComponent<WeiWarning>();
        tip?.Set(card, askedBy, answered);
        return tip;
    }

    public void Set(int card, Element? askedBy, Action<bool>? answered)
    {
        asker = askedBy;
        answer = answered;
        if (txt != null) txt.Content = Text(card);
        Element.SetActive(true);
    }

    public static string Text(int card) =>
        "有人偎了" + (card is >= 1 and <= 20 ? ActionBoard.CardName(card) : "这张牌") + "\n打出后本盘内你将不能再吃和碰";

    public void Yes() => Answer(true);

    public void No() => Answer(false);

    void Answer(bool yes)
    {
        if (Element.IsAlive(asker)) answer?.Invoke(yes);
        // The panel is the window's only content.
        (Element.Parent ?? Element).Destroy();
    }
}
