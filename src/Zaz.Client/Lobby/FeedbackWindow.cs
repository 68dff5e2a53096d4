using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Lobby;

/// <summary>The feedback form. Nothing is sent anywhere yet: a submission only thanks the user and closes.</summary>
public sealed class FeedbackWindow : Behaviour
{
    public const string WindowName = "feedback";
    public const string ThanksHint = "提交反馈成功，感谢您的支持";
    public const string EmptyHint = "请填写反馈内容";

    public InputField? Content;
    public InputField? sender;

    public void Submit()
    {
        if (Content != null && Content.Text.Trim().Length == 0)
        {
            this.Windows().Hint(EmptyHint);
            return;
        }
        this.Windows().Hint(ThanksHint);
        Element.Destroy();
    }

    public void Close() => Element.Destroy();
}
