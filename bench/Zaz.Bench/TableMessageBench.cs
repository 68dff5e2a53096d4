/*
 * Measures building table messages as typed objects, without encoding or sending them. One
 * benchmark creates the six objects around a discard, the other a single player's state with
 * nested melds.
 */
using BenchmarkDotNet.Attributes;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;

namespace Zaz.Bench;

/// <summary>The typed objects a room builds for one discard and its answers, and for one seat of a table's state.</summary>
[MemoryDiagnoser]
public class TableMessageBench
{
    /// <summary>
    /// Static, so creating these arrays is not charged to the benchmarks; the calls share them, so
    /// nothing may modify them.
    /// </summary>
    private static readonly int[] Chi = [4, 5, 6];
    private static readonly int[] Waiting = [3, 13];
    private static readonly int[] Xis = [9, 12];
    private static readonly int[] Dead = [1, 2, 17];

    [Benchmark(Description = "a discard: the sender's reply, the table's copy, the next turn, a board, a meld, waiting cards")]
    public int DiscardMessages()
    {
        var reply = new SeatCard(1, 5).ToObject().PutBool(GameKeys.Success, true);
        var shown = new SeatCard(1, 5).ToObject();
        var turn = new DiscardTurn(2).ToObject();
        var board = new ChoiceOffer(2, ["chi", "guo"], [5], ["5,4,6"]).ToObject();
        var meld = new SeatMeld(2, new TableMeld(31, 0, Chi, false)).ToObject();
        var waiting = new WaitingCards(Waiting, Xis).ToObject();
        // Adding up the counts makes the returned value depend on all six objects, so none of them
        // is left unused.
        return reply.Count + shown.Count + turn.Count + board.Count + meld.Count + waiting.Count;
    }

    /// <summary>
    /// Returns the object itself, which BenchmarkDotNet consumes, so the work cannot be optimised
    /// away.
    /// </summary>
    [Benchmark(Description = "a seat of the table's state, with its dead cards and two melds")]
    public TypedObject Player() => new TablePlayer(10001, "玩家", "", 1)
    {
        Sex = 1, Ready = true, State = 1, Score = 12, X = 0f, Y = 0f, Ip = "127.0.0.1", DeadCards = Dead,
        Melds = [new TableMeld(32, 1, [7, 7, 7], false), new TableMeld(31, 0, Chi, false)], NoWin = false,
    }.ToObject();
}
