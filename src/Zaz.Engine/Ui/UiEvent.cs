namespace Zaz.Engine;

/// <summary>
/// An event of a control: bindings by handler name (copied, and remapped, when the element is cloned) and code
/// listeners (not copied).
/// </summary>
public class UiEvent : ICloneRemappable
{
    readonly List<HandlerBinding> bindings = new();
    readonly List<Action> listeners = new();

    public IReadOnlyList<HandlerBinding> Bindings => bindings;

    public void Bind(Element target, string handler, object? argument = null) =>
        bindings.Add(new HandlerBinding(target, handler, argument, false));

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var b in bindings.ToArray()) EventCalls.Call(b, b.Argument);
        foreach (var l in listeners.ToArray()) EventCalls.Call(l);
    }

    public object CloneRemapped(CloneMap map)
    {
        var copy = new UiEvent();
        foreach (var b in bindings) copy.bindings.Add(EventCalls.Remapped(b, map));
        return copy;
    }
}

/// <summary>An event carrying a value (a toggle's state, a slider's value, an input's text).</summary>
public class UiEvent<T> : ICloneRemappable
{
    readonly List<HandlerBinding> bindings = new();
    readonly List<Action<T>> listeners = new();

    public IReadOnlyList<HandlerBinding> Bindings => bindings;

    /// <summary>Calls the handler with the event's value.</summary>
    public void Bind(Element target, string handler) => bindings.Add(new HandlerBinding(target, handler, null, true));

    /// <summary>Calls the handler with a fixed argument instead of the event's value.</summary>
    public void Bind(Element target, string handler, object? argument) => bindings.Add(new HandlerBinding(target, handler, argument, false));

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var b in bindings.ToArray()) EventCalls.Call(b, b.Dynamic ? value : b.Argument);
        foreach (var l in listeners.ToArray()) EventCalls.Call(() => l(value));
    }

    public object CloneRemapped(CloneMap map)
    {
        var copy = new UiEvent<T>();
        foreach (var b in bindings) copy.bindings.Add(EventCalls.Remapped(b, map));
        return copy;
    }
}

internal static class EventCalls
{
    /// <summary>A binding for a copy: its target, and an element or component given as its argument, follow the copy.</summary>
    public static HandlerBinding Remapped(HandlerBinding binding, CloneMap map) => binding with
    {
        Target = map.Remap(binding.Target)!,
        Argument = binding.Argument is Element or Component ? map.Remap(binding.Argument) : binding.Argument,
    };

    public static void Call(HandlerBinding binding, object? argument)
    {
        if (!Element.IsAlive(binding.Target)) return;
        if (!binding.Target.SendMessage(binding.Handler, argument))
            (binding.Target.Stage?.Log ?? ConsoleLog.Shared).Warn($"no handler '{binding.Handler}' on '{binding.Target.Path}'");
    }

    public static void Call(Action listener)
    {
        try { listener(); }
        catch (Exception ex) { ConsoleLog.Shared.Error($"event listener failed: {ex}"); }
    }
}
