namespace Zaz.Engine;

/// <summary>Something attached to an element. Components are made by <see cref="Element.AddComponent{T}"/>.</summary>
public abstract class Component
{
    Element? element;

    /// <summary>What the frame's drawing and pointer passes look for, found once instead of by a type test each frame.</summary>
    internal readonly ComponentKinds Kind;

    protected Component()
    {
        Kind = (this is Graphic ? ComponentKinds.Graphic : 0)
            | (this is CanvasGroup ? ComponentKinds.CanvasGroup : 0)
            | (this is ClipMask ? ComponentKinds.ClipMask : 0)
            | (this is IRaycastFilter ? ComponentKinds.RaycastFilter : 0);
    }

    /// <summary>The element this component is attached to.</summary>
    public Element Element => element ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an element");

    public Stage? Stage => element?.Stage;
    public string Name => Element.Name;

    /// <summary>The stage's log, or the console while the element is detached.</summary>
    protected ILog Log => element?.Stage?.Log ?? ConsoleLog.Shared;

    public T? GetComponent<T>() where T : class => Element.GetComponent<T>();

    public bool SendMessage(string method, object? arg = null) => Element.SendMessage(method, arg);

    internal void Attach(Element owner) => element = owner;

    /// <summary>A shallow copy attached to <paramref name="owner"/>; references are fixed up in <see cref="OnCloned"/>.</summary>
    internal Component CopyFor(Element owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.element = owner;
        copy.ResetCopiedState();
        return copy;
    }

    internal virtual void ResetCopiedState() { }

    /// <summary>
    /// Called on the copy after a clone, once every element and component of the copied subtree exists.
    /// The default remaps fields that refer to elements, components, lists and arrays of them, and bound
    /// events; any reference into the original subtree then points at its copy. Override to reset caches.
    /// </summary>
    protected virtual void OnCloned(CloneMap map) => map.RemapFields(this);

    internal void RunOnCloned(CloneMap map) => OnCloned(map);

    public override string ToString() => element == null ? GetType().Name : $"{element.Path} ({GetType().Name})";
}

[Flags]
internal enum ComponentKinds : byte
{
    Graphic = 1,
    CanvasGroup = 2,
    ClipMask = 4,
    RaycastFilter = 8,
}
