namespace Zaz.Engine;

public sealed partial class Element
{
    readonly List<Component> components = new();

    /// <summary>The kinds of component on this element, together (components are never taken off).</summary>
    internal ComponentKinds Kinds { get; private set; }

    public ReadOnlyItems<Component> Components => new(components);

    /// <summary>Adds a new component; a behaviour wakes at once when the element is shown on a stage.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        components.Add(component);
        Kinds |= component.Kind;
        if (IsDestroyed) LogError($"AddComponent<{typeof(T).Name}> on the destroyed element '{Path}'");
        else if (component is Behaviour b) Lifecycle.RefreshBehaviour(b);
        return component;
    }

    /// <summary>The existing component of this type, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
            if (component is T match) return match;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in components)
            if (component is T match) found.Add(match);
        return found;
    }

    /// <summary>The first component of this type on this element or below it (depth first, in sibling order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    static T? FindInChildren<T>(Element element, bool includeInactive) where T : class
    {
        var own = element.GetComponent<T>();
        if (own != null) return own;
        foreach (var child in element.children)
        {
            if (child.IsDestroyed || (!includeInactive && !child.activeSelf)) continue;
            var found = FindInChildren<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(this, includeInactive, found);
        return found;
    }

    static void CollectInChildren<T>(Element element, bool includeInactive, List<T> found) where T : class
    {
        foreach (var component in element.components)
            if (component is T match) found.Add(match);
        foreach (var child in element.children)
            if (!child.IsDestroyed && (includeInactive || child.activeSelf))
                CollectInChildren(child, includeInactive, found);
    }

    /// <summary>The first component of this type on this element or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e != null; e = e.parent)
        {
            var found = e.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }
}
