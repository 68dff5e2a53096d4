using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The window factory on the root of the user interface: opens windows from their templates on the main
/// layer ("main") or the window layer ("window"), keeps the registry of <see cref="Core.windows"/> up to date
/// and shows the one floating hint ("hint").
/// </summary>
public sealed partial class WindowFactory : Behaviour
{
    public const string MainLayer = "main";
    public const string WindowLayer = "window";
    public const string HintLayer = "hint";
    public const string TemplatePrefix = "Windows/";

    /// <summary>The live window factory; registered before the core's set-up opens the first window.</summary>
    public static WindowFactory? self { get; private set; }

    /// <summary>Templates of the floating messages; entry 0 is the hint's.</summary>
    public Element[] hintTemplates = [];

    protected override void Awake() => self = this;

    /// <summary>The hint's template, built on first use: its pictures come from the sprite table, filled after this awakes.</summary>
    internal Element? HintTemplateElement()
    {
        if (hintTemplates.Length == 0) hintTemplates = [FloatingHintTemplate.Build()];
        return hintTemplates[0];
    }

    protected override void OnDestroy()
    {
        if (self == this) self = null;
    }

    /// <summary>Opens the window on the window layer (dialogs and overlays).</summary>
    public static Element? Window(string window) => Open(window, WindowLayer);

    /// <summary>Opens the window on the main layer (full-screen windows).</summary>
    public static Element? Main(string main) => Open(main, MainLayer);

    /// <summary>Closes every open window of the registry, on either layer, then opens <paramref name="open"/> on the main layer.</summary>
    public static Element? ClearOpen(string open)
    {
        foreach (var window in Core.windows.Values.ToArray())
            if (Element.IsAlive(window)) window.Destroy();
        return Main(open);
    }

    /// <summary>
    /// Escape's close: the front-most window of the window layer goes, a question counting as answered no.
    /// False when none is open, so the screen beneath may take the key.
    /// </summary>
    public static bool CloseFrontWindow()
    {
        if (FrontWindow() is not { } window) return false;
        if (window.GetComponent<ConfirmWindow>() is { } question) question.YesOrNo(false);
        else window.Destroy();
        return true;
    }

    /// <summary>The front-most open window of the window layer, or null when none is open.</summary>
    public static Element? FrontWindow() => Front(WindowLayer);

    /// <summary>What the keyboard works in: the front window, or else the front screen of the main layer.</summary>
    public static Element? FrontScope() => Front(WindowLayer) ?? Front(MainLayer);

    static Element? Front(string layerName)
    {
        var layer = self?.Element.FindChild(layerName);
        if (layer == null) return null;
        for (int i = layer.Children.Count - 1; i >= 0; i--)
        {
            var window = layer.Children[i];
            if (!window.IsDestroyed && window.ActiveSelf && Core.windows.TryGetValue(window.Name, out var open) && open == window) return window;
        }
        return null;
    }

    /// <summary>
    /// Builds "Windows/" + name under the layer, keeping the template's own local layout. An open window of the
    /// same name goes first: there is never more than one per name.
    /// </summary>
    static Element? Open(string name, string layer)
    {
        var factory = self;
        var log = factory?.Stage?.Log ?? ConsoleLog.Shared;
        if (factory == null || !factory.IsActiveAndEnabled)
        {
            log.Error($"cannot open '{name}': no window factory");
            return null;
        }
        if (!Core.windows.TryGetValue(name, out var old))
        {
            Core.ReportUnknown(name);
            return null;
        }
        if (Element.IsAlive(old)) old.Destroy();
        Core.windows[name] = null;

        var container = factory.Element.FindChild(layer);
        if (container == null)
        {
            log.Error($"cannot open '{name}': the layer '{layer}' is missing");
            return null;
        }
        var window = factory.Stage!.Templates.Instantiate(TemplatePrefix + name);
        if (window == null) return null;
        window.Name = name;
        Core.windows[name] = window;
        window.SetParent(container);
        return window;
    }
}
