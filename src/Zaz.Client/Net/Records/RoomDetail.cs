using Zaz.Protocol;
using Keys = Zaz.Protocol.Catalog.GameKeys;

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
        obj ??= new TypedObject();
        times = obj.GetUtfStringArray(Keys.Times);
        rounds = obj.GetIntArray(Keys.Rounds);
        names = obj.GetUtfStringArray(Keys.Nicknames);
        scores = obj.GetUtfStringArray(Keys.Scores);
        xis = obj.GetUtfStringArray(Keys.Xis);
    }
}
