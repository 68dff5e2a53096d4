using Zaz.Protocol;
using Keys = Zaz.Protocol.Catalog.GameKeys;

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
    public Meld[] huas;

    public ResultPlayer(TypedObject? obj)
    {
        obj ??= new TypedObject();
        seat = obj.GetInt(Keys.Seat);
        hands = obj.GetIntArray(Keys.Cards);
        xi = obj.GetInt(Keys.Xi);
        score = obj.GetInt(Keys.Fen);
        totalscore = obj.GetInt(Keys.Score);
        achives = obj.GetUtfStringArray(Keys.Names);
        nums = obj.GetIntArray(Keys.Nums);
        Totalachives = obj.GetUtfStringArray(Keys.Totalnames);
        Totalachivecounts = obj.GetIntArray(Keys.Totalnums);
        hutimes = obj.GetInt(Keys.Times);
        huas = Meld.All(obj.GetObjectArray(Keys.Huas));
    }
}
