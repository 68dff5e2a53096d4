using System.Globalization;
using System.Text;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Rooms.Wire;

namespace Zaz.Server.Rooms;

// "GHZInteraction": emoji, chat, quick phrases, voice messages and thrown gifts, relayed to the room with the
// sender's seat. The sender's answer carries the same message, which his client shows as the others do.
public sealed partial class Room
{
    public const int Emoji = 0;
    public const int Chat = 1;
    public const int Phrase = 2;
    public const int VoiceMessage = 3;
    public const int Gift = 4;

    public const int MaxChatLength = 60;
    public const int MaxNumber = 999;
    public const int MaxVoiceNameLength = 128;

    private void Talk(RoomCommand command, int seat)
    {
        var (type, num, said) = TalkRequest.From(command.Args);
        var content = TalkContent(type, num, said, seat);
        if (content is null)
        {
            Refuse(command, RoomReason.BadTalk);
            return;
        }
        Succeed(command, TableMessages.Interaction(type, num, content, seat));
        Broadcast(GameCommands.GHZInteraction, () => TableMessages.Interaction(type, num, content, seat), except: seat);
    }

    /// <summary>What the others are sent as "content", or null when the message is not one the table shows.</summary>
    private string? TalkContent(int type, int num, string content, int seat)
    {
        if (num is < 0 or > MaxNumber)
            return null;
        switch (type)
        {
            case Emoji or Phrase:
                return "";
            case Chat:
                var text = ChatText(content);
                return text.Length == 0 ? null : text;
            case VoiceMessage:
                // Every client fetches "/voice/" + this name, so only a plain file name may travel.
                return content.Length is > 0 and <= MaxVoiceNameLength && content[0] != '.'
                    && content.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')
                    ? content
                    : null;
            case Gift:
                return int.TryParse(content, NumberStyles.None, CultureInfo.InvariantCulture, out var target)
                    && target is >= 0 and < SeatCount && target != seat && _seats[target] is not null
                    ? target.ToString(CultureInfo.InvariantCulture)
                    : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// The chat line without control characters or the ones that reorder text (so a line cannot show other
    /// words than it holds), cut to a length every bubble shows whole.
    /// </summary>
    private static string ChatText(string raw)
    {
        var clean = new StringBuilder(raw.Length);
        foreach (var c in raw)
            if (!char.IsControl(c) && !ClientText.IsBidiControl(c))
                clean.Append(c);
        var trimmed = clean.ToString().Trim();
        var elements = StringInfo.GetTextElementEnumerator(trimmed);
        var result = new StringBuilder();
        for (var count = 0; count < MaxChatLength && elements.MoveNext(); count++)
            result.Append(elements.GetTextElement());
        return result.ToString();
    }
}
