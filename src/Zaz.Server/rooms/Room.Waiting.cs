using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;

namespace Zaz.Server.Rooms;

// The cards each person's hand waits on, worked out from his own hand and sent to him alone; his table shows
// them when he asked for it or the room is one for learning.
public sealed partial class Room
{
    private readonly WaitingCards?[] _waitingSent = new WaitingCards?[SeatCount];

    /// <summary>Tells each person what his hand now waits on, when it changed since he was last told.</summary>
    private void SendWaiting()
    {
        for (var s = 0; s < SeatCount; s++)
        {
            if (_seats[s] is not { IsBot: false })
                continue;
            var waiting = _round?.WaitingFor(s) ?? [];
            var message = new WaitingCards([.. waiting.Select(w => w.Card)], [.. waiting.Select(w => w.Xi)]);
            var last = _waitingSent[s];
            if (message.SameAs(last) || last is null && message.Cards.Length == 0)
                continue;
            _waitingSent[s] = message;
            SendTo(s, GameCommands.GHZTing, message.ToObject());
        }
    }

    /// <summary>A person back at the table has it rebuilt, so he is told afresh.</summary>
    private void ResendWaiting(int seat)
    {
        _waitingSent[seat] = null;
        SendWaiting();
    }
}
