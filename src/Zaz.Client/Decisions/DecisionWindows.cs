/*
 * Pairs the name each decision or scoring window is opened by, such as the one RoundResultWindow
 * passes to ClearOpen for the totals, with the method that builds its template.
 */
using Zaz.Client.Decisions.Templates;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Decisions;

/// <summary>The windows of the table's decisions and scoring, registered with the others at start-up.</summary>
public static class DecisionWindows
{
    /// <summary>
    /// The parameter type is written in full because plain Templates would mean the namespace
    /// Zaz.Client.Decisions.Templates here.
    /// </summary>
    public static void Register(Zaz.Engine.Templates templates)
    {
        UiKit.Register(templates, RoundResultWindow.WindowName, RoundResultTemplate.Build);
        UiKit.Register(templates, FinalTotalsWindow.WindowName, FinalTotalsTemplate.Build);
        UiKit.Register(templates, DissolveVoteWindow.WindowName, DecisionDialogs.BreakDeskBoard);
        UiKit.Register(templates, SameAddressWindow.WindowName, DecisionDialogs.SameIp);
        UiKit.Register(templates, WeiWarning.WindowName, DecisionDialogs.WeiWarningDialog);
    }
}
