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
    public string[] patternNames;
    public int[] nums;
    public string[] patternNamesSoFar;
    public int[] Totalachivecounts;
    /// <summary>Wins in the room.</summary>
    public int winCount;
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
        patternNames = line.Patterns;
        nums = line.Multiples;
        patternNamesSoFar = line.PatternsSoFar;
        Totalachivecounts = line.CountsSoFar;
        winCount = line.Wins;
        RoundScores = line.RoundScores;
        huas = Meld.All(line.Melds);
    }
}
