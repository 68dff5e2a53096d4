using System.Numerics;
using Zaz.Client.Decisions;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Talk;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Table.Templates;

/// <summary>
/// The table window "Gho" on the 960 × 540 canvas: the felt with the room's corner, the round and the clock;
/// the draw pile at the top; three seats (the local one at the bottom right, the next at the right, the one
/// after at the left), each with its plate, melds, dead cards, points, markers and the places where cards
/// land and words are announced; the discard line; the hand in columns along the bottom from x = 130; the
/// shown-card, meld and dead-card templates; the drag image; the deal and no-winner animations; and the
/// places of the action board, the chi chooser, the talk and the thrown items.
/// </summary>
public static class TableTemplate
{

    // The hand: the row starts at x = 130 (the drag code measures from there); cards of 54 × 134 stacked 41 apart.
    public const float HandLeft = 130;
    /// <summary>The hand ends short of the local seat's melds, which stand beside its plate.</summary>
    public const float HandRight = 712;
    public const float HandBottom = 1;
    public const float CardWidth = 54;
    public const float CardHeight = 134;
    public const float CardStep = 41;
    public const float ColumnHeight = CardHeight + 3 * CardStep;

    // Cards on the table.
    public const float SmallWidth = 26;
    public const float SmallHeight = 30;
    public const float MeldStep = 24;
    public const float MeldHeight = SmallHeight + 3 * MeldStep;
    public static readonly Vector2 ShownCard = new(50, 134);
    public static readonly TableCards Cards = new(SmallWidth, SmallHeight, MeldStep, ShownCard);

    // The action board and the chi chooser: below the next seat's dead cards (y = 264), right of the shown cards.
    const float BoardButton = 64;
    const float BoardWidth = 368;
    const float BoardBottom = 180;
    const float ChiBottom = 170;
    static readonly Vector2 ChiEntry = new(88, 80);

    static readonly Color Cream = UiKit.Cream;
    static readonly Color Gold = UiKit.Gold;
    static readonly Color Soft = new(1, 1, 1, 0.8f);
    static readonly Color Shadow = new(0, 0, 0, 0.28f);

    static readonly Vector2 SecondsSize = new(50, 22);

    public static Element Build()
    {
        var window = UiKit.Screen(TableWindow.WindowName, "felt");
        var room = window.AddComponent<TableWindow>();
        window.AddComponent<TableTalk>();

        Deco(window, "logo", "table_logo", new(480, 330), new(250, 250));
        BuildDesk(window);
        BuildPile(window);
        var players = BuildPlayers(window);
        BuildOutline(window);
        room.MyCards = BuildHand(window);
        BuildWaitingHint(window);
        UiKit.Fill(window, "temp");
        BuildButtons(window);
        BuildActionBoard(window);
        BuildChiChooser(window);
        UiKit.Fill(window, "hudong").AddComponent<ThrownItems>();
        TableParts.NoWinner(window);
        BuildDeal(window);
        BuildDragImage(window);
        BuildTemplates(window);
        return window;
    }

    // ---- the frame ----

    static void BuildDesk(Element window)
    {
        var desk = UiKit.Fill(window, "desk");

        var info = UiKit.Node(desk, "info", UiKit.TopLeft, new(4, -4), new(132, 92));
        Plate(info, "room_plate");
        UiKit.Label(info, "title", "房号", 14, UiKit.TopLeft, new(10, -6), new(40, 20), TextAnchor.MiddleLeft, Soft);
        UiKit.Label(info, "id", "", 18, UiKit.TopLeft, new(44, -5), new(78, 22), TextAnchor.MiddleLeft, Gold);
        var rule = UiKit.Label(info, "rule", "", 12, UiKit.TopLeft, new(10, -29), new(118, 58), TextAnchor.UpperLeft, Cream);
        rule.LineSpacing = 1.1f;

        var round = UiKit.Node(desk, "roundback", UiKit.Top, new(0, -6), new(132, 28));
        Plate(round, "score_pill");
        UiKit.Label(desk, "round", "", 17, UiKit.Top, new(0, -6), new(132, 28), TextAnchor.MiddleCenter, Gold);

        var invite = UiKit.TextButton(desk, "invite", "邀请好友", "btn_green", UiKit.BottomLeft, new(480, 312), new(172, 54),
            window, nameof(TableWindow.Invite), null, 22);
        invite.Element.Pivot = UiKit.Center;
        invite.Element.SetActive(false);

        // The plates of the next seat (right) and the one after (left) while nobody sits there: shown to the
        // owner before the deal, each with its button that lets a computer player sit down.
        foreach (var (view, plate) in new[] { (1, SeatPlaces.All[1].Info), (2, SeatPlaces.All[2].Info) })
        {
            var empty = UiKit.Node(desk, "fill" + view, UiKit.BottomLeft, At(plate), SizeOf(plate));
            UiKit.Paint(empty, "seat_plate", new Color(1, 1, 1, 0.45f)).RaycastTarget = false;
            UiKit.Label(empty, "wait", "等好友…", 15, UiKit.Top, new(0, -22), new(plate.Z - 8, 24), TextAnchor.MiddleCenter, Soft);
            // Inside the plate's painted frame, with a margin to it.
            UiKit.TextButton(empty, "seat", "电脑补位", "btn_green", UiKit.Bottom, new(0, 16), new(plate.Z - 20, 40),
                window, nameof(TableWindow.FillSeat), view, 17);
            empty.SetActive(false);
        }

        TableParts.DrawOrigin(desk);
    }

