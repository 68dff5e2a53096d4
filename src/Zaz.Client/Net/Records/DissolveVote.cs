using Zaz.Protocol;
using Keys = Zaz.Protocol.Catalog.GameKeys;

namespace Zaz.Client.Net.Records;

/// <summary>The dissolve vote.</summary>
public sealed class DissolveVote
{
    /// <summary>Seconds left to answer.</summary>
    public int time;
    /// <summary>The seat that asked to dissolve; negative when no vote is running (also when the key is missing).</summary>
    public int breaker = -1;
    /// <summary>Per seat: agreed.</summary>
    public bool[] choose;
    /// <summary>Per seat: has answered.</summary>
    public bool[] selected;
    public string title;

    public DissolveVote(TypedObject? obj)
    {
        obj ??= new TypedObject();
        time = obj.GetInt(Keys.Left);
        if (obj.TryGetInt(Keys.Seat, out var seat)) breaker = seat;
        choose = obj.GetBoolArray(Keys.Chooses);
        selected = obj.GetBoolArray(Keys.Selects);
        title = obj.GetUtfString(Keys.Words);
    }
}
