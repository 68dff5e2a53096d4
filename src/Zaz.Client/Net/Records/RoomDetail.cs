using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net.Records;

/// <summary>The rounds of one past room, as parallel arrays with one entry per round.</summary>
public sealed class RoomDetail
{
    public string[] times;
    /// <summary>Round numbers, sent back as "round".</summary>
    public int[] rounds;
    public string[] names;
    public string[] scores;
    public string[] xis;

    public RoomDetail(TypedObject? obj)
    {
        var past = PastRounds.From(obj ?? new TypedObject());
        (times, rounds, names, scores, xis) = (past.Times, past.Rounds, past.Names, past.Scores, past.Xis);
    }
}
