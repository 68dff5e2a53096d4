using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The yes/no question of the window "confirm": the answer goes to the window that asked, while it is open.
/// </summary>
public sealed class ConfirmWindow : Behaviour
{
    public const string WindowName = "confirm";

    /// <summary>The question.</summary>
    public Text? words;

    /// <summary>The window that asked.</summary>
    public Element? asker;

    /// <summary>What hears the answer; nothing for a question whose answer changes nothing.</summary>
    public Action<bool>? answer;

    public void Set(string content, Element? askedBy, Action<bool>? answered)
    {
        if (words != null) words.Content = content ?? "";
        asker = askedBy;
        answer = answered;
    }

    /// <summary>The yes and no buttons. An asker that has closed meanwhile gets nothing; the question closes either way.</summary>
    public void YesOrNo(bool result)
    {
        if (Element.IsAlive(asker)) answer?.Invoke(result);
        Element.Destroy();
    }

    /// <summary>Opens the question on the window layer; <paramref name="answered"/> hears the answer while <paramref name="askedBy"/> is open.</summary>
    public static ConfirmWindow? Ask(string content, Element askedBy, Action<bool>? answered)
    {
        var confirm = askedBy.Windows().Window(WindowName)?.GetComponent<ConfirmWindow>();
        confirm?.Set(content, askedBy, answered);
        return confirm;
    }

    public static Element Template()
    {
        var window = UiKit.Dialog(WindowName, "提示", new(460, 260), out var panel);
        var controller = window.AddComponent<ConfirmWindow>();
        controller.words = UiKit.Label(panel, "words", "", 24, UiKit.Center, new(0, 20), new(400, 110), TextAnchor.MiddleCenter, UiKit.Ink);
        UiKit.TextButton(panel, "yes", "确定", "btn_gold", UiKit.Bottom, new(-95, 48), new(150, 56), window, nameof(YesOrNo), true);
        UiKit.TextButton(panel, "no", "取消", "btn_grey", UiKit.Bottom, new(95, 48), new(150, 56), window, nameof(YesOrNo), false);
        return window;
    }
}
