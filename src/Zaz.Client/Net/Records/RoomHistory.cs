using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net.Records;

/// <summary>The user's past rooms, as parallel arrays with one entry per room.</summary>
public sealed class RoomHistory
{
    public string[] times;
    public int[] rooms;
    /// <summary>The record's identifier, sent back as "mili".</summary>
    public int[] milis;
    public int[] rounds;
    /// <summary>The players' names joined by "/".</summary>
    public string[] names;
    /// <summary>The players' scores joined by "/", in the order of <see cref="names"/>.</summary>
    public string[] scores;

    public RoomHistory(TypedObject? obj)
    {
        var past = PastRooms.From(obj ?? new TypedObject());
        (times, rooms, milis, rounds, names, scores) =
            (past.Times, past.Rooms, past.RecordIds, past.Rounds, past.Names, past.Scores);
    }
}
