using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client;

/// <summary>
/// The chat panel opened from the table: emoji, quick phrases and a typed line, each sent to the room. The
/// sender's own seat shows it when the answer comes back; a refusal leaves the panel open with the reason.
/// </summary>
public sealed class Interaction : Behaviour
{
    public const string WindowName = "Interaction";

    /// <summary>The typed line.</summary>
    public InputField? chat;

    public void SendSmile(int value) =>
        Client.SendRequest(GameCommands.GHZInteraction, Element, Commands.Replies.Send, Commands.EmojiInteraction(value));

    public void SendVoice(int value) =>
        Client.SendRequest(GameCommands.GHZInteraction, Element, Commands.Replies.Send, Commands.PhraseInteraction(value));

    public void SendChat()
    {
        var text = chat?.Text ?? "";
        if (text.Length == 0) return;
        Client.SendRequest(GameCommands.GHZInteraction, Element, Commands.Replies.Send, Commands.ChatInteraction(text));
    }

    public void Close() => Element.Destroy();

    /// <summary>The answer to any of the three sends.</summary>
    public void Send(TypedObject resp)
    {
        if (!resp.GetBool(GameKeys.Success))
        {
            Creat.Hint(resp.GetUtfString(GameKeys.Reason));
            return;
        }
        Events.instance?.GHZInteraction(resp);
        chat?.SetTextWithoutNotify("");
        Close();
    }
}
