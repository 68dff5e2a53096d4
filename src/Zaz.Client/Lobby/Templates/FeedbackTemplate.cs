/*
 * Builds the feedback dialog around a FeedbackWindow component, which receives the two input
 * fields and handles the close and submit buttons.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Lobby.Templates;

/// <summary>The feedback form: what the user has to say, how to reach him, and the submit button.</summary>
public static class FeedbackTemplate
{
    public static Element Build()
    {
        var window = UiKit.Dialog(FeedbackWindow.WindowName, "意见反馈", new(600, 420), out var panel);
        var form = window.AddComponent<FeedbackWindow>();
        UiKit.CloseButton(panel, window, nameof(FeedbackWindow.Close));
        // Upper-left alignment starts the text at the top of the tall box; the contact field keeps
        // Field's middle-left default. The limits are 300 and 40 characters.
        form.Content = LobbyKit.Field(panel, "Content", "请输入您的意见或建议", UiKit.Top, new(0, -70), new(520, 170), 300, TextAnchor.UpperLeft);
        form.sender = LobbyKit.Field(panel, "sender", "联系方式（微信或手机，选填）", UiKit.Top, new(0, -256), new(520, 46), 40);
        UiKit.TextButton(panel, "submit", "提交", "btn_gold", UiKit.Bottom, new(0, 30), new(200, 56), window, nameof(FeedbackWindow.Submit), null, 24);
        return window;
    }
}
