using System.Numerics;
using Zaz.Client.Decisions;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Table.Templates;

/// <summary>The sizes of the cards lying on a table view: dead cards and melds in small cards, and the shown card.</summary>
public sealed record TableCards(float SmallWidth, float SmallHeight, float MeldStep, Vector2 ShownCard)
{
    public Vector2 Small => new(SmallWidth, SmallHeight);
    public float MeldHeight => SmallHeight + 3 * MeldStep;
}

/// <summary>
/// The parts the live table and the replay are both built of: a seat's plate, its dead-card grid and its
/// announcement, the templates of the moving pieces, the action board and the no-winner animation. The two
/// windows differ only in where they put them and in what their controls do.
/// </summary>
public static class TableParts
{
    public static readonly Color Cream = UiKit.Cream;
    public static readonly Color Gold = UiKit.Gold;

    /// <summary>How far below a plate's top its picture begins, unless the seat says otherwise.</summary>
    public const float HeadTop = 8;

    /// <summary>The name keeps this far from each side of its plate, clear of the plate's border.</summary>
    public const float NameInset = 10;

    /// <summary>The smallest size a long name shrinks to before it scrolls.</summary>
    public const int SmallestNameSize = 12;

    /// <summary>
    /// A seat's plate "info": the picture, the scrolling name, the score, the player's state (when
    /// <paramref name="state"/> is given, shown as it says) and the badges. The caller frames the picture.
    /// Along the plate's top, the owner's badge, the state and the dealer's disc stand side by side.
    /// </summary>
    public static (Element Info, Element Head) SeatPlate(Element seat, Vector2 at, Vector2 size, float headSize, bool? state, float headTop = HeadTop)
    {
        var info = UiKit.Node(seat, "info", UiKit.BottomLeft, at, size);
        Plate(info, "seat_plate");

        var head = UiKit.Node(info, "head", UiKit.Top, new(0, -headTop), new(headSize, headSize));
        var face = UiKit.Paint(head, "headnull");
        head.AddComponent<HeadPicture>().head = face;

        var nameSize = new Vector2(size.X - 2 * NameInset, 20);
        var nameArea = UiKit.Node(info, "name", UiKit.Top, new(0, -headTop - headSize - 3), nameSize);
        UiKit.Label(nameArea, "Text", "", 15, UiKit.Left, Vector2.Zero, nameSize, TextAnchor.MiddleCenter, Cream);
        nameArea.AddComponent<ScrollingName>().SmallestSize = SmallestNameSize;

        var score = UiKit.Node(info, "score", UiKit.Bottom, new(0, 6), new(size.X - 24, 22));
        Plate(score, "score_pill");
        UiKit.Label(score, "Text", "0", 15, UiKit.Center, Vector2.Zero, new(size.X - 24, 22), TextAnchor.MiddleCenter, Gold);

        if (state is { } shown)
        {
            // Right of the middle, between the owner's badge (left corner) and the dealer's disc (right corner).
            var picture = UiKit.Picture(info, "state", null, UiKit.Top, new(8, 2), new(40, 18), null, UiKit.Center);
            picture.RaycastTarget = false;
            picture.PreserveAspect = true;
            picture.Element.SetActive(shown);
        }
        Badge(info, "owner", "badge_owner", UiKit.TopLeft, new(-6, 6), new(40, 20));
        Badge(info, "fang", "badge_fang", UiKit.TopRight, new(6, 6), new(26, 26));
        Badge(info, "nohu", "badge_nohu", UiKit.Center, new(0, 8), new(52, 24));
        return (info, head);
    }

    /// <summary>The plate of a seat at its place; the local plate's picture sits lower, leaving its top edge to the turn's seconds.</summary>
    public static (Element Info, Element Head) SeatPlate(Element seat, SeatPlace place, bool? state) =>
        SeatPlate(seat, place.InfoAt, place.InfoSize, SeatPlaces.HeadSize, state, place.Local ? SeatPlaces.LocalHeadTop : HeadTop);

