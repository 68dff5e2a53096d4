/*
 * Builds the element tree of the final totals screen, with most texts left empty, and puts no
 * results in itself. Build lays out the window and calls Panel once per seat, which adds that
 * seat's panel under the shared players node. Seat panels, best-total marks and the round table
 * start inactive. FinalTotalsWindow receives two elements as fields, the table and the pattern
 * line; the rest carry only names, so a rename can break a lookup by name. Positions are fixed
 * numbers that depend on one another, so changing one height means checking its neighbours.
 */
using System.Numerics;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Decisions.Templates;

/// <summary>
/// The final totals "GhoTotal" on the 960 × 540 canvas: a title, the room line (number, rounds, time), three
/// seat panels side by side (picture, name, id, wins, best round, pattern counts, the total and the best-total
/// mark), the round-by-round table under them, who dissolved the room, and share and back-to-lobby at the
/// bottom. A hint (the share's) shows over the title, where it hides no score.
/// </summary>
public static class FinalTotalsTemplate
{
    public static readonly Vector2 PanelSize = new(284, 248);
    /// <summary>
    /// Four rows are the header and one for each of three seats. RoundScoreTable starts its first
    /// row 6 below the top edge, so the extra 12 leaves 6 above and 6 below: 4 * 22 + 12 = 100.
    /// </summary>
    public static readonly Vector2 TableSize = new(900, 4 * RoundScoreTable.RowHeight + 12);

    static readonly Color Faint = new(1, 1, 1, 0.7f);

    public static Element Build()
    {
        var window = UiKit.Screen(FinalTotalsWindow.WindowName, "dusk");
        var total = window.AddComponent<FinalTotalsWindow>();
        window.AddComponent<HintPlace>().Offset = new(0, -2);

        var title = UiKit.Picture(window, "title", "title_total", UiKit.Top, new(0, -4), new(220, 48));
        title.PreserveAspect = true;
        title.RaycastTarget = false;

        var back = UiKit.Fill(window, "back");
        var bar = UiKit.Node(back, "bg", UiKit.Top, new(0, -54), new(900, 30));
        UiKit.Paint(bar, "score_pill").RaycastTarget = false;
        UiKit.Label(bar, "id", "", 18, UiKit.Left, new(24, 0), new(240, 30), TextAnchor.MiddleLeft, UiKit.Gold);
        UiKit.Label(bar, "round", "", 18, UiKit.Center, Vector2.Zero, new(240, 30), TextAnchor.MiddleCenter, UiKit.Cream);
        UiKit.Label(bar, "time", "", 18, UiKit.Right, new(-24, 0), new(240, 30), TextAnchor.MiddleRight, UiKit.Cream);
        var dissolved = UiKit.Node(back, "break", UiKit.Bottom, new(0, 66), new(480, 26));
        UiKit.Label(dissolved, "Text", "", 18, UiKit.Center, Vector2.Zero, new(480, 26), TextAnchor.MiddleCenter, UiKit.Gold);
        dissolved.AddComponent<ScrollingName>();

        var players = UiKit.Node(window, "players", UiKit.Top, new(0, -92), new(900, PanelSize.Y));
        for (var seat = 0; seat < Room.Seats; seat++) Panel(players, seat);

        // The panels end at 92 + 248 = 340, so the table starts at 344 and ends at 444. The
        // dissolver's line reaches 66 + 26 = 92 up from the bottom, which is 448 from the top of
        // the 540 canvas: only 4 remain between them.
        var rounds = UiKit.Node(window, "rounds", UiKit.Top, new(0, -92 - PanelSize.Y - 4), TableSize);
        // The plate has to be called "bg", because RoundScoreTable.Fill destroys every other child
        // before it writes its rows.
        UiKit.Paint(UiKit.Fill(rounds, "bg"), "total_panel").RaycastTarget = false;
        // RoundScoreTable.Fill shows the table once there is at least one round; until then no
        // empty plate is seen.
        rounds.SetActive(false);
        total.rounds = rounds;

        var templates = UiKit.Fill(window, "templates");
        // As wide as a cell of the pattern grid in Panel (84).
        var line = UiKit.Label(templates, "chengjiu", "", 14, UiKit.TopLeft, Vector2.Zero, new(84, 20), TextAnchor.MiddleLeft, UiKit.Cream);
        line.Element.SetActive(false);
        total.achievements = line.Element;

        // The buttons name their handler as text, with the element that carries FinalTotalsWindow
        // as target; nameof makes a renamed method follow.
        UiKit.TextButton(window, "share", "分享", "btn_blue", UiKit.Bottom, new(-110, 12), new(170, 52), window, nameof(FinalTotalsWindow.Share), null, 22);
        UiKit.TextButton(window, "continue", "返回大厅", "btn_gold", UiKit.Bottom, new(110, 12), new(170, 52), window, nameof(FinalTotalsWindow.Continue), null, 22);
        return window;
    }

