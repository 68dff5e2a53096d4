namespace Zaz.Engine;

public sealed partial class Element
{
    /// <summary>
    /// A deep copy of this element, its children and components. References inside the copied components that
    /// point into this subtree are remapped to the copies. The copy goes under <paramref name="newParent"/>
    /// keeping its local layout, or becomes a root of this element's stage when no parent is given.
    /// </summary>
    public Element Clone(Element? newParent = null)
    {
        var map = new CloneMap();
        var copy = CopyTree(this, map);
        map.FixUpComponents();
        if (newParent != null) copy.SetParent(newParent);
        else if (stage != null) copy.AttachAsRoot(stage);
        return copy;
    }

    static Element CopyTree(Element source, CloneMap map)
    {
        var copy = new Element(source.Name)
        {
            Tag = source.Tag,
            activeSelf = source.activeSelf,
            anchorMin = source.anchorMin,
            anchorMax = source.anchorMax,
            pivot = source.pivot,
            anchoredPosition = source.anchoredPosition,
            sizeDelta = source.sizeDelta,
            localScale = source.localScale,
            localRotation = source.localRotation,
        };
        map.Add(source, copy);
        foreach (var component in source.components)
        {
            var c = component.CopyFor(copy);
            copy.components.Add(c);
            copy.Kinds |= c.Kind;
            map.Add(component, c);
        }
        foreach (var child in source.children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyTree(child, map);
            childCopy.parent = copy;
            copy.children.Add(childCopy);
        }
        return copy;
    }
}
