using System.Numerics;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Decisions.Templates;

/// <summary>
/// The final totals "GhoTotal" on the 960 × 540 canvas: a title, the room line (number, rounds, time), three
/// seat panels side by side (picture, name, id, wins, pattern counts, the total and the best-total mark), who
/// dissolved the room, and share and back-to-lobby at the bottom.
/// </summary>
public static class FinalTotalsTemplate
{
    public static readonly Vector2 PanelSize = new(284, 330);

    static readonly Color Faint = new(1, 1, 1, 0.7f);

    public static Element Build()
    {
        var window = UiKit.Screen(FinalTotalsWindow.WindowName, "dusk");
        var total = window.AddComponent<FinalTotalsWindow>();

        var title = UiKit.Picture(window, "title", "title_total", UiKit.Top, new(0, -6), new(260, 56));
        title.PreserveAspect = true;
        title.RaycastTarget = false;

        var back = UiKit.Fill(window, "back");
        var bar = UiKit.Node(back, "bg", UiKit.Top, new(0, -66), new(900, 30));
        UiKit.Paint(bar, "score_pill").RaycastTarget = false;
        UiKit.Label(bar, "id", "", 18, UiKit.Left, new(24, 0), new(240, 30), TextAnchor.MiddleLeft, UiKit.Gold);
        UiKit.Label(bar, "round", "", 18, UiKit.Center, Vector2.Zero, new(240, 30), TextAnchor.MiddleCenter, UiKit.Cream);
        UiKit.Label(bar, "time", "", 18, UiKit.Right, new(-24, 0), new(240, 30), TextAnchor.MiddleRight, UiKit.Cream);
        var dissolved = UiKit.Node(back, "break", UiKit.Bottom, new(0, 78), new(480, 26));
        UiKit.Label(dissolved, "Text", "", 18, UiKit.Center, Vector2.Zero, new(480, 26), TextAnchor.MiddleCenter, UiKit.Gold);
        dissolved.AddComponent<ScrollingName>();

        var players = UiKit.Node(window, "players", UiKit.Center, new(0, 8), new(900, PanelSize.Y));
        for (var seat = 0; seat < Room.Seats; seat++) Panel(players, seat);

        var templates = UiKit.Fill(window, "templates");
        var line = UiKit.Label(templates, "chengjiu", "", 15, UiKit.TopLeft, Vector2.Zero, new(124, 20), TextAnchor.MiddleLeft, UiKit.Cream);
        line.Element.SetActive(false);
        total.chengjiu = line.Element;

        UiKit.TextButton(window, "share", "分享", "btn_blue", UiKit.Bottom, new(-110, 14), new(170, 52), window, nameof(FinalTotalsWindow.Share), null, 22);
        UiKit.TextButton(window, "continue", "返回大厅", "btn_gold", UiKit.Bottom, new(110, 14), new(170, 52), window, nameof(FinalTotalsWindow.Continue), null, 22);
        return window;
    }

    static void Panel(Element players, int seat)
    {
        var panel = UiKit.Node(players, seat.ToString(), UiKit.Center, new((seat - 1) * (PanelSize.X + 24), 0), PanelSize);
        UiKit.Paint(panel, "total_panel").RaycastTarget = false;

        var head = UiKit.Node(panel, "head", UiKit.TopLeft, new(16, -16), new(64, 64));
        var face = UiKit.Paint(head, "headnull");
        head.AddComponent<HeadPicture>().head = face;
        UiKit.Picture(head, "frame", "head_frame", UiKit.Center, Vector2.Zero, new(74, 74)).RaycastTarget = false;

        var name = UiKit.Node(panel, "name", UiKit.TopLeft, new(92, -20), new(172, 26));
        UiKit.Label(name, "Text", "", 19, UiKit.Left, Vector2.Zero, new(172, 26), TextAnchor.MiddleLeft, UiKit.Cream);
        name.AddComponent<ScrollingName>();
        UiKit.Label(panel, "idtitle", "ID:", 15, UiKit.TopLeft, new(92, -50), new(28, 22), TextAnchor.MiddleLeft, Faint);
        UiKit.Label(panel, "id", "", 15, UiKit.TopLeft, new(120, -50), new(150, 22), TextAnchor.MiddleLeft, Faint);

        var info = UiKit.Node(panel, "info", UiKit.Top, new(0, -94), new(256, 164));
        var window = UiKit.Fill(info, "window");
        var layout = UiKit.Fill(window, "layout");
        var column = layout.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6;
        column.ChildAlignment = TextAnchor.UpperLeft;
        UiKit.Label(layout, "hu", "", 17, UiKit.TopLeft, Vector2.Zero, new(256, 24), TextAnchor.MiddleLeft, UiKit.Cream);
        var counts = UiKit.Node(layout, "cj", UiKit.TopLeft, Vector2.Zero, new(256, 132));
        var grid = counts.AddComponent<GridLayoutGroup>();
        grid.CellSize = new(126, 21);
        grid.Spacing = new(4, 1);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;

        var score = UiKit.Node(panel, "score", UiKit.Bottom, new(0, 14), new(180, 46));
        UiKit.Paint(score, "score_pill").RaycastTarget = false;
        UiKit.Label(score, "Text", "0", 30, UiKit.Center, Vector2.Zero, new(180, 46), TextAnchor.MiddleCenter, UiKit.Cream);

        var winner = UiKit.Picture(panel, "winner", "total_winner", UiKit.TopRight, new(10, 14), new(96, 52));
        winner.PreserveAspect = true;
        winner.RaycastTarget = false;
        winner.Element.SetActive(false);
        panel.SetActive(false);
    }
}
