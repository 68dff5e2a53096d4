/*
 * Pairs a seat with a nested meld; when GetObject gives null, an empty object stands in, so
 * TableMeld.From still has one to read.
 */
using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>"GHZSelect": a meld a seat lays down.</summary>
public sealed record SeatMeld(int Seat, TableMeld Meld)
{
    public TypedObject ToObject() => new TypedObject(2).PutObject(GameKeys.Hua, Meld.ToObject()).PutInt(GameKeys.Seat, Seat);

    public static SeatMeld From(TypedObject obj) =>
        new(obj.GetInt(GameKeys.Seat), TableMeld.From(obj.GetObject(GameKeys.Hua) ?? new TypedObject()));
}
