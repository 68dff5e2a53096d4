using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// "GHZResult": the end of a round (<see cref="RoundOver"/>), of the room (<see cref="RoomOver"/>), or both
/// after the last round. A room dissolved by a vote ends with totals only and names the seat that asked.
/// </summary>
public sealed record RoundEnd
{
    /// <summary>The winning seat; -1 for none.</summary>
    public int WinnerSeat { get; init; }
    public bool RoundOver { get; init; }
    public bool RoomOver { get; init; }
    /// <summary>The cards left in the wall.</summary>
    public int[] Wall { get; init; } = [];
    /// <summary>The seat whose request dissolved the room; absent when no vote ended it.</summary>
    public int? DissolvedBy { get; init; }
    /// <summary>The seat whose discard the winner took; absent for a win on a card from the wall.</summary>
    public int? Discarder { get; init; }
    public ResultLine[] Lines { get; init; } = [];

    public TypedObject ToObject() => new TypedObject(7)
        .PutInt(GameKeys.Seat, WinnerSeat)
        .PutBool(GameKeys.Small, RoundOver)
        .PutBool(GameKeys.Big, RoomOver)
        .PutIntArray(GameKeys.Cards, Wall)
        .PutIfSet(GameKeys.Breakseat, DissolvedBy)
        .PutIfSet(GameKeys.Dianpao, Discarder)
        .PutObjectArray(GameKeys.Players, Lines.Select(l => l.ToObject()).ToArray());

    public static RoundEnd From(TypedObject obj) => new()
    {
        WinnerSeat = obj.GetInt(GameKeys.Seat),
        RoundOver = obj.GetBool(GameKeys.Small),
        RoomOver = obj.GetBool(GameKeys.Big),
        Wall = obj.GetIntArray(GameKeys.Cards),
        DissolvedBy = obj.FindInt(GameKeys.Breakseat),
        Discarder = obj.FindInt(GameKeys.Dianpao),
        Lines = Array.ConvertAll(obj.GetObjectArray(GameKeys.Players), ResultLine.From),
    };
}