    static void BuildPile(Element window)
    {
        var dun = UiKit.Node(window, "dun", UiKit.BottomLeft, new(480, 448), new(256, 100), UiKit.Bottom);
        dun.LocalScale = new(0.5f, 0.5f);
        var image = UiKit.Paint(dun, "pile");
        image.RaycastTarget = false;
        var counter = UiKit.Node(dun, "count", UiKit.Center, new(0, 8), new(96, 46));
        Plate(counter, "score_pill");
        var left = UiKit.Label(counter, "lefttxt", "80", 34, UiKit.Center, Vector2.Zero, new(96, 46), TextAnchor.MiddleCenter, Gold);
        dun.AddComponent<WallCounter>().lefttxt = left;
        dun.SetActive(false);
    }

    static void BuildOutline(Element window)
    {
        var line = UiKit.Node(window, "outline", UiKit.Bottom, new(0, (float)(540 * DiscardZone.Line) - 12), new(960, 24));
        var image = UiKit.Paint(line, "outcard_off");
        image.RaycastTarget = false;
        var zone = line.AddComponent<DiscardZone>();
        line.SetActive(false);
    }

    static void BuildButtons(Element window)
    {
        var clock = UiKit.Label(window, "time", "", 16, UiKit.TopRight, new(-122, -8), new(80, 24), TextAnchor.MiddleCenter, Cream);
        clock.Element.AddComponent<TableClock>();
        IconButton(window, "setting", "icon_setting", new(-26, -24), "setting");
        IconButton(window, "chat", "icon_chat", new(-74, -24), "Interaction");
        // Held to talk; the voice messages give it its press and release. Above the local seat's melds, left of
        // its dead cards (which grow upwards to the next seat's plate) and under the discard line.
        var talk = UiKit.Node(window, "talk", UiKit.BottomLeft, new(776, 238), new(40, 40), UiKit.Center);
        UiKit.Paint(talk, "icon_talk");
    }

    static void IconButton(Element window, string name, string sprite, Vector2 position, string opens)
    {
        var button = UiKit.PictureButton(window, name, null, sprite, UiKit.TopRight, position, new(42, 42), window, nameof(TableWindow.OpenWindow), opens);
        button.Element.Pivot = UiKit.Center;
    }

    // ---- seats ----

    static Element BuildPlayers(Element window)
    {
        var players = UiKit.Fill(window, "players");
        players.AddComponent<TableSeats>();
        for (var k = 0; k < SeatPlaces.All.Count; k++) BuildSeat(players, k.ToString(), SeatPlaces.All[k]);
        return players;
    }

    static Vector2 At(Vector4 rect) => new(rect.X, rect.Y);
    static Vector2 SizeOf(Vector4 rect) => new(rect.Z, rect.W);

