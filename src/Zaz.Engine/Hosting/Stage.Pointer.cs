/*
 * Turns the frame's queued pointer actions and wheel movement into calls on handler components.
 * For each action RaycastTop finds the front-most element, HandlerFor climbs from it to the
 * nearest ancestor that handles the event, and Send calls the handlers there. One shared
 * PointerEventData carries the press and drag state from press to release, so the order in which
 * its fields change decides what handlers see.
 */
using System.Runtime.CompilerServices;

namespace Zaz.Engine;

public partial class Stage
{
    /// <summary>How far, in canvas units, a pressed pointer moves before a drag begins.</summary>
    public const float DragThreshold = 5;

    readonly PointerEventData pointer = new();
    /// <summary>
    /// The elements last entered, from the hit up to its root; UpdateHover compares the new chain
    /// with it.
    /// </summary>
    readonly List<Element> hovered = new();
    readonly List<Element> hoverScratch = new();
    /// <summary>
    /// The click handler found at press time. It is kept apart from PointerPress, which may be a
    /// different element that only handles the press.
    /// </summary>
    Element? clickTarget;

    /// <summary>The pointer's state as handlers see it.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>Runs the frame's pointer events in the order the host gave them, then the wheel.</summary>
    void DispatchPointer()
    {
        var queue = Input.PointerQueue;
        for (int i = 0; i < queue.Count; i++)
        {
            var (action, position) = queue[i];
            switch (action)
            {
                case PointerAction.Move: PointerMoved(position); break;
                case PointerAction.Down: PointerPressed(position); break;
                case PointerAction.Up: PointerReleased(position); break;
            }
        }
        // The wheel acts at the final mouse position, and the delta is set only during the call,
        // so other events see 0.
        if (Input.ScrollDelta != 0)
        {
            var hit = RaycastTop(Input.MousePosition);
            var target = HandlerFor<IScrollHandler>(hit);
            pointer.ScrollDelta = Input.ScrollDelta;
            if (target != null) Send<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
            pointer.ScrollDelta = 0;
        }
    }

    void PointerMoved(Vector2 position)
    {
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        var hit = RaycastTop(position);
        pointer.PointerCurrentRaycast = hit;
        UpdateHover(hit);

        if (!pointer.IsPressed || !IsLive(pointer.PointerDrag)) return;
        // Measured from the press position, not the previous move: two moves of 3 units in one
        // direction make 6 and begin a drag.
        if (!pointer.Dragging && Vector2.Distance(position, pointer.PressPosition) >= DragThreshold)
        {
            pointer.Dragging = true;
            // Once dragging, the press no longer ends in a click.
            pointer.EligibleForClick = false;
            // The pressed element gets its OnPointerUp now and is forgotten, so the release does
            // not send a second one. If it is also the drag target, it stays pressed until the
            // release.
            if (pointer.PointerPress != null && pointer.PointerPress != pointer.PointerDrag)
            {
                Send<IPointerUpHandler>(pointer.PointerPress, static (h, d) => h.OnPointerUp(d));
                pointer.PointerPress = null;
            }
            Send<IBeginDragHandler>(pointer.PointerDrag!, static (h, d) => h.OnBeginDrag(d));
        }
        // The move that begins a drag also sends the first OnDrag, unless OnBeginDrag hid or
        // destroyed the target.
        if (pointer.Dragging && IsLive(pointer.PointerDrag))
            Send<IDragHandler>(pointer.PointerDrag!, static (h, d) => h.OnDrag(d));
    }

    void PointerPressed(Vector2 position)
    {
        // A press at a new place counts as a move first, so hover is up to date before
        // OnPointerDown.
        if (pointer.Position != position) PointerMoved(position);
        var hit = RaycastTop(position);
        pointer.PointerCurrentRaycast = hit;
        pointer.Delta = Vector2.Zero;
        pointer.PressPosition = position;
        pointer.IsPressed = true;
        pointer.Dragging = false;
        pointer.EligibleForClick = true;
        clickTarget = HandlerFor<IPointerClickHandler>(hit);
        // With a label inside a button, the hit is the label and the climb ends at the button.
        // Where only a click handler exists, that element still becomes PointerPress, and Send
        // finds no down handler to call.
        pointer.PointerPress = HandlerFor<IPointerDownHandler>(hit) ?? clickTarget;
        pointer.PointerDrag = HandlerFor<IDragHandler>(hit);
        if (pointer.PointerPress != null)
            Send<IPointerDownHandler>(pointer.PointerPress, static (h, d) => h.OnPointerDown(d));
    }

    void PointerReleased(Vector2 position)
    {
        if (!pointer.IsPressed) return;
        // Runs while the press still holds, so a release 10 units away can begin a drag and cancel
        // the click. Without a drag target the click stays possible.
        if (pointer.Position != position) PointerMoved(position);
        var hit = RaycastTop(position);
        pointer.PointerCurrentRaycast = hit;
        // Cleared before any release handler runs, whereas Dragging stays true until OnDrop and
        // OnEndDrag have been sent.
        pointer.IsPressed = false;

        if (pointer.PointerPress != null)
            Send<IPointerUpHandler>(pointer.PointerPress, static (h, d) => h.OnPointerUp(d));
        // A click needs the release over the element that took the press.
        if (pointer.EligibleForClick && clickTarget != null && HandlerFor<IPointerClickHandler>(hit) == clickTarget)
            Send<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
        if (pointer.Dragging)
        {
            // The element under the pointer hears of the drop before the dragged one hears that
            // the drag ended.
            var drop = HandlerFor<IDropHandler>(hit);
            if (drop != null) Send<IDropHandler>(drop, static (h, d) => h.OnDrop(d));
            if (IsLive(pointer.PointerDrag))
                Send<IEndDragHandler>(pointer.PointerDrag!, static (h, d) => h.OnEndDrag(d));
        }
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        clickTarget = null;
        // Cast again, because the handlers above may have shown, hidden or destroyed elements.
        UpdateHover(RaycastTop(position));
    }

