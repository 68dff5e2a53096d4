namespace Zaz.Engine;

/// <summary>A pressable control: fires <see cref="OnClick"/> on a click, tints its graphic while pressed.</summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    bool interactable = true;
    bool pressed;

    public UiEvent OnClick { get; private set; } = new();

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) pressed = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; by default the element's image.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Calls <paramref name="handler"/> on <paramref name="target"/>'s components on every click.</summary>
    public void Bind(Element target, string handler, object? argument = null) => OnClick.Bind(target, handler, argument);

    /// <summary>Clicks the button from code (nothing happens when it is not interactable or not shown).</summary>
    public void Press()
    {
        if (interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    protected override void Awake()
    {
        TargetGraphic ??= Element.GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!pressed) return;
        pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    void ApplyTint()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = !interactable ? DisabledColor : pressed ? PressedColor : NormalColor;
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        pressed = false;
    }
}
