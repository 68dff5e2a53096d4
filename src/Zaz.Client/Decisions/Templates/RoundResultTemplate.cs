using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Decisions.Templates;

/// <summary>
/// The round result "GhoResult" on the 960 × 540 canvas: a title, three panels one above the other (the
/// winner's on a golden plate with its patterns and points of the hand), the cards left in the wall along the
/// bottom, and share and continue at the bottom right. Panels, meld columns and badges are templates the
/// window copies.
/// </summary>
public static class RoundResultTemplate
{
    public const float PanelWidth = 928;
    public const float PanelHeight = 136;
    public const float CardWidth = 26;
    public const float CardHeight = 30;
    // A card covers only the margin under the face of the one above it, so every face reads whole (a covered
    // 二 reads as 一).
    public const float CardStep = 26;
    public const float TypeBadge = 22;
    /// <summary>The type badge covers that much of a column's last card: its lower margin, below the face.</summary>
    public const float BadgeOverlap = CardHeight / 5;
    // Four cards and the badge under them, kept off the panel's rim.
    public const float ColumnHeight = CardHeight + 3 * CardStep + TypeBadge - BadgeOverlap;

    /// <summary>Type badges the window looks up, by meld type number.</summary>
    public static readonly IReadOnlyList<string> TypeBadges = ["30", "31", "32", "33", "34", "43", "44"];

    public const int LargestMultiple = 12;

    static readonly Color Faint = new(1, 1, 1, 0.7f);

    public static Element Build()
    {
        var window = UiKit.Screen(RoundResultWindow.WindowName, "dusk");
        var result = window.AddComponent<RoundResultWindow>();

        var title = UiKit.Picture(window, "title", "title_result", UiKit.Top, new(0, -6), new(260, 56));
        title.PreserveAspect = true;
        title.RaycastTarget = false;

        // How the round ended, beside the title: the winner, the discarder, the patterns; or the drawn round's word.
        UiKit.Label(window, "how", "", 18, UiKit.TopLeft, new(16, -8), new(336, 48), TextAnchor.MiddleLeft, UiKit.Gold).RaycastTarget = false;

        var players = UiKit.Node(window, "players", UiKit.Top, new(0, -62), new(PanelWidth, 3 * PanelHeight + 12));
        var column = players.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6;
        column.ChildAlignment = TextAnchor.UpperCenter;

        Panel(window, "win", winner: true);
        Panel(window, "loser", winner: false);

        // A drawn round's stamp, over the empty middle of the panels, in front of them.
        var drawn = UiKit.Node(window, "drawn", UiKit.Center, new(150, 0), new(190, 76));
        UiKit.Paint(drawn, "score_pill", new Color(1, 1, 1, 0.85f)).RaycastTarget = false;
        UiKit.Label(drawn, "Text", RoundResultWindow.DrawnWord, 46, UiKit.Center, Vector2.Zero, new(190, 76), TextAnchor.MiddleCenter, UiKit.Gold)
            .RaycastTarget = false;
        drawn.SetActive(false);

        UiKit.Label(window, "lefttitle", "底牌", 16, UiKit.BottomLeft, new(18, 20), new(44, 34), TextAnchor.MiddleLeft, Faint);
        // The whole wall (22 cards, a win on the first card) side by side, ending before the share button.
        var wall = UiKit.Node(window, "leftcards", UiKit.BottomLeft, new(62, 20), new(Table.TableWindow.LeftAfterDeal * (CardWidth - 2), 34));
        var row = wall.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 0;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var left = UiKit.Picture(wall, "left", "small0", UiKit.BottomLeft, Vector2.Zero, new(CardWidth - 2, CardHeight - 2));
        left.RaycastTarget = false;
        left.Element.SetActive(false);
        result.left = left.Element;

        UiKit.TextButton(window, "share", "分享", "btn_blue", UiKit.BottomRight, new(-214, 12), new(150, 50), window, nameof(RoundResultWindow.Share), null, 22);
        UiKit.TextButton(window, "continue", "继续", "btn_gold", UiKit.BottomRight, new(-24, 12), new(170, 50), window, nameof(RoundResultWindow.Continue), null, 24);

        var templates = UiKit.Fill(window, "templates");
        result.word = MeldColumn(templates);
        result.patternTemplate = PatternBadge(templates);
        result.multipleTemplate = MultipleBadge(templates);
        return window;
    }