    static void Panel(Element players, int seat)
    {
        // Seat 1 sits in the middle and its neighbours 308 to either side, so the layout is
        // centred for three seats only: 3 * 284 + 2 * 24 = 900, the full width of the players
        // node.
        var panel = UiKit.Node(players, seat.ToString(), UiKit.Center, new((seat - 1) * (PanelSize.X + 24), 0), PanelSize);
        UiKit.Paint(panel, "total_panel").RaycastTarget = false;

        var head = UiKit.Node(panel, "head", UiKit.TopLeft, new(16, -14), new(60, 60));
        var face = UiKit.Paint(head, "headnull");
        head.AddComponent<HeadPicture>().head = face;
        UiKit.Picture(head, "frame", "head_frame", UiKit.Center, Vector2.Zero, new(70, 70)).RaycastTarget = false;

        var name = UiKit.Node(panel, "name", UiKit.TopLeft, new(90, -22), new(172, 26));
        UiKit.Label(name, "Text", "", 19, UiKit.Left, Vector2.Zero, new(172, 26), TextAnchor.MiddleLeft, UiKit.Cream);
        name.AddComponent<ScrollingName>();
        UiKit.Label(panel, "idtitle", "ID:", 15, UiKit.TopLeft, new(90, -50), new(28, 22), TextAnchor.MiddleLeft, Faint);
        UiKit.Label(panel, "id", "", 15, UiKit.TopLeft, new(118, -50), new(150, 22), TextAnchor.MiddleLeft, Faint);

        // The column uses up the height: 22 + 4 + 22 + 4 + 64 = 116. It ends at 84 + 116 = 200,
        // just where the score plate begins (248 - 8 - 40), so another line needs room made
        // elsewhere.
        var info = UiKit.Node(panel, "info", UiKit.Top, new(0, -84), new(256, 116));
        var window = UiKit.Fill(info, "window");
        var layout = UiKit.Fill(window, "layout");
        var column = layout.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        column.ChildAlignment = TextAnchor.UpperLeft;
        UiKit.Label(layout, "hu", "", 17, UiKit.TopLeft, Vector2.Zero, new(256, 22), TextAnchor.MiddleLeft, UiKit.Cream);
        UiKit.Label(layout, "best", "", 16, UiKit.TopLeft, Vector2.Zero, new(256, 22), TextAnchor.MiddleLeft, UiKit.Cream);
        // Three columns of three rows: every pattern of a room fits, 自摸 and 点炮 among them.
        var counts = UiKit.Node(layout, "cj", UiKit.TopLeft, Vector2.Zero, new(256, 64));
        var grid = counts.AddComponent<GridLayoutGroup>();
        // Three cells and two gaps fill the width exactly: 3 * 84 + 2 * 2 = 256.
        grid.CellSize = new(84, 21);
        grid.Spacing = new(2, 1);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;

        var score = UiKit.Node(panel, "score", UiKit.Bottom, new(0, 8), new(180, 40));
        UiKit.Paint(score, "score_pill").RaycastTarget = false;
        UiKit.Label(score, "Text", "0", 28, UiKit.Center, Vector2.Zero, new(180, 40), TextAnchor.MiddleCenter, UiKit.Cream);

        // Small enough to sit between the room line above and the name below.
        var winner = UiKit.Picture(panel, "winner", "total_winner", UiKit.TopRight, new(8, 14), new(80, 44));
        winner.PreserveAspect = true;
        winner.RaycastTarget = false;
        winner.Element.SetActive(false);
        panel.SetActive(false);
    }
}
