using Zaz.Protocol;
using Keys = Zaz.Protocol.Catalog.GameKeys;

namespace Zaz.Client.Net.Records;

/// <summary>The end of a round (<see cref="small"/>) or of the room (<see cref="big"/>).</summary>
public sealed class Result
{
    public int huseat;
    public bool small;
    public bool big;
    /// <summary>The cards left in the wall.</summary>
    public int[] leftcards;
    /// <summary>The seat whose request dissolved the room; -1 for none.</summary>
    public int breakseat = -1;
    public ResultPlayer[] players;

    public Result(TypedObject? obj)
    {
        obj ??= new TypedObject();
        huseat = obj.GetInt(Keys.Seat);
        small = obj.GetBool(Keys.Small);
        big = obj.GetBool(Keys.Big);
        leftcards = obj.GetIntArray(Keys.Cards);
        if (obj.TryGetInt(Keys.Breakseat, out var b)) breakseat = b;
        players = Array.ConvertAll(obj.GetObjectArray(Keys.Players), p => new ResultPlayer(p));
    }
}
