using Zaz.Protocol;
using Keys = Zaz.Protocol.Catalog.GameKeys;

namespace Zaz.Client.Net.Records;

/// <summary>One round's replay: the room at the deal, each seat's dealt hand and the moves in order.</summary>
public sealed class RoundRecording
{
    public Room room;
    /// <summary>Indexed by seat.</summary>
    public List<List<int>> PlayerCards;
    public TypedObject[] actions;

    public RoundRecording(TypedObject? obj)
    {
        obj ??= new TypedObject();
        room = new Room(obj.GetObject(Keys.Room));
        PlayerCards =
        [
            [.. obj.GetIntArray(Keys.Cards0)],
            [.. obj.GetIntArray(Keys.Cards1)],
            [.. obj.GetIntArray(Keys.Cards2)],
        ];
        actions = obj.GetObjectArray(Keys.Actions);
    }
}
