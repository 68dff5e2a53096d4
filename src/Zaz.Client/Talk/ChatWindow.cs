using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Talk;

/// <summary>
/// The chat panel opened from the table: emoji, quick phrases and a typed line, each sent to the room. The
/// sender's own seat shows it when the answer comes back; a refusal leaves the panel open with the reason.
/// </summary>
public sealed class ChatWindow : Behaviour
{
    public const string WindowName = "Interaction";

    /// <summary>The typed line.</summary>
    public InputField? chat;

    public void SendSmile(int value) =>
        this.Connection()?.SendRequest(GameCommands.GHZInteraction, Element, Send, Commands.EmojiInteraction(value));

    public void SendVoice(int value) =>
        this.Connection()?.SendRequest(GameCommands.GHZInteraction, Element, Send, Commands.PhraseInteraction(value));

    public void SendChat()
    {
        var text = chat?.Text ?? "";
        if (text.Length == 0) return;
        this.Connection()?.SendRequest(GameCommands.GHZInteraction, Element, Send, Commands.ChatInteraction(text));
    }

    public void Close() => Element.Destroy();

    /// <summary>The answer to any of the three sends.</summary>
    public void Send(TypedObject resp)
    {
        if (!resp.GetBool(GameKeys.Success))
        {
            this.Windows().Hint(resp.GetUtfString(GameKeys.Reason));
            return;
        }
        this.Live<MessageHandlers>()?.GHZInteraction(resp);
        chat?.SetTextWithoutNotify("");
        Close();
    }
}