    /// <summary>
    /// A seat's cards and words on the table at its place: its points "xi", dead cards "bad", melds "word" (the
    /// local seat's in rows pinned by their lower right corner beside the plate, where the first meld lands;
    /// the others' in one row from the plate), the landing place of its shown cards and its announcement.
    /// </summary>
    public static void SeatCards(Element seat, SeatPlace place, TableCards cards)
    {
        var xi = UiKit.Label(seat, "xi", "", 14, UiKit.BottomLeft, new(place.Xi.X, place.Xi.Y), new(place.Xi.Z, place.Xi.W), TextAnchor.MiddleCenter, Gold);
        xi.Element.SetActive(false);

        DeadCards(seat, new(place.Bad.X, place.Bad.Y), new(place.Bad.Z, place.Bad.W), cards, new(2, 1), place.BadColumns, place.BadAlign);

        var size = new Vector2(place.Word.Z, place.Word.W);
        if (place.WordsWrap)
        {
            var word = UiKit.Node(seat, "word", UiKit.BottomLeft, new(place.Word.X + size.X, place.Word.Y), size, UiKit.BottomRight);
            var melds = word.AddComponent<GridLayoutGroup>();
            melds.CellSize = new(cards.SmallWidth, cards.MeldHeight);
            melds.Spacing = new(SeatPlaces.MeldGap, 8);
            melds.Constraint = GridConstraint.FixedColumnCount;
            melds.ConstraintCount = SeatPlaces.LocalMeldColumns;
            melds.ChildAlignment = place.WordAlign;
            melds.FillFromLowerRight = true;
        }
        else
        {
            MeldRow(seat, new(place.Word.X, place.Word.Y), size, place.WordAlign);
        }

        LandingAndAnnouncement(seat, place.Out, place.Say);
    }

    /// <summary>The picture's frame, drawn over anything the head shows.</summary>
    public static void HeadFrame(Element head, float headSize)
    {
        var border = UiKit.Picture(head, "border", "head_frame", UiKit.Center, Vector2.Zero, new(headSize + 10, headSize + 10));
        border.RaycastTarget = false;
    }

    /// <summary>A seat's dead cards "bad": a grid of small cards filled from one corner, kept inside its place.</summary>
    public static void DeadCards(Element seat, Vector2 at, Vector2 size, TableCards cards, Vector2 spacing, int columns, TextAnchor align)
    {
        var bad = UiKit.Node(seat, "bad", UiKit.BottomLeft, at, size);
        var grid = bad.AddComponent<GridLayoutGroup>();
        grid.CellSize = cards.Small;
        grid.Spacing = spacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.ChildAlignment = align;
        // A long round's pile squeezes its rows rather than reach what lies beyond its place.
        grid.OverlapRowsToFit = true;
    }

    /// <summary>A seat's meld area "word" as one row growing from one side.</summary>
    public static Element MeldRow(Element seat, Vector2 at, Vector2 size, TextAnchor align)
    {
        var word = UiKit.Node(seat, "word", UiKit.BottomLeft, at, size);
        var row = word.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 4;
        row.ChildAlignment = align;
        return word;
    }

    /// <summary>The landing place "out" of the seat's shown cards and its announcement "say".</summary>
    public static void LandingAndAnnouncement(Element seat, Vector2 landing, Vector2 say)
    {
        UiKit.Node(seat, "out", UiKit.BottomLeft, landing, new(10, 10), UiKit.Center);
        var announcement = UiKit.Node(seat, "say", UiKit.BottomLeft, say, new(170, 170), UiKit.Center);
        var back = UiKit.Paint(announcement, "say_back");
        back.RaycastTarget = false;
        back.Enabled = false;
        var shown = UiKit.Picture(announcement, "word", null, UiKit.Center, Vector2.Zero, new(120, 100));
        shown.PreserveAspect = true;
        shown.RaycastTarget = false;
        shown.Element.SetActive(false);
        announcement.AddComponent<SeatAnnouncement>();
    }

