using System.Text;

namespace Zaz.Engine;

public enum ContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text box. A click focuses it; while focused, typed characters are added (checked against the
/// content type and the character limit), Backspace removes the last character, Return ends the edit and
/// Escape ends it restoring the text it had when focused. A press elsewhere ends the edit too. The text shows
/// in <see cref="TextComponent"/>; <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Behaviour, IPointerClickHandler
{
    string text = "";
    string textAtFocus = "";
    int characterLimit;
    ContentType contentType;
    bool masked;

    static InputField? lastFocused;

    /// <summary>
    /// The field being typed into on <see cref="Stage.Current"/> (or, with no current stage, on the stage of the
    /// field focused last), if any.
    /// </summary>
    public static InputField? Focused =>
        Stage.Current != null ? Stage.Current.FocusedInput
        : lastFocused is { IsFocused: true } f ? f : null;

    public bool IsFocused => Stage is { } s && s.FocusedInput == this;

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public bool Interactable { get; set; } = true;
    public bool ReadOnly { get; set; }

    /// <summary>Shows a dot for each character instead of the text (a password).</summary>
    public bool Masked
    {
        get => masked;
        set
        {
            masked = value;
            Refresh();
        }
    }

    /// <summary>Longest text in characters; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Text = text;
        }
    }

    public ContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            Text = text;
        }
    }

    /// <summary>The text; a value set from code is cut to the limit and stripped of characters the content type refuses.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void ActivateInputField()
    {
        if (!Interactable || !IsActiveAndEnabled || IsFocused) return;
        Stage!.FocusedInput?.DeactivateInputField();
        Stage.FocusedInput = this;
        lastFocused = this;
        textAtFocus = text;
    }

    /// <summary>Ends the edit (firing <see cref="OnEndEdit"/>) if this field has the focus.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        Stage!.FocusedInput = null;
        OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected override void Awake()
    {
        TextComponent ??= Element.GetComponentInChildren<Text>(includeInactive: true) is { } t && t.Element != Placeholder?.Element ? t : null;
        Refresh();
    }

    protected override void OnDisable() => DeactivateInputField();

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = Stage!.Input;
        if (input.GetMouseButtonDown(0) && !PressedOnThis(input.MousePosition))
        {
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(textAtFocus, notify: true);
            DeactivateInputField();
            return;
        }
        if (!ReadOnly)
        {
            foreach (var rune in input.InputString.EnumerateRunes())
            {
                if (rune.Value == '\b') Backspace();
                else if (rune.Value is '\n' or '\r') { DeactivateInputField(); return; }
                else Append(rune);
            }
            if (input.GetKeyDown(Key.Backspace)) Backspace();
        }
        if (input.GetKeyDown(Key.Return)) DeactivateInputField();
    }

    bool PressedOnThis(Vector2 point)
    {
        var hit = Stage!.RaycastTop(point);
        return hit != null && (hit == Element || hit.IsChildOf(Element));
    }

    void Append(Rune rune)
    {
        if (Rune.IsControl(rune)) return;
        if (characterLimit > 0 && RuneCount(text) >= characterLimit) return;
        if (!Accepts(text, rune)) return;
        SetText(text + rune.ToString(), notify: true);
    }

    void Backspace()
    {
        if (text.Length == 0) return;
        int cut = text.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1])) cut--;
        SetText(text[..cut], notify: true);
    }

    bool Accepts(string before, Rune rune) => contentType switch
    {
        ContentType.IntegerNumber => IsDigit(rune) || (rune.Value == '-' && before.Length == 0),
        ContentType.DecimalNumber => IsDigit(rune) || (rune.Value == '-' && before.Length == 0)
            || (rune.Value == '.' && !before.Contains('.')),
        _ => true,
    };

    static bool IsDigit(Rune rune) => rune.Value is >= '0' and <= '9';

    static int RuneCount(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        var filtered = new StringBuilder();
        int count = 0;
        foreach (var rune in value.EnumerateRunes())
        {
            if (characterLimit > 0 && count == characterLimit) break;
            if (contentType != ContentType.Standard && !Accepts(filtered.ToString(), rune)) continue;
            filtered.Append(rune.ToString());
            count++;
        }
        var result = filtered.ToString();
        if (result == text) { Refresh(); return; }
        text = result;
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    void Refresh()
    {
        if (TextComponent != null)
        {
            // What is typed is shown as typed, tags and all.
            TextComponent.RichText = false;
            TextComponent.Content = masked ? new string('●', RuneCount(text)) : text;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        textAtFocus = "";
    }
}
