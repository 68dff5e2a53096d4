using System.Numerics;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Table;

/// <summary>
/// One card slot of a column of the hand. A drag picks the card up; released high on the screen it is
/// offered to the server as a discard, released low it drops into a column or into a new column in a gap.
/// Only one card is dragged or flying at a time for the whole client.
/// </summary>
public sealed class HandCard : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler
{
    /// <summary>Below this height (canvas units from the centre) the pointer is over the hand and may open a gap.</summary>
    public const float HandTop = -200;
    public const float RowLeft = 130;
    public const float HalfWidth = 480;
    public const float GapDistance = 20;

    public int card = -1;
    public Element? lastcase;
    public int gapIndex = -1;
    public bool fromDrag;

    HandDrag Drag => this.TableState().Drag;

    Image? image;

    Image Picture => image ??= Element.GetComponent<Image>() ?? Element.AddComponent<Image>();

    public bool Occupied => card >= 0;
    public Sprite? Sprite => Picture.Sprite;

    public Color Colour => Picture.Color;

    /// <summary>The card a fresh column slot shows; the picture comes when the slot first shows.</summary>
    public void SetCard(int code) => card = code;

    protected override void Awake()
    {
        if (card >= 0)
        {
            Picture.Sprite = Face(this.Live<Core>(), card);
            if (!fromDrag) Picture.Color = HandColumns.White;
        }
        fromDrag = false;
    }

    /// <summary>The large face of a card; an unknown code shows the back (and is tinted red by the hand).</summary>
    public static Sprite? Face(Core? core, int code)
    {
        var faces = core?.PHZBigCards;
        if (faces == null) return null;
        return code >= 0 && code < faces.Length ? faces[code] : faces[0];
    }

    /// <summary>Empties the slot.</summary>
    public void Clean()
    {
        Picture.Sprite = null;
        Picture.Color = HandColumns.Empty;
        card = -1;
    }

    public void Show() { }

    internal void Fill(Sprite? picture, int code, Color colour)
    {
        Picture.Sprite = picture;
        Picture.Color = colour;
        card = code;
    }

    internal void SetColour(Color colour) => Picture.Color = colour;

    Element Column => Element.Parent!;

    Element? Hand => Column.Parent;

    // ---- the drag ----

    public void OnBeginDrag(PointerEventData begin)
    {
        var image = FindDragImage();
        if ((image != null && image.ActiveSelf) || this.TableState().Drag.OverDiscard || Drag.Flying || Picture.Color.A < 0.5f) return;
        Drag.Column = Column;
        if (Column.CompareTag(HandColumns.LockedTag)) return;

        Drag.Gesture = this;
        Drag.Slot = this;
        Drag.TouchPoint = GetPoint(begin.Position);
        lastcase = Column;
        Drag.TargetGap = HandColumns.IndexOf(Column);
        this.TableState().Drag.Card = card;
        if (image != null)
        {
            image.SetActive(true);
            var drag = image.GetComponent<Image>();
            if (drag != null)
            {
                drag.Sprite = Picture.Sprite;
                drag.Color = Picture.Color;
            }
            image.AnchoredPosition = Drag.TouchPoint;
        }
        Clean();
        HandColumns.CloseUp(Column);
    }

    public void OnDrag(PointerEventData drag)
    {
        if (Drag.Gesture != this || Drag.Slot != this) return;
        Drag.TouchPoint = GetPoint(drag.Position);
        if (Element.IsAlive(Drag.Picture)) Drag.Picture.AnchoredPosition = Drag.TouchPoint;
    }

    public void OnPointerEnter(PointerEventData enter)
    {
        if (Drag.Slot == null) return;
        Drag.Column = Column;
        Drag.ColumnSlot = Element;
    }

    public void OnEndDrag(PointerEventData end)
    {
        if (Drag.Gesture != this) return;
        Drag.Gesture = null;
        if (Drag.Slot != this) return;
        if (this.TableState().Drag.OverDiscard)
        {
            this.Connection()?.SendRequest(GameCommands.GHZOutCard, Element, OutCard, Commands.CardOnly(this.TableState().Drag.Card));
            Window?.FindChild("outline")?.SetActive(false);
        }
        else
        {
            TakeASit();
        }
    }

    protected override void Update()
    {
        if (Drag.Slot != this || !Element.IsAlive(Drag.Column)) return;
        if (Drag.Column != lastcase)
        {
            lastcase = Drag.Column;
        }
        else
        {
            var side = Split();
            var index = HandColumns.IndexOf(Drag.Column);
            if (side != 0)
            {
                gapIndex = side + index;
            }
            else
            {
                gapIndex = -1;
                Drag.TargetGap = IsFull(Drag.Column) ? HandColumns.IndexOf(Column) : index;
            }
        }
        if (gapIndex != -1)
        {
            Hand?.GetComponent<HandColumns>()?.Insert(gapIndex);
            Drag.TargetGap = gapIndex;
        }
    }

    static bool IsFull(Element column) =>
        column.FindChild((HandColumns.SlotCount - 1).ToString())?.GetComponent<HandCard>() is { Occupied: true };

