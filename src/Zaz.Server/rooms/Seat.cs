namespace Zaz.Server.Rooms;

/// <summary>One occupied seat: who sits there and what the room keeps of him across rounds.</summary>
public sealed class Seat
{
    public Seat(RoomUser user, bool isBot)
    {
        User = user;
        IsBot = isBot;
        Ready = true;
    }

    public RoomUser User { get; set; }

    public bool IsBot { get; }

    /// <summary>At the table (state 1) or away (state 0). Computer players are always present.</summary>
    public bool Present { get; set; } = true;

    /// <summary>Ready for the next deal; computer players always are.</summary>
    public bool Ready { get; set; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Total score in the room.</summary>
    public int Total { get; set; }

    /// <summary>Rounds won in the room.</summary>
    public int Wins { get; set; }

    /// <summary>This seat's score in each round played so far, in order (0 for a drawn round).</summary>
    public List<int> RoundScores { get; } = [];

    /// <summary>How often each pattern came up in this seat's wins, in order of first appearance.</summary>
    public List<(string Name, int Count)> PatternCounts { get; } = [];

    public void CountPattern(string name)
    {
        var i = PatternCounts.FindIndex(p => p.Name == name);
        if (i < 0)
            PatternCounts.Add((name, 1));
        else
            PatternCounts[i] = (name, PatternCounts[i].Count + 1);
    }
}
