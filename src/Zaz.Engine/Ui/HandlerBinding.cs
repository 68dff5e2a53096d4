namespace Zaz.Engine;

/// <summary>
/// An event bound by handler name: when the event fires, <see cref="Handler"/> is called on the components of
/// <see cref="Target"/>, with <see cref="Argument"/>, or with the event's own value when the binding is dynamic.
/// </summary>
public sealed record HandlerBinding(Element Target, string Handler, object? Argument, bool Dynamic)
{
    /// <summary>Whether the target exists and has a handler of that name.</summary>
    public bool Resolves => Element.IsAlive(Target) && Target.HasMessageHandler(Handler);
}
