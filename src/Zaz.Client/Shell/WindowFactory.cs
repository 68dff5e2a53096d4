using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The window factory on the root of the user interface: the layers windows open on ("main", "window") and the
/// one floating hint ("hint"). Its client's <see cref="WindowRegistry"/> opens windows through it.
/// </summary>
public sealed partial class WindowFactory : Behaviour
{
    public const string MainLayer = "main";
    public const string WindowLayer = "window";
    public const string HintLayer = "hint";
    public const string TemplatePrefix = "Windows/";

    /// <summary>Templates of the floating messages; entry 0 is the hint's.</summary>
    public Element[] hintTemplates = [];

    protected override void Awake() => this.Windows().Factory = this;

    /// <summary>The hint's template, built on first use: its pictures come from the sprite table, filled after this awakes.</summary>
    internal Element? HintTemplateElement()
    {
        if (hintTemplates.Length == 0) hintTemplates = [FloatingHintTemplate.Build()];
        return hintTemplates[0];
    }

    protected override void OnDestroy()
    {
        var windows = this.Windows();
        if (windows.Factory == this) windows.Factory = null;
    }
}
