using System.Numerics;
using Zaz.Client.Decisions;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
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
    // The watched hand: large cards, read-only.
    public const float HandLeft = 130;
    public const float CardWidth = 46;
    public const float CardHeight = 118;
    public const float CardStep = 30;
    public const float ColumnHeight = CardHeight + 3 * CardStep;

    // The other seats' hands: small cards a little tighter than melds so the two do not look alike.
    public const float OtherCardWidth = 26;
    public const float OtherCardHeight = 30;
    public const float OtherCardStep = 22;
    public const float OtherColumnHeight = OtherCardHeight + 3 * OtherCardStep;

    // Melds and dead cards, as on the table.
    public const float SmallWidth = 28;
    public const float SmallHeight = 32;
    public const float MeldStep = 26;
    public const float MeldHeight = SmallHeight + 3 * MeldStep;
    public static readonly Vector2 ShownCard = new(CardWidth, CardHeight);
    public static readonly Vector2 InfoSize = new(112, 124);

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
        BuildNoWinner(window);
        BuildTemplates(window, video);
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

        var info = UiKit.Node(seat, "info", UiKit.BottomLeft, place.Info, InfoSize);
        UiKit.Paint(info, "seat_plate");
        if (!watched)
        {
            // Another seat's plate starts the round again seen from that seat.
            var change = info.AddComponent<Button>();
            change.Bind(window, nameof(ReplayWindow.ChangeWatcher), seat);
            UiKit.Label(seat, "watch", "点击切换视角", 11, UiKit.BottomLeft, place.Info + new Vector2(InfoSize.X / 2, -7), new(InfoSize.X, 14), TextAnchor.MiddleCenter, Soft, UiKit.Center);
        }
        else
        {
            info.GetComponent<Image>()!.RaycastTarget = false;
        }

        var head = UiKit.Node(info, "head", UiKit.Top, new(0, -8), new(64, 64));
        var face = UiKit.Paint(head, "headnull");
        face.RaycastTarget = false;
        head.AddComponent<HeadPicture>().head = face;
        var border = UiKit.Picture(head, "border", "head_frame", UiKit.Center, Vector2.Zero, new(74, 74));
        border.RaycastTarget = false;

        var nameArea = UiKit.Node(info, "name", UiKit.Top, new(0, -74), new(102, 20));
        UiKit.Label(nameArea, "Text", "", 15, UiKit.Left, Vector2.Zero, new(102, 20), TextAnchor.MiddleCenter, Cream);
        nameArea.AddComponent<ScrollingName>();

        var score = UiKit.Node(info, "score", UiKit.Bottom, new(0, 6), new(84, 22));
        UiKit.Paint(score, "score_pill").RaycastTarget = false;
        UiKit.Label(score, "Text", "0", 15, UiKit.Center, Vector2.Zero, new(84, 22), TextAnchor.MiddleCenter, Gold);

        Badge(info, "owner", "badge_owner", UiKit.TopLeft, new(-4, 4), new(44, 22));
        Badge(info, "fang", "badge_fang", UiKit.TopRight, new(6, 6), new(26, 26));
        Badge(info, "nohu", "badge_nohu", UiKit.Bottom, new(0, 30), new(48, 22));

        var bad = UiKit.Node(seat, "bad", UiKit.BottomLeft, place.Bad, new(120, 104));
        var grid = bad.AddComponent<GridLayoutGroup>();
        grid.CellSize = new(SmallWidth, SmallHeight);
        grid.Spacing = new(2, 2);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = place.BadAlign;

        var word = UiKit.Node(seat, "word", UiKit.BottomLeft, place.Word, new(340, MeldHeight), place.WordPivot);
        var row = word.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 4;
        row.ChildAlignment = place.WordAlign;

        if (place.Hand is { } at)
        {
            var hand = UiKit.Node(seat, "handcards", UiKit.BottomLeft, at, new(340, OtherColumnHeight), place.HandPivot);
            var columns = hand.AddComponent<HorizontalLayoutGroup>();
            columns.Spacing = 2;
            columns.ChildAlignment = place.WordAlign;
            Column(hand, OtherCardWidth, OtherCardHeight, OtherCardStep, small: true);
            hand.AddComponent<ShownHand>();
        }

        UiKit.Node(seat, "out", UiKit.BottomLeft, place.Out, new(10, 10), UiKit.Center);

        var say = UiKit.Node(seat, "say", UiKit.BottomLeft, place.Say, new(170, 170), UiKit.Center);
        var backdrop = UiKit.Paint(say, "say_back");
        backdrop.RaycastTarget = false;
        backdrop.Enabled = false;
        var shown = UiKit.Picture(say, "word", null, UiKit.Center, Vector2.Zero, new(120, 100));
        shown.PreserveAspect = true;
        shown.RaycastTarget = false;
        shown.Element.SetActive(false);
        say.AddComponent<SeatAnnouncement>().types = [.. SayWords.Select(Core.GetSprite)];

        seat.SetActive(false);
    }

    static readonly string[] SayWords = ["say_chi", "say_peng", "say_wei", "say_qing", "say_piao", "say_hu", "say_meipai"];

    // ---- hands ----

    static void BuildHand(Element window)
    {
        var hand = UiKit.Node(window, "MyCards", UiKit.BottomLeft, new(HandLeft, 2), new(470, ColumnHeight));
        var row = hand.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 2;
        row.ChildAlignment = TextAnchor.LowerLeft;
        Column(hand, CardWidth, CardHeight, CardStep, small: false);
        hand.AddComponent<ShownHand>();
    }

    /// <summary>The column template (child 0 of a hand): slot "0" at the foot in front, each higher slot showing its top above it.</summary>
    static void Column(Element hand, float width, float height, float step, bool small)
    {
        var column = UiKit.Node(hand, "case", UiKit.BottomLeft, Vector2.Zero, new(width, height + 3 * step), UiKit.Bottom);
        for (var slot = HandColumns.SlotCount - 1; slot >= 0; slot--)
        {
            var card = UiKit.Picture(column, slot.ToString(), small ? "small0" : "big0", UiKit.Bottom, new(0, slot * step + height / 2), new(width, height), null, UiKit.Center);
            card.RaycastTarget = false;
            card.Element.AddComponent<CardFace>().issmallcard = small;
            card.Element.SetActive(false);
        }
        column.SetActive(false);
    }

    // ---- pieces ----

    static void BuildTemplates(Element window, ReplayWindow video)
    {
        var templates = UiKit.Fill(window, "templates");

        var shown = UiKit.Node(templates, "showcard", UiKit.BottomLeft, Vector2.Zero, ShownCard, UiKit.Center);
        UiKit.Paint(shown, "big0").RaycastTarget = false;
        shown.AddComponent<ShownCard>();
        var drawn = UiKit.Picture(shown, "mo", "drawn_mark", UiKit.Top, new(0, 12), new(26, 24), null, UiKit.Center);
        drawn.RaycastTarget = false;
        drawn.Element.SetActive(false);
        shown.SetActive(false);
        video.showcardpre = shown;

        var word = UiKit.Node(templates, "word", UiKit.BottomLeft, Vector2.Zero, new(SmallWidth, MeldHeight), UiKit.Bottom);
        UiKit.Solid(word, Color.Clear).RaycastTarget = false;
        var size = word.AddComponent<LayoutElement>();
        size.PreferredWidth = SmallWidth;
        size.PreferredHeight = MeldHeight;
        for (var i = 0; i < HandColumns.SlotCount; i++)
        {
            var card = UiKit.Picture(word, i.ToString(), "small0", UiKit.Top, new(0, -i * MeldStep - SmallHeight / 2), new(SmallWidth, SmallHeight), null, UiKit.Center);
            card.RaycastTarget = false;
            card.Element.SetActive(false);
        }
        word.AddComponent<MeldRow>();
        word.SetActive(false);
        video.wordpre = word;

        var bad = UiKit.Node(window, "bad", UiKit.BottomLeft, Vector2.Zero, new(SmallWidth, SmallHeight), UiKit.Center);
        UiKit.Paint(bad, "small0").RaycastTarget = false;
        bad.AddComponent<DeadCard>();
        bad.SetActive(false);
    }

    /// <summary>The action board, as the table lays it out, shown only for looking at the watched seat's choices.</summary>
    static void BuildActionBoard(Element window)
    {
        var action = UiKit.Fill(window, "action");
        var board = action.AddComponent<ActionBoard>();
        var back = UiKit.Node(action, "back", UiKit.BottomRight, new(-8, 122), new(330, 104));
        UiKit.Paint(back, "room_plate").RaycastTarget = false;
        back.SetActive(false);
        var actions = UiKit.Node(action, "actions", UiKit.BottomRight, new(-16, 126), new(314, 94));
        var row = actions.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildAlignment = TextAnchor.MiddleRight;
        var cancel = UiKit.PictureButton(actions, "cancel", null, "cancel", UiKit.Center, Vector2.Zero, new(72, 72), action, nameof(ActionBoard.Cancel));
        cancel.Interactable = false;
        actions.SetActive(false);
        board.actions = actions;
        board.words = [.. new[] { "hu", "peng", "chi", "qing", "wei", "piao" }.Select(Core.GetSprite)];

        var btn = UiKit.Node(action, "btn", UiKit.Center, Vector2.Zero, new(72, 72));
        UiKit.Solid(btn, Color.Clear);
        btn.AddComponent<Button>();
        UiKit.Picture(btn, "word", null, UiKit.Center, Vector2.Zero, new(72, 72)).RaycastTarget = false;
        var card = UiKit.Picture(btn, "card", "small0", UiKit.Bottom, new(0, -8), new(SmallWidth, SmallHeight));
        card.RaycastTarget = false;
        card.Element.SetActive(false);
        btn.SetActive(false);
        board.btn = btn;
    }

    static void BuildNoWinner(Element window)
    {
        var word = UiKit.Picture(window, "huangzhuang", "huangzhuang", UiKit.Center, new(0, 40), new(260, 130));
        word.RaycastTarget = false;
        word.PreserveAspect = true;
        var clip = new AnimationClip("huangzhuang", 2f)
            .AddTrack("", AnimatedProperty.Scale, new Keyframe(0, 0.3f), new Keyframe(0.25f, 1.15f), new Keyframe(0.4f, 1f))
            .AddTrack("", AnimatedProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.2f, 1), new Keyframe(1.6f, 1), new Keyframe(2f, 0));
        word.Element.AddComponent<AnimationPlayer>().Add(clip);
        word.Color = new Color(1, 1, 1, 0);
    }

    static void Badge(Element info, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var badge = UiKit.Picture(info, name, sprite, anchor, position, size);
        badge.RaycastTarget = false;
        badge.PreserveAspect = true;
        badge.Element.SetActive(false);
    }
}
