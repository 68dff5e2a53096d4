using System.Numerics;
using Zaz.Client.Decisions;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.Client.Table.Templates;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Replay.Templates;

/// <summary>
/// The replay window "GhoVideo" on the 960 × 540 canvas: the felt with the header and the rules at the top
/// centre (drawn cards come from there), the round controls at the top right, the watched seat at the bottom
/// with its hand face up in large cards, the two other seats at the right and left with their hands face up in
/// small columns, every seat's melds, dead cards, markers and landing places; the shown-card, meld and
/// dead-card templates, a display-only action board and the no-winner animation.
/// </summary>
public static class ReplayTemplate
{
    /// <summary>A hand's cards: their size and how far each slot of a column stands above the one below.</summary>
    readonly record struct HandCards(float Width, float Height, float Step)
    {
        public float ColumnHeight => Height + 3 * Step;
    }

    // The watched hand in large cards, read-only; the other seats' in small cards a little tighter than
    // melds so the two do not look alike. Melds and dead cards are a little larger than the table's.
    static readonly HandCards Watched = new(46, 118, 30);
    static readonly HandCards Others = new(26, 30, 22);
    const float HandLeft = 130;
    static readonly TableCards Cards = new(SmallWidth: 28, SmallHeight: 32, MeldStep: 26, ShownCard: new(Watched.Width, Watched.Height));
    static readonly Vector2 InfoSize = new(112, 124);
    const float HeadSize = 64;

    static readonly Color Cream = UiKit.Cream;
    static readonly Color Gold = UiKit.Gold;
    static readonly Color Soft = new(1, 1, 1, 0.75f);

    /// <summary>Where one seat's parts go, in window units (origin bottom-left). Hand null: the window's "MyCards".</summary>
    sealed record SeatPlace(
        Vector2 Info, Vector2 Bad, TextAnchor BadAlign, Vector2 Word, Vector2 WordPivot, TextAnchor WordAlign,
        Vector2? Hand, Vector2 HandPivot, Vector2 Out, Vector2 Say);

    static readonly SeatPlace[] Places =
    [
        // Child 0: the watched seat, at the bottom; its melds to the right of its hand.
        new(new(8, 8), new(8, 140), TextAnchor.UpperLeft, new(612, 4), UiKit.BottomLeft, TextAnchor.LowerLeft,
            null, UiKit.BottomLeft, new(640, 196), new(480, 250)),
        // Child 1: the next seat, at the right; hand and melds grow leftwards from its plate.
        new(new(840, 362), new(834, 250), TextAnchor.UpperRight, new(834, 262), UiKit.BottomRight, TextAnchor.LowerRight,
            new(834, 380), UiKit.BottomRight, new(560, 326), new(700, 330)),
        // Child 2: the seat after, at the left; hand and melds grow rightwards from its plate.
        new(new(8, 362), new(6, 250), TextAnchor.UpperLeft, new(126, 262), UiKit.BottomLeft, TextAnchor.LowerLeft,
            new(126, 380), UiKit.BottomLeft, new(400, 326), new(260, 330)),
    ];

    public static Element Build()
    {
        var window = UiKit.Screen(ReplayWindow.WindowName, "felt");
        var video = window.AddComponent<ReplayWindow>();

        var logo = UiKit.Picture(window, "logo", "table_logo", UiKit.BottomLeft, new(480, 330), new(200, 200), null, UiKit.Center);
        logo.RaycastTarget = false;
        logo.Color = new Color(1, 1, 1, 0.6f);
        BuildDesk(window);
        BuildPlayers(window);
        BuildHand(window);
        UiKit.Fill(window, "temp");
        BuildActionBoard(window);
        BuildControls(window, video);
        TableParts.NoWinner(window);
        BuildTemplates(window);
        return window;
    }

    // ---- the frame ----

    static void BuildDesk(Element window)
    {
        var desk = UiKit.Fill(window, "desk");
        var back = UiKit.Node(desk, "roundback", UiKit.Top, new(0, -6), new(330, 30));
        UiKit.Paint(back, "score_pill").RaycastTarget = false;
        UiKit.Label(desk, "round", "", 17, UiKit.Top, new(0, -6), new(330, 30), TextAnchor.MiddleCenter, Gold);
        var rule = UiKit.Label(desk, "rule", "", 13, UiKit.Top, new(0, -40), new(380, 38), TextAnchor.UpperCenter, Cream);
        rule.LineSpacing = 1.1f;
        var tag = UiKit.Picture(desk, "tag", "room_plate", UiKit.TopLeft, new(4, -4), new(96, 34));
        tag.RaycastTarget = false;
        UiKit.Label(tag.Element, "text", "回放", 18, UiKit.Center, Vector2.Zero, new(96, 34), TextAnchor.MiddleCenter, Gold);
    }