    static void Panel(Element window, string name, bool winner)
    {
        var panel = UiKit.Node(window, name, UiKit.Top, Vector2.Zero, new(PanelWidth, PanelHeight));
        UiKit.Paint(panel, winner ? "result_win" : "result_lose").RaycastTarget = false;

        var info = UiKit.Node(panel, "info", UiKit.Left, new(8, 0), new(116, 118));
        var head = UiKit.Node(info, "head", UiKit.Top, new(0, -4), new(60, 60));
        var face = UiKit.Paint(head, "headnull");
        head.AddComponent<HeadPicture>().head = face;
        var frame = UiKit.Picture(head, "frame", "head_frame", UiKit.Center, Vector2.Zero, new(70, 70));
        frame.RaycastTarget = false;
        var nick = UiKit.Node(info, "name", UiKit.Top, new(0, -72), new(112, 22));
        UiKit.Label(nick, "Text", "", 16, UiKit.Left, Vector2.Zero, new(112, 22), TextAnchor.MiddleCenter, UiKit.Cream);
        nick.AddComponent<ScrollingName>();
        Badge(info, "owner", "badge_owner", UiKit.TopLeft, new(-2, 2), new(40, 20));
        Badge(info, "fang", "badge_fang", UiKit.TopRight, new(4, 4), new(26, 26));

        var cards = UiKit.Node(panel, "cards", UiKit.Left, new(132, 0), new(470, ColumnHeight));
        var line = cards.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 14;
        line.ChildControlWidth = true;
        line.ChildAlignment = TextAnchor.MiddleLeft;
        foreach (var part in new[] { "downs", "hands" })
        {
            var group = UiKit.Node(cards, part, UiKit.Left, Vector2.Zero, new(0, ColumnHeight));
            var columns = group.AddComponent<HorizontalLayoutGroup>();
            columns.Spacing = 3;
            columns.ChildAlignment = TextAnchor.UpperLeft;
        }

        UiKit.Label(panel, "score", "", 17, UiKit.Right, new(-10, 30), new(126, 26), TextAnchor.MiddleLeft, UiKit.Cream);
        UiKit.Label(panel, "totalscore", "", 15, UiKit.Right, new(-10, 2), new(126, 24), TextAnchor.MiddleLeft, UiKit.Cream);

        if (winner)
        {
            UiKit.Label(panel, "xi", "", 15, UiKit.Right, new(-10, -26), new(126, 24), TextAnchor.MiddleLeft, UiKit.Gold);
            // Two columns, with room between them and before the scores for each pattern's multiple, which
            // sticks out of its badge's right end.
            var patterns = UiKit.Node(panel, "hutype", UiKit.Right, new(-152, 0), new(194, 90));
            var grid = patterns.AddComponent<GridLayoutGroup>();
            grid.CellSize = new(90, 28);
            grid.Spacing = new(14, 3);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 2;
            grid.ChildAlignment = TextAnchor.MiddleLeft;

            var light = UiKit.Fill(panel, "line");
            var glow = UiKit.Picture(light, "hu", "hu_light", UiKit.Center, Vector2.Zero, new(CardWidth + 16, CardHeight + 16), null, UiKit.Center);
            glow.RaycastTarget = false;
            glow.Element.SetActive(false);
        }
        panel.SetActive(false);
    }

    /// <summary>Up to four cards from the top down, each in front of the one above, and the type badge below.</summary>
    static Element MeldColumn(Element templates)
    {
        var column = UiKit.Node(templates, "word", UiKit.TopLeft, Vector2.Zero, new(CardWidth, ColumnHeight));
        for (var i = 0; i < 4; i++)
        {
            var card = UiKit.Picture(column, i.ToString(), "small0", UiKit.Top, new(0, -i * CardStep - CardHeight / 2), new(CardWidth, CardHeight), null, UiKit.Center);
            card.RaycastTarget = false;
            card.Element.SetActive(false);
        }
        // Large enough to read at a glance; over a fourth card it covers only the card's lower margin.
        var type = UiKit.Picture(column, "type", null, UiKit.Bottom, new(0, 0), new(TypeBadge, TypeBadge));
        type.PreserveAspect = true;
        type.RaycastTarget = false;
        type.Element.SetActive(false);
        column.SetActive(false);
        return column;
    }

    static Element PatternBadge(Element templates)
    {
        var badge = UiKit.Picture(templates, "arc", null, UiKit.Center, Vector2.Zero, new(96, 28));
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        badge.Element.SetActive(false);
        return badge.Element;
    }

    static Element MultipleBadge(Element templates)
    {
        var number = UiKit.Picture(templates, "num", null, UiKit.Center, Vector2.Zero, new(24, 24), null, UiKit.Center);
        number.RaycastTarget = false;
        number.Element.SetActive(false);
        return number.Element;
    }

    static void Badge(Element parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var badge = UiKit.Picture(parent, name, sprite, anchor, position, size);
        badge.RaycastTarget = false;
        badge.PreserveAspect = true;
        badge.Element.SetActive(false);
    }
}