    static void BuildSeat(Element players, string name, SeatPlace place)
    {
        var seat = UiKit.Fill(players, name);
        seat.AddComponent<TurnMarker>();
        var infoAt = place.InfoAt;
        var infoSize = place.InfoSize;
        const float headSize = SeatPlaces.HeadSize;

        var glow = Deco(seat, "turn", "turn_glow", infoAt + infoSize / 2, infoSize + new Vector2(18, 18));
        glow.Element.SetActive(false);

        var (info, head) = TableParts.SeatPlate(seat, place, state: !place.Local);
        // How long the seat has been thinking, on a bright tag over the plate's edge, covering neither the
        // picture nor the points: the top one for the local seat (its bottom is the screen's), the lower one for
        // the others (their top holds the online badge).
        var tagAt = new Vector2(infoAt.X + infoSize.X / 2 + (place.Local ? 6 : 0), place.Local ? infoAt.Y + infoSize.Y + 4 : infoAt.Y - 6);
        var seconds = UiKit.Node(seat, TurnMarker.SecondsName, UiKit.BottomLeft, tagAt, SecondsSize, UiKit.Center);
        UiKit.Solid(seconds, Gold).RaycastTarget = false;
        UiKit.Label(seconds, "Text", "", 16, UiKit.Center, Vector2.Zero, SecondsSize, TextAnchor.MiddleCenter, Color.Black).RaycastTarget = false;
        seconds.SetActive(false);
        head.AddComponent<Button>().Bind(players, nameof(TableSeats.CheckInfo), seat);
        var mask = UiKit.Fill(head, "headmask");
        mask.AddComponent<RectMask>();
        var smile = UiKit.Fill(mask, "smile");
        UiKit.Solid(smile, Color.Clear).RaycastTarget = false;
        var frame = UiKit.Picture(smile, "frame", null, UiKit.Center, Vector2.Zero, new(headSize - 8, headSize - 8), Color.Clear);
        frame.RaycastTarget = false;
        frame.Element.SetActive(false);
        TableParts.HeadFrame(head, headSize);
        // The bubbles' tail tip, kept with the plate: beside and above the picture (and its emoji) for the side
        // seats; above the discard line for the local seat, so its own words never cover the hand.
        var inner = infoAt.X + infoSize.X / 2 > 480 ? UiKit.TopLeft : UiKit.TopRight;
        var corner = infoAt + infoSize * inner;
        UiKit.Node(info, "voice", inner, place.Voice - corner, new(10, 10), UiKit.Center);

        TableParts.SeatCards(seat, place, Cards);

        // Beside the plate, towards the middle of the table, so the name and picture stay readable.
        var ready = UiKit.Picture(seat, "ready", "ready_mark", UiKit.BottomLeft, place.Ready, new(84, 36), null, UiKit.Center);
        ready.RaycastTarget = false;
        ready.Element.SetActive(false);

        seat.SetActive(false);
    }

    // ---- the hand ----

    /// <summary>The waiting-cards hint, empty until the server lists the cards; its height follows their number.</summary>
    static void BuildWaitingHint(Element window)
    {
        var hint = UiKit.Node(window, WaitingHint.NodeName, UiKit.BottomLeft, new(3, 6), new(WaitingHint.Width, 40), UiKit.BottomLeft);
        UiKit.Solid(hint, UiKit.Backdrop).Enabled = false;
        hint.AddComponent<WaitingHint>();
    }

    static Element BuildHand(Element window)
    {
        var hand = UiKit.Node(window, HandColumns.HandName, UiKit.BottomLeft, new(HandLeft, HandBottom), new(HandRight - HandLeft, ColumnHeight));
        hand.AddComponent<HandColumns>();
        var row = hand.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        row.ChildAlignment = TextAnchor.LowerLeft;
        row.Spacing = 2;

        var spacer = Spacer(hand);
        spacer.SetActive(false);
        var column = UiKit.Node(hand, HandColumns.ColumnName, UiKit.BottomLeft, Vector2.Zero, new(CardWidth, ColumnHeight), UiKit.Bottom);
        column.Tag = HandColumns.UnlockedTag;
        var size = column.AddComponent<LayoutElement>();
        size.PreferredWidth = CardWidth;
        size.MinWidth = CardWidth;
        // Slot "0" sits at the foot in front; each higher slot shows its top above the one below.
        for (var slot = HandColumns.SlotCount - 1; slot >= 0; slot--)
        {
            var card = UiKit.Node(column, slot.ToString(), UiKit.Bottom, new(0, slot * CardStep + CardHeight / 2), new(CardWidth, CardHeight), UiKit.Center);
            UiKit.Solid(card, HandColumns.Empty);
            card.AddComponent<HandCard>();
        }
        column.SetActive(false);
        Spacer(hand);

        var raise = new AnimationClip("cardsraise", 0.45f)
            .AddTrack("", AnimatedProperty.AnchoredY, new Keyframe(0, HandBottom - ColumnHeight), new Keyframe(0.3f, HandBottom + 12), new Keyframe(0.45f, HandBottom));
        hand.AddComponent<AnimationPlayer>().Add(raise);

        // The keyboard's highlight: a bright frame over the hand, placed by the hand's keyboard control.
        var keys = hand.AddComponent<KeyboardHand>();
        var focus = UiKit.Picture(window, KeyboardHand.FocusName, "head_frame", UiKit.BottomLeft, Vector2.Zero, new(CardWidth, CardHeight), UiKit.Gold, UiKit.Center);
        focus.RaycastTarget = false;
        focus.Element.SetActive(false);
        keys.focus = focus.Element;
        return hand;
    }

    static Element Spacer(Element hand)
    {
        var spacer = UiKit.Node(hand, HandColumns.SpacerName, UiKit.BottomLeft, Vector2.Zero, new(0, ColumnHeight), UiKit.Bottom);
        HandColumns.SetWidth(spacer, 0);
        spacer.AddComponent<ColumnGap>();
        return spacer;
    }

