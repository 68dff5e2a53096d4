using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The yes/no question of the window "confirm": the answer goes by handler name to the window that asked.
/// </summary>
public sealed class ConfirmWindow : Behaviour
{
    public const string WindowName = "confirm";

    /// <summary>The question.</summary>
    public Text? words;

    /// <summary>The window to answer.</summary>
    public Element? back;

    /// <summary>The handler to call on <see cref="back"/> with the answer.</summary>
    public string func = "";

    public void Set(string content, Element? go, string Func)
    {
        if (words != null) words.Content = content ?? "";
        back = go;
        func = Func ?? "";
    }

    /// <summary>The yes and no buttons. An asker that has closed meanwhile gets nothing; the question closes either way.</summary>
    public void YesOrNo(bool result)
    {
        if (func.Length > 0 && Element.IsAlive(back)) back.SendMessage(func, result);
        Element.Destroy();
    }

    /// <summary>Opens the question on the window layer.</summary>
    public static ConfirmWindow? Ask(string content, Element go, string Func)
    {
        var confirm = go.Windows().Window(WindowName)?.GetComponent<ConfirmWindow>();
        confirm?.Set(content, go, Func);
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
