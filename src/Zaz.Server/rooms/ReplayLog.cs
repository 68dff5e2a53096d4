using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;

namespace Zaz.Server.Rooms;

/// <summary>
/// One round as the replay plays it back: the room at the deal, the three dealt hands, and every table message
/// of the round in order, each carrying its name under "function".
/// </summary>
public sealed class ReplayLog
{
    private readonly RoomState _room;
    private readonly int[][] _hands = [[], [], []];
    private readonly List<TypedObject> _actions = [];

    public ReplayLog(RoomState room) => _room = room;

    /// <summary>The room at the deal.</summary>
    public RoomState Room => _room;

    public void Dealt(int seat, IEnumerable<int> hand) => _hands[seat] = hand.ToArray();

    public void Add(string message, TypedObject body)
    {
        var entry = new TypedObject().PutUtfString(GameKeys.Function, message);
        foreach (var key in body.Keys)
            Copy(body, entry, key);
        _actions.Add(entry);
    }

    /// <summary>The "video" object of "GHZVideo".</summary>
    public TypedObject ToVideo() => new ReplayRound(_room, _hands, _actions.ToArray()).ToObject();

    private static void Copy(TypedObject from, TypedObject to, string key)
    {
        switch (from.KindOf(key))
        {
            case TypedKind.Int: to.PutInt(key, from.GetInt(key)); break;
            case TypedKind.Long: to.PutLong(key, from.GetLong(key)); break;
            case TypedKind.Float: to.PutFloat(key, from.GetFloat(key)); break;
            case TypedKind.Bool: to.PutBool(key, from.GetBool(key)); break;
            case TypedKind.UtfString: to.PutUtfString(key, from.GetUtfString(key)); break;
            case TypedKind.IntArray: to.PutIntArray(key, from.GetIntArray(key)); break;
            case TypedKind.BoolArray: to.PutBoolArray(key, from.GetBoolArray(key)); break;
            case TypedKind.UtfStringArray: to.PutUtfStringArray(key, from.GetUtfStringArray(key)); break;
            case TypedKind.ObjectArray: to.PutObjectArray(key, from.GetObjectArray(key)); break;
            case TypedKind.Object: to.PutObject(key, from.GetObject(key)!); break;
        }
    }
}