    /// <summary>Which side of the hovered column the pointer is on: -1 left, 1 right, 0 over it (or not low enough).</summary>
    public int Split()
    {
        if (Drag.Column == null || Drag.TouchPoint.Y >= HandTop) return 0;
        var x = Drag.Column.AnchoredPosition.X + RowLeft - HalfWidth;
        if (Drag.TouchPoint.X - x > GapDistance) return 1;
        if (x - Drag.TouchPoint.X > GapDistance) return -1;
        return 0;
    }

    /// <summary>A pointer position in canvas units to the canvas's local point, origin at its centre.</summary>
    public Vector2 GetPoint(Vector2 point)
    {
        var canvas = CanvasOf(Element);
        return canvas?.InverseTransformPoint(point) ?? point - Stage.CanvasSize / 2;
    }

    static Element? CanvasOf(Element element)
    {
        for (var e = element; e != null; e = e.Parent)
            if (e.CompareTag(ClientScene.CanvasTag)) return e;
        return null;
    }

    /// <summary>The table window this slot belongs to.</summary>
    Element? Window => Hand?.Parent;

    Element? FindDragImage()
    {
        if (!Element.IsAlive(Drag.Picture)) Drag.Picture = Window?.FindChild(DraggedCard.ElementName);
        return Drag.Picture;
    }

    // ---- dropping ----

    /// <summary>Drops the dragged card at the chosen target: the first free slot of a column, or a new column in a gap.</summary>
    public void TakeASit()
    {
        var dragged = Drag.Slot;
        var hand = dragged?.Hand;
        if (dragged != null && hand != null && Drag.TargetGap != -1)
        {
            var target = Target(hand, dragged);
            var image = Element.IsAlive(Drag.Picture) ? Drag.Picture.GetComponent<Image>() : null;
            var colour = image == null || image.Color.R > 0.9f ? HandColumns.Empty : new Color(0.8f, 0.8f, 0.8f, 0);
            target.Fill(image?.Sprite ?? Face(this.Live<Core>(), this.TableState().Drag.Card), this.TableState().Drag.Card, colour);
            target.fromDrag = true;
            if (Element.IsAlive(Drag.Picture))
            {
                Drag.Picture.GetComponent<DraggedCard>()?.MoveTo(target.Element);
                Drag.Flying = true;
            }
            else
            {
                DraggedCard.Settle(target);
            }
        }
        Drag.TargetGap = -1;
        if (dragged != null)
        {
            dragged.lastcase = null;
            dragged.gapIndex = -1;
        }
        Drag.Slot = null;
        Drag.Column = null;
    }

    /// <summary>The slot the card lands in. A target that is no longer usable falls back to a new column at the end, so the card is never lost.</summary>
    HandCard Target(Element hand, HandCard dragged)
    {
        var at = HandColumns.At(hand, Drag.TargetGap);
        if (at != null && at.Name == HandColumns.ColumnName)
        {
            foreach (var slot in HandColumns.Slots(at))
                if (!slot.Occupied) return slot;
            at = null;
        }
        // A hand already showing the most columns it holds makes no new one (its faces would be squeezed past
        // reading): the card goes back to the column it came from.
        if (HandColumns.Filled(hand) >= HandColumns.MostColumns)
            foreach (var slot in HandColumns.Slots(dragged.Column))
                if (!slot.Occupied) return slot;
        var index = at != null && Drag.TargetGap >= HandColumns.FirstColumnIndex - 1 ? Drag.TargetGap : int.MaxValue;
        if (at != null) HandColumns.SetWidth(at, 0);
        var spacer = HandColumns.NewSpacer(hand, index);
        var column = HandColumns.NewColumn(hand, index == int.MaxValue ? int.MaxValue : index + 1);
        if (index == int.MaxValue)
        {
            // At the end the new spacer belongs after the column, so the row still begins each column with a spacer.
            HandColumns.Place(column, HandColumns.IndexOf(spacer));
        }
        spacer.SetActive(true);
        column.SetActive(true);
        return HandColumns.Slots(column)[0];
    }

    // ---- the discard reply ----

    /// <summary>The server's answer to the discard: the card leaves the hand, or comes back with the reason.</summary>
    public void OutCard(TypedObject resp)
    {
        this.TableState().Drag.OverDiscard = false;
        var room = this.TableState().Room;
        if (resp.GetBool(GameKeys.Success))
        {
            room?.mycards.Remove(this.TableState().Drag.Card);
            if (Element.IsAlive(Drag.Picture)) Drag.Picture.SetActive(false);
            Drag.Slot = null;
            Hand?.GetComponent<HandColumns>()?.Tidy();
            this.Live<MessageHandlers>()?.GHZOutCard(resp);
        }
        else
        {
            TakeASit();
            if (this.TableState().RoundEnded) return;
            Window?.FindChild("outline")?.SetActive(true);
            this.Windows().Hint(resp.GetUtfString(GameKeys.Reason));
        }
    }
}