    /// <summary>
    /// The piece templates under "templates" (the shown card with its drawn-card marker, a meld group) and the
    /// dead card "bad", handed to the window's <see cref="TablePieces"/>, and the <see cref="TableView"/> that
    /// moves them. A live table's meld opens on a press.
    /// </summary>
    public static TablePieces Pieces(Element window, TableCards cards, Vector2 drawnAnchor, Vector2 drawnAt, Vector2 drawnSize, bool pressableMelds)
    {
        window.AddComponent<TableView>();
        var pieces = window.AddComponent<TablePieces>();
        var templates = UiKit.Fill(window, "templates");

        var shown = UiKit.Node(templates, "showcard", UiKit.BottomLeft, Vector2.Zero, cards.ShownCard, UiKit.Center);
        Plate(shown, "big0");
        shown.AddComponent<ShownCard>();
        var drawn = UiKit.Picture(shown, "mo", "drawn_mark", drawnAnchor, drawnAt, drawnSize, null, UiKit.Center);
        drawn.RaycastTarget = false;
        drawn.Element.SetActive(false);
        shown.SetActive(false);
        pieces.ShownCardTemplate = shown;

        var word = UiKit.Node(templates, "word", UiKit.BottomLeft, Vector2.Zero, new(cards.SmallWidth, cards.MeldHeight), UiKit.Bottom);
        UiKit.Solid(word, Color.Clear).RaycastTarget = pressableMelds;
        var size = word.AddComponent<LayoutElement>();
        size.PreferredWidth = cards.SmallWidth;
        size.PreferredHeight = cards.MeldHeight;
        for (var i = 0; i < HandColumns.SlotCount; i++)
        {
            var card = UiKit.Picture(word, i.ToString(), "small0", UiKit.Top, new(0, -i * cards.MeldStep - cards.SmallHeight / 2), cards.Small, null, UiKit.Center);
            card.RaycastTarget = false;
            card.Element.SetActive(false);
        }
        word.AddComponent<Table.MeldRow>();
        if (pressableMelds) word.AddComponent<Button>().Bind(word, nameof(Table.MeldRow.ClickShow));
        word.SetActive(false);
        pieces.MeldTemplate = word;

        var bad = UiKit.Node(window, "bad", UiKit.BottomLeft, Vector2.Zero, cards.Small, UiKit.Center);
        Plate(bad, "small0");
        bad.AddComponent<DeadCard>();
        bad.SetActive(false);
        pieces.DeadCardTemplate = bad;
        return pieces;
    }

    /// <summary>
    /// The action board "action": its plate, the row of actions ending in the cancel button, and the action
    /// button template. A board that only shows (the replay's) has a cancel that cannot be pressed.
    /// </summary>
    public static void ActionBoard(Element window, Vector2 at, float width, float button, float cardDrop, TableCards cards, bool pressable)
    {
        var action = UiKit.Fill(window, "action");
        var board = action.AddComponent<ActionBoard>();
        action.AddComponent<ClearOfHand>();
        var back = UiKit.Node(action, "back", UiKit.BottomRight, at, new(width, button + 16));
        Plate(back, "room_plate");
        back.SetActive(false);
        var actions = UiKit.Node(action, "actions", UiKit.BottomRight, at + new Vector2(-8, 8), new(width - 16, button));
        var row = actions.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildAlignment = TextAnchor.MiddleRight;
        var cancel = UiKit.PictureButton(actions, "cancel", null, "cancel", UiKit.Center, Vector2.Zero, new(button, button), action, nameof(Decisions.ActionBoard.Cancel));
        cancel.Interactable = pressable;
        actions.SetActive(false);
        board.actions = actions;

        var btn = UiKit.Node(action, "btn", UiKit.Center, Vector2.Zero, new(button, button));
        UiKit.Solid(btn, Color.Clear);
        btn.AddComponent<Button>();
        UiKit.Picture(btn, "word", null, UiKit.Center, Vector2.Zero, new(button, button)).RaycastTarget = false;
        var card = UiKit.Picture(btn, "card", "small0", UiKit.Bottom, new(0, -cardDrop), cards.Small);
        card.RaycastTarget = false;
        card.Element.SetActive(false);
        btn.SetActive(false);
        board.btn = btn;
    }

    /// <summary>"dun" in the desk: the draw pile's middle, where drawn cards start their flight.</summary>
    public static void DrawOrigin(Element desk) => UiKit.Node(desk, "dun", UiKit.BottomLeft, new(480, 470), new(10, 10), UiKit.Center);

    /// <summary>"huangzhuang": the word that a round ended without a winner, grown in and faded out.</summary>
    public static void NoWinner(Element window)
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

    public static void Plate(Element element, string sprite) => UiKit.Paint(element, sprite).RaycastTarget = false;

    public static void Badge(Element info, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var badge = UiKit.Picture(info, name, sprite, anchor, position, size);
        badge.RaycastTarget = false;
        badge.PreserveAspect = true;
        badge.Element.SetActive(false);
    }
}
