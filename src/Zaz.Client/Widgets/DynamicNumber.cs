using Zaz.Engine;

namespace Zaz.Client.Widgets;

/// <summary>A counter: shows a number between two texts, then after a pause counts to a new one.</summary>
public sealed class DynamicNumber : Behaviour
{
    public const float Pause = 2f;
    public const float CountTime = 1.5f;

    public string fronttxt = "";
    public string backtxt = "";

    Text? text;

    protected override void Awake() => text = Element.GetComponent<Text>() ?? Element.GetComponentInChildren<Text>(includeInactive: true);

    public void Set(string front, int from, int to, string back)
    {
        fronttxt = front ?? "";
        backtxt = back ?? "";
        Show(from);
        // A new count replaces one still running.
        Tween.Stop(Element);
        Tween.ValueTo(Element, from, to, CountTime).SetDelay(Pause).OnUpdate(Element, nameof(ValueUpdate));
    }

    /// <summary>Cut toward zero, so the last number shows when the count ends, not before.</summary>
    public void ValueUpdate(float value) => Show((int)value);

    void Show(int value)
    {
        text ??= Element.GetComponent<Text>() ?? Element.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.Content = fronttxt + value + backtxt;
    }
}
