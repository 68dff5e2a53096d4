using System.Numerics;
using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// Small builders for window templates: nodes placed by anchor, pictures by sprite name, texts, buttons with
/// a text or a picture caption, and the two window shapes (a full screen, a dialog over a dimmed backdrop).
/// Every builder works on detached trees, as templates are built.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>Dark text on the light panels.</summary>
    public static readonly Color Ink = Color.FromHex("#4A2C0F");
    public static readonly Color Gold = Color.FromHex("#FFD27A");
    public static readonly Color Cream = Color.FromHex("#FBF1DC");
    public static readonly Color Backdrop = new(0, 0, 0, 0.55f);

    /// <summary>
    /// An element at an anchor point of its parent: <paramref name="position"/> is the offset of its pivot from
    /// that point. The pivot is the anchor itself unless given, so an element at the top-left corner grows
    /// inwards.
    /// </summary>
    public static Element Node(Element? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var element = new Element(name, parent);
        element.SetAnchors(anchor, anchor);
        element.Pivot = pivot ?? anchor;
        element.SizeDelta = size;
        element.AnchoredPosition = position;
        return element;
    }

    /// <summary>An element stretched over its parent, with an inset on every side.</summary>
    public static Element Fill(Element? parent, string name, float inset = 0)
    {
        var element = new Element(name, parent);
        element.Stretch(inset, inset, inset, inset);
        return element;
    }

    /// <summary>A picture by sprite name; nine-sliced when the sprite has a border. A missing sprite is logged and drawn as the colour.</summary>
    public static Image Picture(Element parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, Vector2? pivot = null) =>
        Paint(Node(parent, name, anchor, position, size, pivot), sprite, color);

    /// <summary>Puts a picture on an existing element.</summary>
    public static Image Paint(Element element, string? sprite, Color? color = null)
    {
        var image = element.AddComponent<Image>();
        image.SpriteName = sprite;
        // The picture itself is found once the image is on a stage: sliced is drawn as sliced where it has
        // borders (a panel, a button) and as a plain picture where it has none.
        if (sprite != null) image.Type = ImageType.Sliced;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A plain colour over the element's rectangle.</summary>
    public static Image Solid(Element element, Color color)
    {
        var image = element.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(Element parent, string name, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, Vector2? pivot = null)
    {
        var label = Node(parent, name, anchor, position, size, pivot).AddComponent<Text>();
        label.Content = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? Ink;
        return label;
    }

    /// <summary>A button on a picture with a text caption; a press calls <paramref name="handler"/> on <paramref name="target"/>.</summary>
    public static Button TextButton(Element parent, string name, string caption, string sprite, Vector2 anchor, Vector2 position, Vector2 size,
        Element target, string handler, object? argument = null, int fontSize = 24)
    {
        var element = Node(parent, name, anchor, position, size);
        Paint(element, sprite);
        var button = element.AddComponent<Button>();
        button.Bind(target, handler, argument);
        Label(element, "caption", caption, fontSize, Center, Vector2.Zero, size, TextAnchor.MiddleCenter, Color.White);
        return button;
    }

    /// <summary>A button whose caption is a picture (an action word, an icon) over an optional background.</summary>
    public static Button PictureButton(Element parent, string name, string? background, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Element target, string handler, object? argument = null)
    {
        var element = Node(parent, name, anchor, position, size);
        var image = Paint(element, background, background == null ? Color.Clear : null);
        var button = element.AddComponent<Button>();
        button.Bind(target, handler, argument);
        var picture = Picture(element, "caption", caption, Center, Vector2.Zero, size);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        button.TargetGraphic = background == null ? picture : image;
        return button;
    }

    /// <summary>A window that covers the screen and lets touches through where it draws nothing.</summary>
    public static Element Overlay(string name) => Fill(null, name);

    /// <summary>A full-screen window on a background picture, which takes every touch that reaches it.</summary>
    public static Element Screen(string name, string background = "dusk")
    {
        var window = Fill(null, name);
        Paint(window, background, Color.White);
        return window;
    }

    /// <summary>
    /// A dialog: a dimmed backdrop over the whole screen (it takes the touches meant for what lies below) and
    /// a centred panel with a title. <paramref name="panel"/> is where the content goes.
    /// </summary>
    public static Element Dialog(string name, string title, Vector2 size, out Element panel)
    {
        var window = Fill(null, name);
        Solid(window, Backdrop);
        // A hint shown over a dialog (its own answer, or a charge at the deal) goes to the top of the screen,
        // clear of the dialog's buttons at the bottom.
        window.AddComponent<HintPlace>().Offset = new(0, -2);
        panel = Node(window, "panel", Center, Vector2.Zero, size);
        Paint(panel, "panel");
        Label(panel, "title", title, 28, Top, new(0, -14), new(size.X - 120, 44), TextAnchor.MiddleCenter, Ink);
        return window;
    }

    /// <summary>
    /// The close button at a panel's top-right corner, its centre <paramref name="inset"/> units inside it (a
    /// small inset lets it overlap a dialog's frame).
    /// </summary>
    public static Button CloseButton(Element panel, Element target, string handler = nameof(WindowCloser.Close), float inset = 12)
    {
        var button = TextButton(panel, "close", "×", "btn_red", TopRight, new(-inset, -inset), new(48, 48), target, handler, null, 30);
        button.Element.Pivot = Center;
        return button;
    }

    /// <summary>Registers a builder as the template of the window <paramref name="name"/>.</summary>
    public static void Register(Templates templates, string name, Func<Element> build) =>
        templates.Register(WindowFactory.TemplatePrefix + name, build);
}

/// <summary>Closes the window it sits on; the close buttons of the templates call it.</summary>
public sealed class WindowCloser : Behaviour
{
    public void Close() => Element.Destroy();
}