    /// <summary>Exits the elements the pointer left and enters the ones it came over (the hit and its ancestors).</summary>
    void UpdateHover(Element? hit)
    {
        pointer.PointerEnter = hit;
        hoverScratch.Clear();
        for (var e = hit; e != null; e = e.Parent) hoverScratch.Add(e);
        // Exits run from the innermost element outwards and enters from the root inwards. Going
        // from one child to its sibling exits the first and enters the second; their shared parent
        // hears nothing.
        for (int i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            if (!hoverScratch.Contains(old) && IsLive(old))
                Send<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
        }
        for (int i = hoverScratch.Count - 1; i >= 0; i--)
        {
            var now = hoverScratch[i];
            if (!hovered.Contains(now))
                Send<IPointerEnterHandler>(now, static (h, d) => h.OnPointerEnter(d));
        }
        hovered.Clear();
        hovered.AddRange(hoverScratch);
    }

    static bool IsLive(Element? e) => e != null && !e.IsDestroyed && e.ActiveInHierarchy;

    /// <summary>The element itself or its nearest ancestor with an enabled handler of that kind.</summary>
    static Element? HandlerFor<T>(Element? hit) where T : class
    {
        for (var e = hit; e != null; e = e.Parent)
        {
            var components = e.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && IsEnabled(components[i])) return e;
        }
        return null;
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state to consult here, so it counts as
    /// enabled.
    /// </summary>
    static bool IsEnabled(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;

    /// <summary>Calls every enabled handler of that kind on the element; a failing handler is logged.</summary>
    void Send<T>(Element target, Action<T, PointerEventData> call) where T : class
    {
        // An earlier event of the same action may have hidden or destroyed the target.
        if (!IsLive(target)) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsEnabled(components[i])) continue;
            try { call(handler, pointer); }
            catch (Exception ex) { Log.Error($"{typeof(T).Name} of {components[i]} failed: {ex}"); }
        }
    }

    /// <summary>
    /// The front-most shown element under a canvas point whose enabled graphic takes the pointer, skipping
    /// subtrees whose canvas group lets the pointer through, points a mask clips away, and spots a raycast
    /// filter declines.
    /// </summary>
    public Element? RaycastTop(Vector2 canvasPoint)
    {
        // Goes backwards through the roots because BuildDrawList draws them forwards, which leaves
        // the last one in front.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = Raycast(roots[i], canvasPoint, true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Searches one subtree; parentBlocks carries down whether the canvas groups above let elements
    /// take the pointer.
    /// </summary>
    static Element? Raycast(Element e, Vector2 point, bool parentBlocks)
    {
        if (e.IsDestroyed || !e.ActiveSelf) return null;
        var components = e.Components;
        var kinds = e.Kinds;
        bool blocks = parentBlocks;
        bool clips = false;
        bool takesPointer = false;
        if ((kinds & (ComponentKinds.CanvasGroup | ComponentKinds.ClipMask | ComponentKinds.Graphic)) != 0)
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if ((c.Kind & ComponentKinds.CanvasGroup) != 0)
                {
                    var group = Unsafe.As<CanvasGroup>(c);
                    // A group normally can only switch blocking off for its subtree, but one that
                    // ignores its parents can switch it back on.
                    if (group.Enabled) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                }
                else if ((c.Kind & ComponentKinds.ClipMask) != 0)
                {
                    if (Unsafe.As<ClipMask>(c).Enabled) clips = true;
                }
                else if ((c.Kind & ComponentKinds.Graphic) != 0)
                {
                    var graphic = Unsafe.As<Graphic>(c);
                    if (graphic.Enabled && graphic.RaycastTarget) takesPointer = true;
                }
            }
        bool inside = clips || takesPointer ? e.ContainsWorldPoint(point) : false;
        // A point outside a mask rules out the whole subtree, children that stick out included.
        // Without a mask such children can still be hit.
        if (clips && !inside) return null;

        var children = e.Children;
        // Children are drawn over their parent and later siblings over earlier ones, so they are
        // tried first, last to first.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Raycast(children[i], point, blocks);
            if (hit != null) return hit;
        }
        // Blocking is tested only after the children, since a group further down may have turned
        // it on again for itself.
        if (!blocks || !takesPointer || !inside) return null;
        if ((kinds & ComponentKinds.RaycastFilter) == 0) return e;
        // One declining filter is enough to reject the element; the search then goes on with
        // whatever lies behind it.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IRaycastFilter filter && IsEnabled(components[i]) && !filter.IsRaycastLocationValid(point))
                return null;
        return e;
    }
}
