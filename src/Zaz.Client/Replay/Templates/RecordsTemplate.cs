/*
 * Builds the element tree of the records window and hands its live parts to the RecordsWindow
 * controller. Build makes the dialog, binds each button to a controller method by name, and stores
 * the search input, back button, list layout, empty notice and both player-line templates in the
 * controller's fields. BuildRow puts a hidden row inside the list layout, and PlayerLine makes the
 * hidden entries that belong in a row. Templates are inactive, so a copy must be activated to
 * show. Child order is part of the contract, because rows and player lines are described by child
 * index.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Replay.Templates;

/// <summary>
/// The records window "battle": a dialog with the search field and its button, the back button, the list of
/// rooms or rounds in a scrolling area, and the no-records notice; the row and the two player-line templates.
/// </summary>
public static class RecordsTemplate
{
    public const string SearchPlaceholder = "输入玩家ID查询战绩";
    public const string NoRecordsText = "暂无战绩";

    // The list and the search row keep the dialogs' 40-unit margin, clear of the painted frame.
    public static readonly Vector2 PanelSize = new(860, 500);
    /// <summary>
    /// The panel's 860 less 40 on each side gives 780. The list starts 122 below the top, so 122 +
    /// 338 = 460 leaves 40 at the bottom of the 500-high panel.
    /// </summary>
    public const float ListWidth = 780;
    public const float ListHeight = 338;
    /// <summary>
    /// With 8 between rows and 4 of padding, three rows end at 4 + 3 × 92 + 2 × 8 = 296, so the top
    /// of a fourth shows in the 338-high list and hints at scrolling.
    /// </summary>
    public const float RowHeight = 92;

    static readonly Color Muted = Color.FromHex("#8A6A44");
    static readonly Color Title = Color.FromHex("#8B2E16");

    public static Element Build()
    {
        var window = UiKit.Dialog(RecordsWindow.WindowName, "战绩", PanelSize, out var panel);
        var controller = window.AddComponent<RecordsWindow>();
        UiKit.CloseButton(panel, window, nameof(RecordsWindow.Close));

        var field = UiKit.Node(panel, "search", UiKit.TopLeft, new(44, -66), new(300, 44));
        UiKit.Paint(field, "field");
        var input = field.AddComponent<InputField>();
        // Placeholder and typed text share one box, so the text appears where the hint stood; 276
        // in a 300-wide field leaves 12 on each side.
        input.Placeholder = UiKit.Label(field, "placeholder", SearchPlaceholder, 17, UiKit.Center, Vector2.Zero, new(276, 36), TextAnchor.MiddleLeft, UiKit.Cream.WithAlpha(0.6f));
        input.TextComponent = UiKit.Label(field, "text", "", 20, UiKit.Center, Vector2.Zero, new(276, 36), TextAnchor.MiddleLeft, UiKit.Cream);
        input.ContentType = ContentType.IntegerNumber;
        input.CharacterLimit = 19;
        controller.search = input;
        UiKit.TextButton(panel, "find", "查找", "btn_blue", UiKit.TopLeft, new(354, -66), new(96, 44), window, nameof(RecordsWindow.Search), null, 20);

        var back = UiKit.TextButton(panel, "back", "返回", "btn_gold", UiKit.TopRight, new(-44, -66), new(110, 44), window, nameof(RecordsWindow.Back), null, 20);
        // Hidden at first; the controller gets the element itself so that it can show it.
        back.Element.SetActive(false);
        controller.backbutton = back.Element;

        var list = UiKit.Node(panel, "list", UiKit.Top, new(0, -122), new(ListWidth, ListHeight));
        UiKit.Solid(list, new Color(0, 0, 0, 0.06f));
        list.AddComponent<RectMask>();
        // The fitter sets this element's height from its rows, while the masked list around it
        // keeps its size. Four rows need 4 × 92 + 3 × 8 + 8 = 400, more than 338, and so scroll.
        var layout = UiKit.Node(list, "layout", UiKit.Top, Vector2.Zero, new(ListWidth, ListHeight));
        var column = layout.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.Padding = new Padding(0, 0, 4, 4);
        column.ChildAlignment = TextAnchor.UpperCenter;
        layout.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Content = layout;
        controller.layout = layout;
        BuildRow(layout);

        var empty = UiKit.Node(panel, "norecords", UiKit.Center, new(0, -30), new(200, 120));
        UiKit.Paint(empty, "record_empty").PreserveAspect = true;
        // The notice lies over the list, so it must not catch pointer input meant for what is
        // beneath. The lookup relies on Paint having added the Image.
        empty.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(empty, "text", NoRecordsText, 22, UiKit.Bottom, new(0, -40), new(220, 30), TextAnchor.MiddleCenter, Muted);
        empty.SetActive(false);
        controller.norecords = empty;

        // An inactive holder keeps both templates out of sight and outside the list layout.
        var templates = UiKit.Node(window, "templates", UiKit.Center, Vector2.Zero, Vector2.Zero);
        controller.RoomPlayertemplate = PlayerLine(templates, "roomplayer", withPoints: false);
        controller.Playertemplate = PlayerLine(templates, "player", withPoints: true);
        templates.SetActive(false);
        return window;
    }

    /// <summary>
    /// Child 0 the title, 1 a divider, 2 the time, 3 a divider, 4 the player lines; then the two buttons. The
    /// template shows "detail" and hides "video".
    /// </summary>
    static void BuildRow(Element layout)
    {
        var row = UiKit.Node(layout, "row", UiKit.Top, Vector2.Zero, new(ListWidth - 8, RowHeight));
        UiKit.Paint(row, "record_row");
        row.AddComponent<RecordRow>();
        UiKit.Label(row, "title", "", 22, UiKit.TopLeft, new(18, -10), new(190, 32), TextAnchor.MiddleLeft, Title);
        var divider = UiKit.Node(row, "line", UiKit.TopLeft, new(18, -46), new(180, 2));
        UiKit.Solid(divider, Muted.WithAlpha(0.35f)).RaycastTarget = false;
        UiKit.Label(row, "time", "", 15, UiKit.TopLeft, new(18, -54), new(200, 26), TextAnchor.MiddleLeft, Muted);
        var split = UiKit.Node(row, "split", UiKit.Left, new(222, 0), new(2, RowHeight - 20));
        UiKit.Solid(split, Muted.WithAlpha(0.3f)).RaycastTarget = false;

        // Three player lines fit: 3 × 130 + 2 × 6 = 402 of 410. A fourth would need 538 and run
        // under the buttons.
        var players = UiKit.Node(row, "players", UiKit.Left, new(236, 0), new(410, RowHeight - 12));
        var line = players.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 6;
        line.ChildAlignment = TextAnchor.MiddleLeft;

        var detail = UiKit.TextButton(row, "detail", "详情", "btn_blue", UiKit.Right, new(-16, 0), new(96, 44), row, nameof(RecordRow.Detail), null, 20);
        // With the pivot on the right edge, -16 is the gap to the row's edge. Both buttons take
        // this same place, so show one at a time.
        detail.Element.Pivot = UiKit.Right;
        var video = UiKit.TextButton(row, "video", "回放", "btn_green", UiKit.Right, new(-16, 0), new(96, 44), row, nameof(RecordRow.Video), null, 20);
        video.Element.Pivot = UiKit.Right;
        video.Element.SetActive(false);
        row.SetActive(false);
    }

    /// <summary>Child 0 the scrolling name, child 1 (and child 2) its numbers.</summary>
    static Element PlayerLine(Element parent, string name, bool withPoints)
    {
        var line = UiKit.Node(parent, name, UiKit.Center, Vector2.Zero, new(130, 72));
        var plate = UiKit.Solid(line, new Color(0.55f, 0.42f, 0.27f, 0.1f));
        plate.RaycastTarget = false;
        var nameArea = UiKit.Node(line, "name", UiKit.Top, new(0, -4), new(120, 24));
        UiKit.Label(nameArea, "Text", "", 17, UiKit.Left, Vector2.Zero, new(120, 24), TextAnchor.MiddleCenter, UiKit.Ink);
        nameArea.AddComponent<ScrollingName>();
        // A lone number sits at -38; with points, two 20-high labels stack at -28 and -48 without
        // overlapping.
        UiKit.Label(line, "score", "", 15, UiKit.Top, new(0, withPoints ? -28 : -38), new(124, 20), TextAnchor.MiddleCenter, Muted);
        // The label just made becomes the points and gives up its name, so "score" names the score
        // in both templates although its index is 1 in one and 2 in the other.
        if (withPoints)
        {
            // Child 1 the points, child 2 the score: the line reads points above score.
            line.GetChild(1)!.Name = "xi";
            UiKit.Label(line, "score", "", 15, UiKit.Top, new(0, -48), new(124, 20), TextAnchor.MiddleCenter, Muted);
        }
        line.SetActive(false);
        return line;
    }
}
