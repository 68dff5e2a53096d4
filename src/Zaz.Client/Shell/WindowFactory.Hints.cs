using Zaz.Engine;

namespace Zaz.Client.Shell;

public sealed partial class WindowFactory
{
    public const float HintSeconds = 4f;
    public const string PersistentHintName = "force";

    Element? hint;

    /// <summary>The one live hint of this factory, or null.</summary>
    internal Element? LiveHint => hint;

    /// <summary>The hint's controller lets go of it as it is destroyed.</summary>
    internal void Forget(Element destroyed)
    {
        if (hint == destroyed) hint = null;
    }

    /// <summary>Removes the live hint, if any.</summary>
    internal void DismissHint()
    {
        if (Element.IsAlive(hint)) hint.Destroy();
        hint = null;
    }

    /// <summary>Shows a hint in place of the live one; null when the layer or the template is missing.</summary>
    internal Element? ShowHint(string content, float time, bool clickToDestroy, bool persistent)
    {
        DismissHint();
        var container = Element.FindChild(HintLayer);
        var template = HintTemplateElement();
        if (container == null || template == null) return null;
        var shown = template.Clone(container);
        this.Windows().FrontScope()?.GetComponent<HintPlace>()?.Apply(shown);
        var controller = shown.GetComponent<FloatingHint>() ?? shown.AddComponent<FloatingHint>();
        if (persistent) shown.Name = PersistentHintName;
        controller.Show(content ?? "", clickToDestroy, persistent ? null : time);
        hint = shown;
        return shown;
    }
}