    static void BuildDragImage(Element window)
    {
        var drag = UiKit.Node(window, DraggedCard.ElementName, UiKit.Center, Vector2.Zero, new(CardWidth, CardHeight), UiKit.Center);
        var image = UiKit.Paint(drag, "big0");
        image.RaycastTarget = false;
        drag.AddComponent<DraggedCard>();
        drag.SetActive(false);
    }

    // ---- later parts of the table ----

    // Low at the right, over the free end of the hand and left of the local seat's melds: the shown cards in
    // the middle and the next seat's dead cards (from y = 264) stay in sight while deciding. Over a tall
    // column it rises above the column's top card.
    public static void BuildActionBoard(Element window, bool pressable = true) =>
        TableParts.ActionBoard(window, new(-(960 - HandRight), BoardBottom), BoardWidth, BoardButton, 6, Cards, pressable);

    /// <summary>The shown-card, meld and dead-card templates; a live table's melds open on a press.</summary>
    public static void BuildTemplates(Element window, bool pressableMelds = true) =>
        TableParts.Pieces(window, Cards, UiKit.BottomRight, new(2, 4), new(28, 26), pressableMelds);

    static void BuildChiChooser(Element window)
    {
        var chi = UiKit.Fill(window, "chi");
        var chooser = chi.AddComponent<ChiChooser>();
        chi.AddComponent<ClearOfHand>();
        // Where the action board stands, growing leftwards over the hand's free end (rising above a tall
        // column), so the card being chosen for (the local seat's own draw at the middle too) stays in sight.
        var panel = UiKit.Node(chi, "panel", UiKit.BottomRight, new(-(960 - HandRight), ChiBottom), new(520, ChiEntry.Y + 12));
        Plate(panel, "room_plate");
        var selecting = UiKit.Node(panel, "selecting", UiKit.Center, Vector2.Zero, new(504, ChiEntry.Y));
        var row = selecting.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 6;
        row.ChildAlignment = TextAnchor.MiddleRight;
        var cancel = UiKit.PictureButton(selecting, "cancel", null, "cancel", UiKit.Center, Vector2.Zero, new(BoardButton, BoardButton), chi, nameof(ChiChooser.CancelSelect));
        panel.SetActive(false);
        chooser.selecting = selecting;
        chooser.cancel = cancel.Element;

        var entry = UiKit.Node(chi, "entry", UiKit.Center, Vector2.Zero, ChiEntry);
        var press = UiKit.Node(entry, "press", UiKit.Center, Vector2.Zero, ChiEntry);
        // The entry's plate is what takes the press.
        UiKit.Paint(press, "seat_plate");
        press.AddComponent<Button>();
        for (var i = 1; i <= 3; i++)
            UiKit.Picture(entry, i.ToString(), "small0", UiKit.Center, new((i - 2) * (SmallWidth + 2), 0), new(SmallWidth, SmallHeight)).RaycastTarget = false;
        entry.SetActive(false);
        chooser.chi = entry;
    }

    // ---- animations ----

    /// <summary>Card backs dealt from the pile to the three seats, one after another.</summary>
    static void BuildDeal(Element window)
    {
        const int Cards = 12;
        const float Each = 0.1f;
        const float Flight = 0.35f;
        var deal = UiKit.Fill(window, "sendcard");
        var from = new Vector2(480, 470);
        Vector2[] to = [new(480, 120), new(902, 378), new(58, 378)];
        for (var i = 0; i < Cards; i++)
        {
            var back = UiKit.Picture(deal, i.ToString(), "small0", UiKit.BottomLeft, from, new(SmallWidth, SmallHeight), null, UiKit.Center);
            back.RaycastTarget = false;
            back.Element.SetActive(false);
        }
        var clip = new AnimationClip("sendcard", Cards * Each + Flight).AddDriver((element, t) =>
        {
            for (var i = 0; i < Cards; i++)
            {
                var card = element.FindChild(i.ToString());
                if (card == null) continue;
                var p = (t - i * Each) / Flight;
                var flying = p is > 0 and < 1;
                card.SetActive(flying);
                if (!flying) continue;
                var eased = 1 - (1 - p) * (1 - p);
                card.AnchoredPosition = Vector2.Lerp(from, to[i % 3], eased);
                card.LocalRotation = 360 * eased;
            }
        });
        deal.AddComponent<AnimationPlayer>().Add(clip);
    }

    // ---- helpers ----

    static Image Deco(Element parent, string name, string sprite, Vector2 centre, Vector2 size)
    {
        var image = UiKit.Picture(parent, name, sprite, UiKit.BottomLeft, centre, size, null, UiKit.Center);
        image.RaycastTarget = false;
        return image;
    }

    static void Plate(Element element, string sprite) => TableParts.Plate(element, sprite);
}
