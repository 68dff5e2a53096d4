using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net.Records;

/// <summary>One round's replay: the room at the deal, each seat's dealt hand and the moves in order.</summary>
public sealed class RoundRecording
{
    public Room room;
    /// <summary>Indexed by seat.</summary>
    public List<List<int>> PlayerCards;
    public TypedObject[] actions;

    public RoundRecording(TypedObject? obj)
    {
        var round = ReplayRound.From(obj ?? new TypedObject());
        room = new Room(round.Room);
        PlayerCards = [.. round.Hands.Select(hand => hand.ToList())];
        actions = round.Moves;
    }
}
