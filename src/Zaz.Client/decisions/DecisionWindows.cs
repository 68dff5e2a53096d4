using Zaz.Engine;

namespace Zaz.Client;

/// <summary>The windows of the table's decisions and scoring, registered with the others at start-up.</summary>
public static class DecisionWindows
{
    public static void Register(Templates templates)
    {
        UiKit.Register(templates, GhoResult.WindowName, GhoResultTemplate.Build);
        UiKit.Register(templates, GhoTotal.WindowName, GhoTotalTemplate.Build);
        UiKit.Register(templates, BreakBoard.WindowName, DecisionDialogs.BreakDeskBoard);
        UiKit.Register(templates, sameip.WindowName, DecisionDialogs.SameIp);
        UiKit.Register(templates, OutCheckWei.WindowName, DecisionDialogs.Fpf);
    }
}
