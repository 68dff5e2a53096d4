using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net.Records;

/// <summary>The end of a round (<see cref="small"/>) or of the room (<see cref="big"/>).</summary>
public sealed class Result
{
    public int winnerSeat;
    public bool small;
    public bool big;
    /// <summary>The cards left in the wall.</summary>
    public int[] leftcards;
    /// <summary>The seat whose request dissolved the room; -1 for none.</summary>
    public int breakseat = -1;
    /// <summary>The seat whose discard the winner took; -1 for a win on a card from the wall.</summary>
    public int dianpao = -1;
    public ResultPlayer[] players;

    public Result(TypedObject? obj) : this(RoundEnd.From(obj ?? new TypedObject()))
    {
    }

    internal Result(RoundEnd end)
    {
        winnerSeat = end.WinnerSeat;
        small = end.RoundOver;
        big = end.RoomOver;
        leftcards = end.Wall;
        breakseat = end.DissolvedBy ?? breakseat;
        dianpao = end.Discarder ?? dianpao;
        players = Array.ConvertAll(end.Lines, l => new ResultPlayer(l));
    }
}
