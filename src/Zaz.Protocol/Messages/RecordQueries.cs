using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZRecord": the rooms a user sat in; the user left out asks for one's own.</summary>
public sealed record RoomsQuery(long? User)
{
    public TypedObject ToObject() => User is { } user ? new TypedObject(1).PutLong(GameKeys.Id, user) : new TypedObject();

    public static RoomsQuery From(TypedObject obj) => new(obj.TryGetLong(GameKeys.Id, out var user) ? user : null);
}

/// <summary>"GHZDetail": the rounds of one played room, named by its record, number and start.</summary>
public sealed record RoundsQuery(int Record, int Room, string Time)
{
    public TypedObject ToObject() =>
        new TypedObject(3).PutInt(GameKeys.Mili, Record).PutInt(GameKeys.Room, Room).PutUtfString(GameKeys.Time, Time);

    public static RoundsQuery From(TypedObject obj) =>
        new(obj.GetInt(GameKeys.Mili), obj.GetInt(GameKeys.Room), obj.GetUtfString(GameKeys.Time));
}

/// <summary>"GHZVideo": the replay of one round of a played room.</summary>
public sealed record ReplayQuery(int Record, int Room, string Time, int Round)
{
    public TypedObject ToObject() => new RoundsQuery(Record, Room, Time).ToObject().PutInt(GameKeys.Round, Round);

    public static ReplayQuery From(TypedObject obj) =>
        new(obj.GetInt(GameKeys.Mili), obj.GetInt(GameKeys.Room), obj.GetUtfString(GameKeys.Time), obj.GetInt(GameKeys.Round));
}
