using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// One client's windows: every name that may be opened with its live window (or null), opened through the
/// scene's <see cref="WindowFactory"/> on the main layer ("main") or the window layer ("window"), and the one
/// floating hint. Kept in the stage's services; the core fills the names at each load of the scene.
/// </summary>
public sealed class WindowRegistry(ILog log)
{
    /// <summary>Window name → the live window of that name, or null. Holds every name that may be opened.</summary>
    public Dictionary<string, Element?> Windows { get; } = new(StringComparer.Ordinal);

    /// <summary>The scene's window factory; null before it awakes and after it goes.</summary>
    public WindowFactory? Factory { get; internal set; }

    /// <summary>Whether a window of this name is open. Asking for a name not in the registry is logged.</summary>
    public bool IsAlive(string name) => Find(name) != null;

    /// <summary>The live window of this name, or null.</summary>
    public Element? Find(string name)
    {
        if (!Windows.TryGetValue(name, out var window))
        {
            ReportUnknown(name);
            return null;
        }
        return Element.IsAlive(window) ? window : null;
    }

    /// <summary>Destroys the live window of this name, if any.</summary>
    public void Close(string name) => Find(name)?.Destroy();

    internal void ReportUnknown(string name) => log.Error($"window '{name}' is not in windowNames");

    /// <summary>Opens the window on the window layer (dialogs and overlays).</summary>
    public Element? Window(string window) => Open(window, WindowFactory.WindowLayer);

    /// <summary>Opens the window on the main layer (full-screen windows).</summary>
    public Element? Main(string main) => Open(main, WindowFactory.MainLayer);

    /// <summary>Closes every open window of the registry, on either layer, then opens <paramref name="open"/> on the main layer.</summary>
    public Element? ClearOpen(string open)
    {
        foreach (var window in Windows.Values.ToArray())
            if (Element.IsAlive(window)) window.Destroy();
        return Main(open);
    }

    /// <summary>
    /// Escape's close: the front-most window of the window layer goes, a question counting as answered no.
    /// False when none is open, so the screen beneath may take the key.
    /// </summary>
    public bool CloseFrontWindow()
    {
        if (FrontWindow() is not { } window) return false;
        if (window.GetComponent<ConfirmWindow>() is { } question) question.YesOrNo(false);
        else window.Destroy();
        return true;
    }

    /// <summary>The front-most open window of the window layer, or null when none is open.</summary>
    public Element? FrontWindow() => Front(WindowFactory.WindowLayer);

    /// <summary>
    /// Whether a window stands in front of the screen and so takes its keys; the notice banner, which only
    /// scrolls by, does not count.
    /// </summary>
    public bool Covered() => Front(WindowFactory.WindowLayer, except: NoticeBanner.WindowName) != null;

    /// <summary>What the keyboard works in: the front window, or else the front screen of the main layer.</summary>
    public Element? FrontScope() => Front(WindowFactory.WindowLayer) ?? Front(WindowFactory.MainLayer);

    Element? Front(string layerName, string? except = null)
    {
        var layer = Factory?.Element.FindChild(layerName);
        if (layer == null) return null;
        for (int i = layer.Children.Count - 1; i >= 0; i--)
        {
            var window = layer.Children[i];
            if (!window.IsDestroyed && window.ActiveSelf && window.Name != except && Windows.TryGetValue(window.Name, out var open) && open == window) return window;
        }
        return null;
    }

    /// <summary>
    /// Builds "Windows/" + name under the layer, keeping the template's own local layout. An open window of the
    /// same name goes first: there is never more than one per name.
    /// </summary>
    Element? Open(string name, string layer)
    {
        var factory = Factory;
        if (factory == null || !factory.IsActiveAndEnabled)
        {
            log.Error($"cannot open '{name}': no window factory");
            return null;
        }
        if (!Windows.TryGetValue(name, out var old))
        {
            ReportUnknown(name);
            return null;
        }
        if (Element.IsAlive(old)) old.Destroy();
        Windows[name] = null;

        var container = factory.Element.FindChild(layer);
        if (container == null)
        {
            log.Error($"cannot open '{name}': the layer '{layer}' is missing");
            return null;
        }
        var window = factory.Stage!.Templates.Instantiate(WindowFactory.TemplatePrefix + name);
        if (window == null) return null;
        window.Name = name;
        Windows[name] = window;
        window.SetParent(container);
        // A hint already up (a charge told at the deal) moves to where this window keeps hints, off its buttons.
        if (window.GetComponent<HintPlace>() is { } place && factory.LiveHint is { IsDestroyed: false } hint) place.Apply(hint);
        return window;
    }

    // ---- the floating hint, shown by the scene's factory ----

    /// <summary>The one live hint, or null.</summary>
    public Element? HintWindow => Factory?.LiveHint;

    /// <summary>The plain hint: 4 s, closed by a press anywhere.</summary>
    public Element? Hint(string content) => ShowHint(content, WindowFactory.HintSeconds, true, persistent: false);

    /// <summary>A hint that lives <paramref name="time"/> seconds and closes on a press when <paramref name="clickToDestroy"/> says so.</summary>
    public Element? Hint(string content, float time, bool clickToDestroy) => ShowHint(content, time, clickToDestroy, persistent: false);

    /// <summary>A hint that stays until another hint replaces it or it is dismissed.</summary>
    public Element? PersistentHint(string content) => ShowHint(content, 0, false, persistent: true);

    /// <summary>The persistent hint of the connection's states.</summary>
    public Element? ConnectionHint(string content) => ShowHint(content, 0, false, persistent: true);

    /// <summary>Removes the live hint, if any.</summary>
    public void DismissHint() => Factory?.DismissHint();

    Element? ShowHint(string content, float time, bool clickToDestroy, bool persistent)
    {
        if (Factory?.ShowHint(content, time, clickToDestroy, persistent) is { } hint) return hint;
        log.Warn("hint not shown (no window factory): " + content);
        return null;
    }
}

public static class WindowRegistryExtensions
{
    /// <summary>The windows of this component's client (an empty registry for a component on no stage).</summary>
    public static WindowRegistry Windows(this Component component) =>
        component.Stage is { } stage ? stage.Windows() : new WindowRegistry(ConsoleLog.Shared);

    public static WindowRegistry Windows(this Element element) =>
        element.Stage is { } stage ? stage.Windows() : new WindowRegistry(ConsoleLog.Shared);

    public static WindowRegistry Windows(this Stage stage) =>
        stage.Services.Find<WindowRegistry>() ?? stage.Services.Set(new WindowRegistry(stage.Log));
}
