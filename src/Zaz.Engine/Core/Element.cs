using System.Diagnostics.CodeAnalysis;

namespace Zaz.Engine;

/// <summary>
/// A node of the scene: name, tag, active flag, ordered children, a rectangle laid out like a
/// RectTransform, and components. Positions are canvas units (960 × 540, origin bottom-left, y up).
/// </summary>
public sealed partial class Element
{
    readonly List<Element> children = new();
    bool activeSelf = true;
    Element? parent;
    Stage? stage;

    public Element(string name = "Element", Element? parent = null)
    {
        Name = name;
        if (parent != null) SetParent(parent);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Element? Parent => parent;
    public ReadOnlyItems<Element> Children => new(children);
    public int ChildCount => children.Count;

    /// <summary>The stage this element belongs to; null while it is built detached.</summary>
    public Stage? Stage => stage;

    /// <summary>True from the moment Destroy is called (the removal itself happens at the end of the frame).</summary>
    public bool IsDestroyed { get; private set; }
    public bool Alive => !IsDestroyed;
    public static bool IsAlive([NotNullWhen(true)] Element? element) => element is { IsDestroyed: false };

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e.parent)
                if (!e.activeSelf) return false;
            return true;
        }
    }

    public Element Root
    {
        get
        {
            var e = this;
            while (e.parent != null) e = e.parent;
            return e;
        }
    }

    /// <summary>Names from the root down, for log lines.</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        Lifecycle.Refresh(this);
    }

    public bool IsChildOf(Element ancestor)
    {
        for (var e = parent; e != null; e = e.parent)
            if (e == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Moves this element under <paramref name="newParent"/> (null: a root of its stage). By default the
    /// local layout values are kept; with <paramref name="worldPositionStays"/> the world position, scale
    /// and rotation are kept instead.
    /// </summary>
    public void SetParent(Element? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        if (newParent == this || (newParent != null && newParent.IsChildOf(this)))
        {
            LogError($"SetParent: '{Path}' cannot become a child of itself or of its own descendant '{newParent.Path}'");
            return;
        }
        if (newParent is { IsDestroyed: true })
        {
            LogError($"SetParent: '{Path}' cannot be moved under the destroyed element '{newParent.Path}'");
            return;
        }
        var worldPosition = worldPositionStays ? WorldPosition : default;
        var worldScale = worldPositionStays ? LossyScale : default;
        var worldRotation = worldPositionStays ? WorldRotation : 0;

        Detach();
        parent = newParent;
        Stage? newStage;
        if (newParent != null)
        {
            newParent.children.Add(this);
            newStage = newParent.stage;
        }
        else
        {
            newStage = stage;
            newStage?.AddRootEntry(this);
        }
        SetStageRecursive(newStage);
        TransformChanged();

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector2.One;
            LocalScale = new Vector2(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y);
            LocalRotation = worldRotation - (newParent?.WorldRotation ?? 0);
            WorldPosition = worldPosition;
        }
        Lifecycle.Refresh(this);
    }

    /// <summary>Attaches this element as the last root of <paramref name="target"/>.</summary>
    internal void AttachAsRoot(Stage target)
    {
        if (parent == null && stage == target) return;
        Detach();
        parent = null;
        target.AddRootEntry(this);
        SetStageRecursive(target);
        TransformChanged();
        Lifecycle.Refresh(this);
    }

    void Detach()
    {
        if (parent != null) parent.children.Remove(this);
        else stage?.RemoveRootEntry(this);
    }

    void SetStageRecursive(Stage? value)
    {
        if (stage == value) return;
        stage = value;
        foreach (var child in children) child.SetStageRecursive(value);
    }

    List<Element>? SiblingList => parent?.children ?? stage?.RootList;

    /// <summary>Position among siblings; later siblings are drawn in front.</summary>
    public int SiblingIndex
    {
        get => SiblingList?.IndexOf(this) ?? 0;
        set
        {
            var list = SiblingList;
            if (list == null) return;
            var index = Math.Clamp(value, 0, list.Count - 1);
            list.Remove(this);
            list.Insert(index, this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public Element? GetChild(int index) => index >= 0 && index < children.Count ? children[index] : null;

    /// <summary>
    /// Finds a descendant by a path of child names such as "desk/info/id". Inactive elements are found;
    /// destroyed ones are not. An empty path is this element.
    /// </summary>
    public Element? Find(string path) => Find(path.AsSpan());

    internal Element? Find(ReadOnlySpan<char> path)
    {
        // Segment by segment without splitting the path: animations and windows look elements up every frame.
        var current = this;
        while (path.Length > 0)
        {
            int slash = path.IndexOf('/');
            var segment = slash < 0 ? path : path[..slash];
            path = slash < 0 ? default : path[(slash + 1)..];
            if (segment.Length == 0) continue;
            current = current.FindChild(segment);
            if (current == null) return null;
        }
        return current;
    }

    public Element? FindChild(string name) => FindChild(name.AsSpan());

    internal Element? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in children)
            if (!child.IsDestroyed && name.SequenceEqual(child.Name)) return child;
        return null;
    }

    /// <summary>
    /// Marks this element and its subtree destroyed now; OnDisable/OnDestroy run and the element leaves the
    /// tree at the end of the frame.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        if (stage != null) stage.QueueDestroy(this);
        else Lifecycle.DestroyNow(this);
    }

    void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var child in children) child.MarkDestroyed();
    }

    /// <summary>Removes a destroyed element from the tree once its callbacks have run.</summary>
    internal void RemoveDestroyed()
    {
        Detach();
        parent = null;
        SetStageRecursive(null);
        // Out of the tree, a stretched element measures against the canvas again.
        SizeChanged();
    }

    public override string ToString() => Path;

    internal void LogError(string message) => (stage?.Log ?? ConsoleLog.Shared).Error(message);
}
