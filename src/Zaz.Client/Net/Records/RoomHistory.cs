using Zaz.Protocol;
using Keys = Zaz.Protocol.Catalog.GameKeys;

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
        obj ??= new TypedObject();
        times = obj.GetUtfStringArray(Keys.Times);
        rooms = obj.GetIntArray(Keys.Rooms);
        milis = obj.GetIntArray(Keys.Milis);
        rounds = obj.GetIntArray(Keys.Rounds);
        names = obj.GetUtfStringArray(Keys.Nicknames);
        scores = obj.GetUtfStringArray(Keys.Scores);
    }
}