    /// <summary>The round controls in a bar at the top right, and the close button beside them.</summary>
    static void BuildControls(Element window, ReplayWindow video)
    {
        var bar = UiKit.Node(window, "controls", UiKit.TopRight, new(-66, -6), new(236, 56));
        UiKit.Paint(bar, "video_bar").RaycastTarget = false;
        video.c_replay = Control(bar, "replay", "video_replay", 0, window, nameof(ReplayWindow.RePlay));
        video.c_speeddown = Control(bar, "speeddown", "video_slower", 1, window, nameof(ReplayWindow.SpeedDown));
        video.c_pause = Control(bar, "pause", "video_pause", 2, window, nameof(ReplayWindow.Pause));
        video.c_play = Control(bar, "play", "video_play", 2, window, nameof(ReplayWindow.Play));
        video.c_play.Element.SetActive(false);
        video.c_speedup = Control(bar, "speedup", "video_faster", 3, window, nameof(ReplayWindow.SpeedUp));
        UiKit.CloseButton(window, window, nameof(ReplayWindow.Close), inset: 32);
    }

    static Button Control(Element bar, string name, string sprite, int slot, Element window, string handler)
    {
        var node = UiKit.Node(bar, name, UiKit.Left, new(32 + slot * 57, 0), new(46, 46), UiKit.Center);
        var face = UiKit.Paint(node, sprite);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Bind(window, handler);
        return button;
    }

    // ---- seats ----

    static void BuildPlayers(Element window)
    {
        var players = UiKit.Fill(window, "players");
        for (var k = 0; k < Places.Length; k++) BuildSeat(window, players, k.ToString(), Places[k]);
    }

    static void BuildSeat(Element window, Element players, string name, SeatPlace place)
    {
        var seat = UiKit.Fill(players, name);
        var watched = place.Hand == null;

        var (info, head) = TableParts.SeatPlate(seat, place.Info, InfoSize, HeadSize, state: null);
        head.GetComponent<Image>()!.RaycastTarget = false;
        TableParts.HeadFrame(head, HeadSize);
        if (!watched)
        {
            // Another seat's plate starts the round again seen from that seat.
            info.GetComponent<Image>()!.RaycastTarget = true;
            var change = info.AddComponent<Button>();
            change.Bind(window, nameof(ReplayWindow.ChangeWatcher), seat);
            UiKit.Label(seat, "watch", "点击切换视角", 11, UiKit.BottomLeft, place.Info + new Vector2(InfoSize.X / 2, -7), new(InfoSize.X, 14), TextAnchor.MiddleCenter, Soft, UiKit.Center);
        }

        TableParts.DeadCards(seat, place.Bad, new(120, 104), Cards, new(2, 2), 4, place.BadAlign);
        TableParts.MeldRow(seat, place.Word, new(340, Cards.MeldHeight), place.WordAlign, place.WordPivot);

        if (place.Hand is { } at)
        {
            var hand = UiKit.Node(seat, "handcards", UiKit.BottomLeft, at, new(340, Others.ColumnHeight), place.HandPivot);
            var columns = hand.AddComponent<HorizontalLayoutGroup>();
            columns.Spacing = 2;
            columns.ChildAlignment = place.WordAlign;
            Column(hand, Others, small: true);
            hand.AddComponent<ShownHand>();
        }

        TableParts.LandingAndAnnouncement(seat, place.Out, place.Say);

        seat.SetActive(false);
    }

    // ---- hands ----

    static void BuildHand(Element window)
    {
        var hand = UiKit.Node(window, "MyCards", UiKit.BottomLeft, new(HandLeft, 2), new(470, Watched.ColumnHeight));
        var row = hand.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 2;
        row.ChildAlignment = TextAnchor.LowerLeft;
        Column(hand, Watched, small: false);
        hand.AddComponent<ShownHand>();
    }

    /// <summary>The column template (child 0 of a hand): slot "0" at the foot in front, each higher slot showing its top above it.</summary>
    static void Column(Element hand, HandCards cards, bool small)
    {
        var column = UiKit.Node(hand, "case", UiKit.BottomLeft, Vector2.Zero, new(cards.Width, cards.ColumnHeight), UiKit.Bottom);
        for (var slot = HandColumns.SlotCount - 1; slot >= 0; slot--)
        {
            var card = UiKit.Picture(column, slot.ToString(), small ? "small0" : "big0", UiKit.Bottom, new(0, slot * cards.Step + cards.Height / 2), new(cards.Width, cards.Height), null, UiKit.Center);
            card.RaycastTarget = false;
            card.Element.AddComponent<CardFace>().issmallcard = small;
            card.Element.SetActive(false);
        }
        column.SetActive(false);
    }

    // ---- pieces ----

    static void BuildTemplates(Element window) =>
        TableParts.Pieces(window, Cards, UiKit.Top, new(0, 12), new(26, 24), pressableMelds: false);

    /// <summary>The action board, as the table lays it out, shown only for looking at the watched seat's choices.</summary>
    static void BuildActionBoard(Element window) =>
        TableParts.ActionBoard(window, new(-8, 122), 330, 72, 8, Cards, pressable: false);
}
