namespace Zaz.Engine;

// The rectangle, laid out like a RectTransform: the anchors are fractions of the parent's rectangle, the pivot a
// fraction of this one, and the anchored position places the pivot relative to the anchors' reference point.
// A root is laid out inside the canvas (0, 0)–(960, 540).
public sealed partial class Element
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    Vector2 anchorMin = Half, anchorMax = Half, pivot = Half;
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);
    Vector2 localScale = Vector2.One;
    float localRotation;

    // Kept until this element's or an ancestor's layout values change: the size, the local-to-world matrix and
    // its inverse. A dirty element's descendants are always dirty too (see TransformChanged).
    Matrix3x2 world;
    Matrix3x2 worldInverse;
    Vector2 size;
    bool worldDirty = true;
    bool sizeDirty = true;
    bool inverseDirty = true;
    bool invertible;

    // Setting a value it already has changes nothing: layout groups place their children every frame.
    public Vector2 AnchorMin { get => anchorMin; set { if (value != anchorMin) { anchorMin = value; TransformChanged(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (value != anchorMax) { anchorMax = value; TransformChanged(); } } }
    public Vector2 Pivot { get => pivot; set { if (value != pivot) { pivot = value; TransformChanged(); } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (value != anchoredPosition) { anchoredPosition = value; TransformChanged(); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (value != sizeDelta) { sizeDelta = value; TransformChanged(); } } }
    public Vector2 LocalScale { get => localScale; set { if (value != localScale) { localScale = value; TransformChanged(); } } }

    /// <summary>Degrees about z, counter-clockwise.</summary>
    public float LocalRotation { get => localRotation; set { if (value != localRotation) { localRotation = value; TransformChanged(); } } }

    /// <summary>Sets both anchors at once, e.g. (0,0)–(1,1) to stretch over the parent.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (min == anchorMin && max == anchorMax) return;
        anchorMin = min;
        anchorMax = max;
        TransformChanged();
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(left - (left + right) * pivot.X, bottom - (bottom + top) * pivot.Y);
        TransformChanged();
    }

    /// <summary>The size in local units: the anchors' share of the parent plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            if (sizeDirty) ComputeSize();
            return size;
        }
        set => SizeDelta = value - ParentSize * (anchorMax - anchorMin);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void ComputeSize()
    {
        size = ParentSize * (anchorMax - anchorMin) + sizeDelta;
        sizeDirty = false;
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    Vector2 ParentSize => parent?.Size ?? Stage.CanvasSize;

    Rect ParentRect => parent?.Rect ?? new Rect(Vector2.Zero, Stage.CanvasSize);

    Vector2 AnchorReference
    {
        get
        {
            var p = ParentRect;
            return p.Min + p.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);
        }
    }

    /// <summary>The pivot's position in the parent's local space (relative to the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference + anchoredPosition;
        set
        {
            anchoredPosition = value - AnchorReference;
            TransformChanged();
        }
    }

    /// <summary>Local space to canvas space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (worldDirty) ComputeWorld();
            return world;
        }
    }

    // Apart from the getter, which is then small enough to inline into the frame's drawing and hit tests.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void ComputeWorld()
    {
        var local = Matrix3x2.CreateScale(localScale)
            * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(LocalPosition);
        world = parent == null ? local : local * parent.LocalToWorld;
        worldDirty = false;
    }

    Matrix3x2 ParentToWorld => parent?.LocalToWorld ?? Matrix3x2.Identity;

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 WorldPosition
    {
        get => LocalToWorld.Translation;
        set
        {
            if (!Matrix3x2.Invert(ParentToWorld, out var inverse)) return;
            LocalPosition = Vector2.Transform(value, inverse);
        }
    }

    /// <summary>The product of this element's and its ancestors' scales.</summary>
    public Vector2 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public float WorldRotation => parent == null ? localRotation : localRotation + parent.WorldRotation;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 worldPoint)
    {
        var m = LocalToWorld;
        if (inverseDirty)
        {
            invertible = Matrix3x2.Invert(m, out worldInverse);
            inverseDirty = false;
        }
        return invertible ? Vector2.Transform(worldPoint, worldInverse) : new Vector2(float.NaN);
    }

    /// <summary>The rectangle's corners in canvas units (bottom-left, top-left, top-right, bottom-right).</summary>
    public Quad WorldCorners => Quad.FromRect(Rect, LocalToWorld);

    /// <summary>The axis-aligned bounds of the rectangle in canvas units.</summary>
    public Rect WorldRect => WorldCorners.Bounds;

    /// <summary>Whether a canvas point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint) => Rect.Contains(InverseTransformPoint(worldPoint));

    void SizeChanged()
    {
        if (sizeDirty) return;
        sizeDirty = true;
        foreach (var child in children) child.SizeChanged();
    }

    void TransformChanged()
    {
        if (worldDirty && sizeDirty) return;
        worldDirty = true;
        sizeDirty = true;
        inverseDirty = true;
        // A dirty element's descendants are dirty too: a child is only cleaned after its parent.
        foreach (var child in children) child.TransformChanged();
    }
}
