namespace Zaz.Engine;

/// <summary>
/// An on/off control switched by a click. <see cref="Graphic"/> (the check mark) is shown while on. In a
/// <see cref="ToggleGroup"/>, switching one on switches the others off.
/// </summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    bool isOn;
    bool interactable = true;
    ToggleGroup? group;
    Graphic? graphic;

    /// <summary>Fired with the new state whenever it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>The check mark: enabled while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ApplyVisuals();
        }
    }

    /// <summary>The graphic dimmed while not interactable; by default the element's own.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyVisuals();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (IsActiveAndEnabled) group?.Register(this);
            if (isOn) group?.NotifyToggleOn(this, notify: true);
            else group?.EnsureValid();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable && IsActiveAndEnabled) IsOn = !isOn;
    }

    void Set(bool value, bool notify)
    {
        // In a group that must keep one on, the last one on stays on.
        if (!value && isOn && group is { AllowSwitchOff: false } g && g.IsActiveAndEnabled && IsActiveAndEnabled && !g.AnyOtherOn(this))
            return;
        if (value == isOn) return;
        isOn = value;
        ApplyVisuals();
        if (isOn && group != null && group.IsActiveAndEnabled && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    protected override void Awake()
    {
        TargetGraphic ??= Element.GetComponent<Graphic>();
        ApplyVisuals();
    }

    protected override void OnEnable()
    {
        group?.Register(this);
        if (isOn) group?.NotifyToggleOn(this, notify: true);
        ApplyVisuals();
    }

    protected override void OnDisable() => group?.Unregister(this);

    void ApplyVisuals()
    {
        if (graphic != null) graphic.Enabled = isOn;
        if (TargetGraphic != null && TargetGraphic != graphic) TargetGraphic.Tint = interactable ? Color.White : DisabledColor;
    }
}

/// <summary>Toggles of which at most one is on; with <see cref="AllowSwitchOff"/> false, exactly one once any is.</summary>
public sealed class ToggleGroup : Behaviour
{
    List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public IEnumerable<Toggle> ActiveToggles => toggles.Where(static t => t.IsOn);

    public bool AnyTogglesOn => toggles.Any(static t => t.IsOn);

    public Toggle? FirstActiveToggle => toggles.FirstOrDefault(static t => t.IsOn);

    /// <summary>Switches every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }

    internal bool AnyOtherOn(Toggle toggle) => toggles.Any(t => t != toggle && t.IsOn);

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }

    /// <summary>When several are on (e.g. set before joining), keeps the first.</summary>
    internal void EnsureValid()
    {
        var first = FirstActiveToggle;
        if (first != null) NotifyToggleOn(first, notify: true);
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        // The copied toggles join the copy when they are shown.
        toggles = new List<Toggle>();
    }
}
