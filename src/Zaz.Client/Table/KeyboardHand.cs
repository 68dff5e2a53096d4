using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// The hand by keyboard: Left and Right move a highlight across the columns, Up and Down along a column's
/// cards, Return plays the highlighted card. The play goes through the card's own drag, so it meets the same
/// checks (a locked column, a card that may not be played, a card still flying) and the same server answer.
/// </summary>
public sealed class KeyboardHand : Behaviour
{
    public const string FocusName = "keyfocus";
    public const string NotYourTurnHint = "还没轮到你出牌";
    public const string CannotPlayHint = "这张牌不能打";

    /// <summary>The frame drawn over the highlighted card; hidden until an arrow is pressed.</summary>
    public Element? focus;

    int column = -1;
    int slot;

    HandDrag Drag => this.TableState().Drag;

    /// <summary>The highlighted card, or null while nothing is highlighted.</summary>
    public HandCard? Current
    {
        get
        {
            if (column < 0) return null;
            var columns = HandColumns.Columns(Element, shownOnly: true);
            if (columns.Count == 0) return null;
            var cards = Cards(columns[Math.Clamp(column, 0, columns.Count - 1)]);
            return cards.Count == 0 ? null : cards[Math.Clamp(slot, 0, cards.Count - 1)];
        }
    }

    static List<HandCard> Cards(Element column) => HandColumns.Slots(column).Where(s => s.Occupied).ToList();

    protected override void Update()
    {
        // A window in front (a question, the settings) has the keys; the hand behind it must not move or play.
        if (this.Typing() || this.TableState().Room == null || this.Windows().Covered()) return;
        var input = Stage!.Input;
        if (input.GetKeyDown(Key.Left)) Move(-1, 0);
        if (input.GetKeyDown(Key.Right)) Move(1, 0);
        if (input.GetKeyDown(Key.Up)) Move(0, 1);
        if (input.GetKeyDown(Key.Down)) Move(0, -1);
        if (input.GetKeyDown(Key.Return) && Current is { } card && !KeyboardFocus.TakesReturn(this)) Play(card);
    }

    protected override void LateUpdate() => ShowFocus();

    void Move(int across, int along)
    {
        // The arrows take over from a framed button, so Return plays the card.
        this.Live<KeyboardFocus>()?.Release();
        var columns = HandColumns.Columns(Element, shownOnly: true);
        if (columns.Count == 0) return;
        if (column < 0)
        {
            column = 0;
            slot = 0;
            return;
        }
        column = Math.Clamp(column + across, 0, columns.Count - 1);
        var count = Cards(columns[column]).Count;
        slot = Math.Clamp(across != 0 ? slot : slot + along, 0, Math.Max(0, count - 1));
    }

    /// <summary>A drag that begins and ends over the discard line, or the reason it cannot.</summary>
    void Play(HandCard card)
    {
        var window = Element.Parent;
        if (window?.FindChild("outline") is not { ActiveSelf: true })
        {
            this.Windows().Hint(NotYourTurnHint);
            return;
        }
        var press = new PointerEventData();
        card.OnBeginDrag(press);
        if (Drag.Slot != card)
        {
            this.Windows().Hint(CannotPlayHint);
            return;
        }
        // The picture of the card rises from where the card was, as a drag's would from the pointer.
        var from = card.GetPoint(card.Element.TransformPoint(card.Element.Rect.Center));
        Drag.TouchPoint = from;
        if (Element.IsAlive(Drag.Picture)) Drag.Picture.AnchoredPosition = from;
        Drag.OverDiscard = true;
        card.OnEndDrag(press);
    }

    /// <summary>Frames the part of the highlighted card in sight: the whole foot card, the top of any other.</summary>
    void ShowFocus()
    {
        if (focus == null) return;
        var card = Current;
        var show = card != null && !Drag.Flying && Drag.Slot == null;
        if (focus.ActiveSelf != show) focus.SetActive(show);
        if (!show || focus.Parent is not { } parent) return;
        var e = card!.Element;
        var top = parent.InverseTransformPoint(e.TransformPoint(new Vector2(e.Rect.Center.X, e.Rect.YMax)));
        var bottom = parent.InverseTransformPoint(e.TransformPoint(new Vector2(e.Rect.Center.X, e.Rect.YMin)));
        if (int.TryParse(e.Name, out var index) && index > 0 && e.Parent?.FindChild((index - 1).ToString()) is { } below)
            bottom = parent.InverseTransformPoint(below.TransformPoint(new Vector2(below.Rect.Center.X, below.Rect.YMax)));
        var width = e.Rect.Width;
        focus.WorldPosition = parent.TransformPoint((top + bottom) / 2);
        focus.SizeDelta = new Vector2(width + 8, MathF.Abs(top.Y - bottom.Y) + 8);
    }
}
