/*
 * Turns presses and drags on a track into a number within a range, and mirrors that number in a
 * fill and a handle. A pointer event goes through SetFromPointer to NormalizedValue and Value, and
 * ends in Set, which alone stores the value. Set also redraws through UpdateVisuals and then fires
 * OnValueChanged. The setters for the range and for whole numbers pass the current value through
 * Set again, so they too can change it and fire the event.
 */
namespace Zaz.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// slider. The fill follows the value (a filled image's amount, otherwise the fill element's anchors), and so
/// does the handle (its anchors). The track the pointer is measured on is the handle's parent, else the fill's
/// parent, else the slider itself.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    float minValue;
    float maxValue = 1;
    float value;
    bool wholeNumbers;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public Element? FillRect { get; set; }
    public Element? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool Interactable { get; set; } = true;

    public float MinValue
    {
        get => minValue;
        set
        {
            // Raising the minimum from 0 to 5 while the value is 3 moves the value to 5 and
            // notifies.
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // Equal ends would divide by zero, so they read as 0. Swapped ends work: from 10 to 0, a
        // value of 2.5 gives -7.5 / -10 = 0.75.
        get => maxValue == minValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = minValue;
        // Math.Clamp throws when its lower bound exceeds its upper one, so the ends are sorted
        // first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Runs even when the value is unchanged, because a new range alone moves the fill and
        // handle; listeners called afterwards see them already placed.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected override void Awake() => UpdateVisuals();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Interactable) SetFromPointer(eventData.Position);
    }

    /// <summary>
    /// Nothing to prepare: OnDrag works from the pointer's absolute position, not from a movement
    /// since the start.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (Interactable) SetFromPointer(eventData.Position);
    }

    void SetFromPointer(Vector2 canvasPoint)
    {
        var track = HandleRect?.Parent ?? FillRect?.Parent ?? Element;
        var local = track.InverseTransformPoint(canvasPoint);
        // A NaN would survive the clamp below and Set would turn it into MinValue, so the value is
        // left as it was.
        if (float.IsNaN(local.X)) return;
        var rect = track.Rect;
        float t = Vertical
            ? (rect.Height <= 0 ? 0 : (local.Y - rect.YMin) / rect.Height)
            : (rect.Width <= 0 ? 0 : (local.X - rect.XMin) / rect.Width);
        t = Math.Clamp(t, 0, 1);
        // On a RightToLeft track 200 wide, a pointer 50 from the left edge gives t = 0.25 and a
        // normalised value of 0.75.
        NormalizedValue = Reversed ? 1 - t : t;
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var image = FillRect.GetComponent<Image>();
            if (image is { Type: ImageType.Filled })
            {
                image.FillAmount = n;
            }
            else
            {
                Vector2 min = FillRect.AnchorMin, max = FillRect.AnchorMax;
                // At n = 0.3 the fill spans 0.7 to 1 when reversed, otherwise 0 to 0.3; anchors on
                // the other axis are kept.
                if (Reversed) { min = Set(min, axis, 1 - n); max = Set(max, axis, 1); }
                else { min = Set(min, axis, 0); max = Set(max, axis, n); }
                FillRect.SetAnchors(min, max);
            }
        }
        if (HandleRect != null)
        {
            float at = Reversed ? 1 - n : n;
            HandleRect.SetAnchors(Set(HandleRect.AnchorMin, axis, at), Set(HandleRect.AnchorMax, axis, at));
        }
    }

    static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
