using Zaz.Engine;

namespace Zaz.Client.Shell;

public sealed partial class WindowFactory
{
    public const float HintSeconds = 4f;
    public const string PersistentHintName = "force";

    Element? hint;

    /// <summary>The one live hint of the live factory, or null.</summary>
    public static Element? HintWindow => self?.hint;

    /// <summary>The hint's controller lets go of it as it is destroyed.</summary>
    internal void Forget(Element destroyed)
    {
        if (hint == destroyed) hint = null;
    }

    /// <summary>The plain hint: 4 s, closed by a press anywhere.</summary>
    public static Element? Hint(string Content) => ShowHint(Content, HintSeconds, true, persistent: false);

    /// <summary>A hint that lives <paramref name="time"/> seconds and closes on a press when <paramref name="clicktodestroy"/> says so.</summary>
    public static Element? Hint(string Content, float time, bool clicktodestroy) =>
        ShowHint(Content, time, clicktodestroy, persistent: false);

    /// <summary>A hint that stays until another hint replaces it or it is dismissed.</summary>
    public static Element? FoceHint(string Content) => ShowHint(Content, 0, false, persistent: true);

    /// <summary>The persistent hint of the connection's states.</summary>
    public static Element? ConnectionHint(string Content) => ShowHint(Content, 0, false, persistent: true);

    /// <summary>Removes the live hint, if any.</summary>
    public static void DismissHint()
    {
        if (self is not { } factory) return;
        if (Element.IsAlive(factory.hint)) factory.hint.Destroy();
        factory.hint = null;
    }

    static Element? ShowHint(string content, float time, bool clickToDestroy, bool persistent)
    {
        DismissHint();
        var factory = self;
        var container = factory?.Element.FindChild(HintLayer);
        var template = factory?.HintTemplateElement();
        if (factory == null || container == null || template == null)
        {
            (factory?.Stage?.Log ?? ConsoleLog.Shared).Warn("hint not shown (no window factory): " + content);
            return null;
        }
        var hint = template.Clone(container);
        FrontScope()?.GetComponent<HintPlace>()?.Apply(hint);
        var controller = hint.GetComponent<FloatingHint>() ?? hint.AddComponent<FloatingHint>();
        if (persistent) hint.Name = PersistentHintName;
        controller.Show(content ?? "", clickToDestroy, persistent ? null : time);
        factory.hint = hint;
        return hint;
    }
}
