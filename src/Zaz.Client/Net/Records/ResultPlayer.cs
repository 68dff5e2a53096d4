using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net.Records;

/// <summary>One seat's line of a result.</summary>
public sealed class ResultPlayer
{
    public int seat;
    /// <summary>Cards left in hand.</summary>
    public int[] hands;
    public int xi;
    /// <summary>Score of this round.</summary>
    public int score;
    /// <summary>Total score in the room.</summary>
    public int totalscore;
    /// <summary>Names of this round's scoring items; <see cref="nums"/> holds their values.</summary>
    public string[] achives;
    public int[] nums;
    public string[] Totalachives;
    public int[] Totalachivecounts;
    /// <summary>Wins in the room.</summary>
    public int hutimes;
    /// <summary>This seat's score in each round of the room so far, in order.</summary>
    public int[] RoundScores;
    public Meld[] huas;

    public ResultPlayer(TypedObject? obj) : this(ResultLine.From(obj ?? new TypedObject()))
    {
    }

    internal ResultPlayer(ResultLine line)
    {
        seat = line.Seat;
        hands = line.Hand;
        xi = line.Xi;
        score = line.RoundScore;
        totalscore = line.Total;
        achives = line.Patterns;
        nums = line.Multiples;
        Totalachives = line.PatternsSoFar;
        Totalachivecounts = line.CountsSoFar;
        hutimes = line.Wins;
        RoundScores = line.RoundScores;
        huas = Meld.All(line.Melds);
    }
}
