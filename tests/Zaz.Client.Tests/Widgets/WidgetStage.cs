using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Widgets;

/// <summary>A headless stage with only the root canvas, for widgets that need nothing of the client around them.</summary>
public sealed class WidgetStage
{
    public HeadlessStage Stage { get; } = new();
    public Element Canvas { get; }

    public WidgetStage()
    {
        Canvas = Stage.CreateCanvas();
        Canvas.Tag = ClientScene.CanvasTag;
    }

    public Element Add(string name, Vector2 size, Element? parent = null)
    {
        var element = new Element(name) { SizeDelta = size };
        element.SetParent(parent ?? Canvas);
        return element;
    }
}
