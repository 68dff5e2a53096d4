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
/// The replay window "GhoVideo" on the 960 × 540 canvas, laid out as the live table: the three seats' plates,
/// melds, dead cards, landing places and announcements where the table has them (its seat places), the watched
/// seat's hand face up where the table's hand is, and the action board where the table shows it. What only the
/// replay has fills the table's free places: the two other hands face up in small columns along the top, the
/// round's header and rules in the top left corner (where the table names the room) and the controls in the
/// lower left corner.
/// </summary>
public static class ReplayTemplate
{
    /// <summary>A hand's cards: their size and how far each slot of a column stands above the one below.</summary>
    readonly record struct HandCards(float Width, float Height, float Step)
    {
        public float ColumnHeight => Height + 3 * Step;
    }

    static readonly HandCards Watched = new(TableTemplate.CardWidth, TableTemplate.CardHeight, TableTemplate.CardStep);
    // A little tighter than melds, so the two do not look alike; each slot still shows its whole numeral.
    static readonly HandCards Others = new(TableTemplate.SmallWidth, TableTemplate.SmallHeight, 22);
    const float OthersWidth = 290;
    // Just above where a side seat's shown card lands (its top at 449); a column of three ends 14 below the top edge.
    const float OthersBottom = 452;

    const float DeskWidth = 196;
    /// <summary>The lower left corner, left of the hand, holds the controls.</summary>
    const float CornerWidth = 120;
    const float ControlSize = 46;

    static readonly Color Cream = UiKit.Cream;
    static readonly Color Gold = UiKit.Gold;
    static readonly Color Soft = new(1, 1, 1, 0.75f);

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
        TableTemplate.BuildActionBoard(window, pressable: false);
        BuildControls(window, video);
        TableParts.NoWinner(window);
        TableTemplate.BuildTemplates(window, pressableMelds: false);
        return window;
    }

    // ---- the frame ----

    /// <summary>The top left corner, as the live table's room corner but wide enough for the header on one line.</summary>
    static void BuildDesk(Element window)
    {
        var desk = UiKit.Fill(window, "desk");
        var tag = UiKit.Picture(desk, "tag", "room_plate", UiKit.TopLeft, new(4, -4), new(DeskWidth, 96));
        tag.RaycastTarget = false;
        UiKit.Label(tag.Element, "text", "回放", 15, UiKit.TopLeft, new(10, -5), new(DeskWidth - 16, 20), TextAnchor.MiddleLeft, Soft);
        UiKit.Label(desk, "round", "", 13, UiKit.TopLeft, new(14, -29), new(DeskWidth - 16, 20), TextAnchor.MiddleLeft, Gold).Wrap = false;
        var rule = UiKit.Label(desk, "rule", "", 11, UiKit.TopLeft, new(14, -52), new(DeskWidth - 16, 44), TextAnchor.UpperLeft, Cream);
        rule.LineSpacing = 1.15f;
        // Drawn cards come from where the table's pile is.
        TableParts.DrawOrigin(desk);
    }

    /// <summary>The round controls in two rows in the lower left corner, the close button at the top right.</summary>
    static void BuildControls(Element window, ReplayWindow video)
    {
        var bar = UiKit.Node(window, "controls", UiKit.BottomLeft, new(4, 8), new(CornerWidth, 2 * ControlSize + 18));
        UiKit.Paint(bar, "video_bar").RaycastTarget = false;
        video.restartButton = Control(bar, "replay", "video_replay", 0, 1, window, nameof(ReplayWindow.Restart));
        video.pauseButton = Control(bar, "pause", "video_pause", 1, 1, window, nameof(ReplayWindow.Pause));
        video.playButton = Control(bar, "play", "video_play", 1, 1, window, nameof(ReplayWindow.Play));
        video.playButton.Element.SetActive(false);
        video.slowerButton = Control(bar, "speeddown", "video_slower", 0, 0, window, nameof(ReplayWindow.SpeedDown));
        video.fasterButton = Control(bar, "speedup", "video_faster", 1, 0, window, nameof(ReplayWindow.SpeedUp));
        UiKit.CloseButton(window, window, nameof(ReplayWindow.Close), inset: 32);
    }

    static Button Control(Element bar, string name, string sprite, int column, int row, Element window, string handler)
    {
        var at = new Vector2(CornerWidth / 2 + (column - 0.5f) * (ControlSize + 10), 9 + ControlSize / 2 + row * ControlSize);
        var node = UiKit.Node(bar, name, UiKit.BottomLeft, at, new(ControlSize, ControlSize), UiKit.Center);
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
        for (var k = 0; k < SeatPlaces.All.Count; k++) BuildSeat(window, players, k.ToString(), SeatPlaces.All[k]);
    }

    static void BuildSeat(Element window, Element players, string name, SeatPlace place)
    {
        var seat = UiKit.Fill(players, name);

        var (info, head) = TableParts.SeatPlate(seat, place, state: null);
        head.GetComponent<Image>()!.RaycastTarget = false;
        TableParts.HeadFrame(head, SeatPlaces.HeadSize);
        if (!place.Local)
        {
            // Another seat's plate starts the round again seen from that seat.
            info.GetComponent<Image>()!.RaycastTarget = true;
            var change = info.AddComponent<Button>();
            change.Bind(window, nameof(ReplayWindow.ChangeWatcher), seat);
            UiKit.Label(seat, "watch", "点击切换视角", 11, UiKit.BottomLeft, place.InfoAt + new Vector2(place.InfoSize.X / 2, -7),
                new(place.InfoSize.X, 14), TextAnchor.MiddleCenter, Soft, UiKit.Center);

            // Its hand along the top, growing from the side of its plate.
            var right = place.InfoAt.X > 480;
            var at = new Vector2(right ? place.Word.X + place.Word.Z : DeskWidth + 12, OthersBottom);
            var hand = UiKit.Node(seat, "handcards", UiKit.BottomLeft, at, new(OthersWidth, Others.ColumnHeight), right ? UiKit.BottomRight : UiKit.BottomLeft);
            var columns = hand.AddComponent<HorizontalLayoutGroup>();
            columns.Spacing = 2;
            columns.ChildAlignment = place.WordAlign;
            Column(hand, Others, small: true);
            hand.AddComponent<ShownHand>();
        }

        TableParts.SeatCards(seat, place, TableTemplate.Cards);

        seat.SetActive(false);
    }

    // ---- hands ----

    static void BuildHand(Element window)
    {
        var hand = UiKit.Node(window, "MyCards", UiKit.BottomLeft, new(TableTemplate.HandLeft, TableTemplate.HandBottom),
            new(TableTemplate.HandRight - TableTemplate.HandLeft, Watched.ColumnHeight));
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
            card.Element.AddComponent<CardFace>().smallCard = small;
            card.Element.SetActive(false);
        }
        column.SetActive(false);
    }
}
