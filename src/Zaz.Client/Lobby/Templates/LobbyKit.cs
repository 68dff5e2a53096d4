using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Lobby.Templates;

/// <summary>Pieces the lobby's windows share: option toggles, volume sliders, icon buttons, field boxes.</summary>
public static class LobbyKit
{
    public static readonly Color Faint = new(1, 1, 1, 0.6f);
    public static readonly Color Shade = new(0, 0, 0, 0.35f);
    public static readonly Color Muted = Color.FromHex("#8A6A44");
    public static readonly Color Price = Color.FromHex("#C0392B");

    /// <summary>
    /// A radio option: a ring with a gold dot while on and its caption. The toggle's element name is the
    /// option's value; a change calls <paramref name="handler"/> on the window with the toggle. Without a
    /// group it is a check that each click turns on or off.
    /// </summary>
    public static Toggle Option(Element row, string name, string caption, float x, float width, ToggleGroup? group,
        Element window, string handler, bool on)
    {
        var node = UiKit.Node(row, name, UiKit.Left, new(x, 0), new(width, 40));
        UiKit.Solid(node, Color.Clear);
        var ring = UiKit.Picture(node, "box", "opt_ring", UiKit.Left, new(0, 0), new(30, 30));
        var dot = UiKit.Picture(ring.Element, "dot", "opt_dot", UiKit.Center, Vector2.Zero, new(30, 30));
        dot.RaycastTarget = false;
        UiKit.Label(node, "label", caption, 21, UiKit.Left, new(38, 0), new(width - 38, 36), TextAnchor.MiddleLeft, UiKit.Ink);
        var toggle = node.AddComponent<Toggle>();
        toggle.Graphic = dot;
        toggle.TargetGraphic = ring;
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        toggle.OnValueChanged.Bind(window, handler, toggle);
        return toggle;
    }

    /// <summary>A row of options with its title on the left; the row holds the toggles' group.</summary>
    public static (Element Row, ToggleGroup Group) OptionRow(Element parent, string name, string title, float y)
    {
        var row = UiKit.Node(parent, name, UiKit.TopLeft, new(0, y), new(680, 44));
        UiKit.Label(row, "title", title, 21, UiKit.Left, new(40, 0), new(110, 36), TextAnchor.MiddleLeft, Muted);
        var group = row.AddComponent<ToggleGroup>();
        return (row, group);
    }

    /// <summary>A volume slider over the progress bar pictures, with a round knob.</summary>
    public static Slider Volume(Element parent, string name, Vector2 anchor, Vector2 position, float width, Element window, string handler)
    {
        var bar = UiKit.Node(parent, name, anchor, position, new(width, 22));
        UiKit.Paint(bar, "progress_back");
        var area = UiKit.Fill(bar, "area", 3);
        var fill = UiKit.Fill(area, "fill");
        UiKit.Paint(fill, "progress_fill");
        var slide = UiKit.Fill(bar, "slide");
        var knob = UiKit.Node(slide, "handle", new(1, 0.5f), Vector2.Zero, new(36, 36), UiKit.Center);
        UiKit.Paint(knob, "slider_knob");
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = knob;
        slider.SetValueWithoutNotify(1);
        slider.OnValueChanged.Bind(window, handler);
        return slider;
    }

    /// <summary>A round icon with a caption under it.</summary>
    public static Button Icon(Element parent, string name, string icon, string caption, Vector2 anchor, Vector2 position,
        Element target, string handler, object? argument = null)
    {
        var node = UiKit.Node(parent, name, anchor, position, new(64, 74));
        UiKit.Solid(node, Color.Clear);
        var picture = UiKit.Picture(node, "icon", icon, UiKit.Top, new(0, 0), new(52, 52));
        picture.RaycastTarget = false;
        UiKit.Label(node, "caption", caption, 15, UiKit.Bottom, new(0, 0), new(70, 20), TextAnchor.MiddleCenter, UiKit.Cream);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = picture;
        button.Bind(target, handler, argument);
        return button;
    }

    /// <summary>A text field on the field picture with its placeholder.</summary>
    public static InputField Field(Element parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size,
        int limit, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var box = UiKit.Node(parent, name, anchor, position, size);
        UiKit.Paint(box, "field_light");
        var field = box.AddComponent<InputField>();
        var inner = size - new Vector2(24, 16);
        field.Placeholder = UiKit.Label(box, "placeholder", placeholder, 19, UiKit.Center, Vector2.Zero, inner, alignment, Muted.WithAlpha(0.7f));
        field.TextComponent = UiKit.Label(box, "text", "", 20, UiKit.Center, Vector2.Zero, inner, alignment, UiKit.Ink);
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>A key: a picture that is the whole button.</summary>
    public static Button PictureKey(Element parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size,
        Element target, string handler, object? argument = null)
    {
        var node = UiKit.Node(parent, name, anchor, position, size);
        var face = UiKit.Paint(node, sprite);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Bind(target, handler, argument);
        return button;
    }
}
