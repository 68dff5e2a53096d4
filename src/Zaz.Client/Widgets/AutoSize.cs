using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Widgets;

/// <summary>Keeps the element's size following the canvas or other elements, plus a margin.</summary>
public sealed class AutoSize : Behaviour
{
    public bool ByCanvas;
    public Element? ByObjX;
    public Element? ByObjY;
    public Vector2 MinSize;
    public Vector2 Plus;

    /// <summary>Its own rectangle and the root canvas element's, taken before the first frame.</summary>
    public Element? Self;
    public Element? canvas;

    protected override void Awake()
    {
        Self = Element;
        canvas = RootCanvas(Element);
    }

    /// <summary>The nearest ancestor tagged as the canvas, else the top of the tree.</summary>
    static Element RootCanvas(Element element)
    {
        for (var e = element; e != null; e = e.Parent)
            if (e.CompareTag(ClientScene.CanvasTag)) return e;
        return element.Root;
    }

    protected override void Update()
    {
        if (Self == null) return;
        if (ByCanvas)
        {
            Self.Size = (canvas?.Size ?? Stage.CanvasSize) + Plus;
            return;
        }
        bool x = Element.IsAlive(ByObjX), y = Element.IsAlive(ByObjY);
        if (!x && !y) return;
        var size = Self.Size;
        if (x && y)
        {
            size = ByObjX!.Size + Plus;
        }
        else if (x)
        {
            size.X = ByObjX!.Size.X + Plus.X;
        }
        else
        {
            size.Y = ByObjY!.Size.Y + Plus.Y;
        }
        Self.Size = Vector2.Max(size, MinSize);
    }
}
